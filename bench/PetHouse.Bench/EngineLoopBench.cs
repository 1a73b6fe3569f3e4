using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Testing;

namespace PetHouse.Bench;

/// <summary>The frame loop's own cost: 2000 components with an empty per-frame call, against 2000 plain virtual calls.</summary>
[MemoryDiagnoser]

// More rounds than the short job: the goal is a ratio, and a busy machine moves single rounds.
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 12)]
public class EngineLoopBench
{
    public const int Count = 2000;

    private EngineHarness game = null!;
    private Ticker[] plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = EngineHarness.Start();
        game.BuildScene("Empty", _ =>
        {
            for (int i = 0; i < Count; i++)
            {
                new SceneObject("Ticking" + i).AddComponent<EmptyUpdate>();
            }
        });
        game.Step(2);
        plain = new Ticker[Count];
        for (int i = 0; i < Count; i++)
        {
            plain[i] = i % 2 == 0 ? new TickerA() : new TickerB();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark]
    public void EngineFrame() => game.Runtime.Step(1f / 60f);

    [Benchmark(Baseline = true)]
    public void PlainVirtualCalls()
    {
        Ticker[] items = plain;
        for (int i = 0; i < items.Length; i++)
        {
            items[i].Tick();
        }
    }

    public sealed class EmptyUpdate : Behaviour
    {
        protected override void Update()
        {
        }
    }

    public abstract class Ticker
    {
        public abstract void Tick();
    }

    public sealed class TickerA : Ticker
    {
        public override void Tick()
        {
        }
    }

    public sealed class TickerB : Ticker
    {
        public override void Tick()
        {
        }
    }
}
