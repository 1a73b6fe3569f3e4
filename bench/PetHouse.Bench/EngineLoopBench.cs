using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Testing;

namespace PetHouse.Bench;

/// <summary>
/// The frame loop's own cost: 2000 components with an empty per-frame call against 2000 plain
/// virtual calls, like for like: both sides call two alternating types here, one type in
/// <see cref="EngineLoopOneTypeBench"/>. The JIT devirtualises a one-type plain loop, so comparing
/// a one-type engine frame with a two-type plain loop would flatter the engine. Each benchmark runs
/// in its own process (the engine's loop is compiled for what it has seen), and the one-type class
/// has types of its own.
/// </summary>
[MemoryDiagnoser]

// More rounds than the short job: the goal is a ratio, and a busy machine moves single rounds.
[OwnProcessJob(warmupCount: 3, iterationCount: 12)]
public class EngineLoopBench
{
    public const int Count = 2000;

    private EngineHarness game = null!;
    private Ticker[] plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        const int types = 2;
        game = EngineHarness.Start();
        game.BuildScene("Empty", _ =>
        {
            for (int i = 0; i < Count; i++)
            {
                var o = new SceneObject("Ticking" + i);
                if (i % types == 0)
                {
                    o.AddComponent<EmptyUpdateA>();
                }
                else
                {
                    o.AddComponent<EmptyUpdateB>();
                }
            }
        });
        game.Step(2);
        plain = new Ticker[Count];
        for (int i = 0; i < Count; i++)
        {
            plain[i] = i % types == 0 ? new TickerA() : new TickerB();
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

    public sealed class EmptyUpdateA : Behaviour
    {
        protected override void Update()
        {
        }
    }

    public sealed class EmptyUpdateB : Behaviour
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

/// <summary>The same loop with one component type on both sides, of types of its own.</summary>
[MemoryDiagnoser]
[OwnProcessJob(warmupCount: 3, iterationCount: 12)]
public class EngineLoopOneTypeBench
{
    private EngineHarness game = null!;
    private Ticker[] plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = EngineHarness.Start();
        game.BuildScene("Empty", _ =>
        {
            for (int i = 0; i < EngineLoopBench.Count; i++)
            {
                new SceneObject("Ticking" + i).AddComponent<EmptyUpdate>();
            }
        });
        game.Step(2);
        plain = new Ticker[EngineLoopBench.Count];
        for (int i = 0; i < plain.Length; i++)
        {
            plain[i] = new OnlyTicker();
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

    public sealed class OnlyTicker : Ticker
    {
        public override void Tick()
        {
        }
    }
}
