using BenchmarkDotNet.Attributes;
using Engine.Rendering;
using Engine.Testing;

namespace PetHouse.Bench;

/// <summary>
/// A frame of the house with 19 pets, headless (its p99 beside the median: iteration means hide
/// the slow frames a child sees as a stutter); and the same house, pets moving, drawn at 1280x720.
/// </summary>
[MemoryDiagnoser]
[BenchJob]
public class HouseFrameBench
{
    private readonly SideMeasure frame = new(nameof(HouseFrameBench), nameof(HouseFrame));
    private readonly SideMeasure raster = new(nameof(HouseFrameBench), nameof(RasterizeHouse));
    private EngineHarness game = null!;

    [GlobalSetup]
    public void Setup() => game = HouseRun.Start();

    [GlobalCleanup]
    public void Cleanup()
    {
        frame.Save();
        raster.Save();
        game.Dispose();
    }

    [Benchmark]
    public void HouseFrame()
    {
        frame.Start();
        game.Step(1, HouseRun.Frame);
        frame.Stop();
    }

    /// <summary>A step, so the pets move between pictures, then the picture.</summary>
    [Benchmark]
    public RenderTexture RasterizeHouse()
    {
        game.Step(1, HouseRun.Frame);
        raster.Start();
        RenderTexture picture = FrameRasterizer.RenderScreen();
        raster.Stop();
        return picture;
    }
}

/// <summary>
/// How the house's step grows with the number of pets, at a full house's crowding (see
/// <see cref="HouseRun.Start"/>); each row is compared with the one before it, per doubling of the
/// pets. Every iteration plays the same ten seconds at every size (the house plays the same way in
/// every run, and what its pets do changes from minute to minute), and a row's median is taken over
/// fifteen of them: a crowded house's step is sensitive to what else the machine runs, and a few
/// iterations let one busy moment decide a row.
/// </summary>
[MemoryDiagnoser]
[BenchJob(warmupCount: 3, iterationCount: 15, invocationCount: 600)]
public class HouseScalingBench
{
    private EngineHarness game = null!;
    private SideMeasure step = null!;

    [Params(1, 19, 50, 100, 200)]
    public int Pets { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        game = HouseRun.Start(Pets);
        step = new SideMeasure(nameof(HouseScalingBench), nameof(HouseStep) + "(Pets=" + Pets + ")");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        step.Save();
        game.Dispose();
    }

    [Benchmark]
    public void HouseStep()
    {
        step.Start();
        game.Step(1, HouseRun.Frame);
        step.Stop();
    }
}

/// <summary>The same houses' step and drawn frame together.</summary>
[MemoryDiagnoser]
[BenchJob(warmupCount: 3, iterationCount: 15)]
public class HouseDrawScalingBench
{
    private EngineHarness game = null!;

    [Params(1, 19, 50, 100, 200)]
    public int Pets { get; set; }

    [GlobalSetup]
    public void Setup() => game = HouseRun.Start(Pets);

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark]
    public RenderTexture HouseStepAndDraw()
    {
        game.Step(1, HouseRun.Frame);
        return FrameRasterizer.RenderScreen();
    }
}

/// <summary>
/// The house's step with every pet in one room, all touching one another: past a full house the
/// pets pile up, and the contacts between them, not the code, set how the step grows.
/// </summary>
[MemoryDiagnoser]
[BenchJob(warmupCount: 3, iterationCount: 15, invocationCount: 600)]
public class CrowdedHouseBench
{
    private EngineHarness game = null!;

    [Params(50, 100, 200)]
    public int Pets { get; set; }

    [GlobalSetup]
    public void Setup() => game = HouseRun.Start(Pets, crowded: true);

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark]
    public void HouseStep() => game.Step(1, HouseRun.Frame);
}
