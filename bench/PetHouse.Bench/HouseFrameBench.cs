using BenchmarkDotNet.Attributes;
using Engine.Rendering;
using Engine.Testing;

namespace PetHouse.Bench;

/// <summary>A frame of the house with 19 pets, headless; and the same house drawn at 1280x720.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class HouseFrameBench
{
    private EngineHarness game = null!;

    [GlobalSetup]
    public void Setup() => game = HouseRun.Start();

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark]
    public void HouseFrame() => game.Step(1, HouseRun.Frame);

    [Benchmark]
    public RenderTexture RasterizeHouse() => FrameRasterizer.RenderScreen();
}
