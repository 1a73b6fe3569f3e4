using System.Globalization;
using BenchmarkDotNet.Attributes;
using Engine.Device;
using Engine.Testing;
using PetHouse.Game.Minigames.Jumper;
using Quoxabee;
using SceneData;
using SceneData.Minigames.Jumper;

namespace PetHouse.Bench;

/// <summary>
/// A frame of the shipped jumper scene with the pet standing on the path at row 10 and at row 5000
/// of an endless run (every gift given): the rows are recycled and the world shifted, so the later
/// frame must cost no more than the early one.
/// </summary>
[MemoryDiagnoser]
[BenchJob]
public class JumperFrameBench
{
    private const float Climb = 0.1f;
    private const float Frame = 1f / 60f;
    private readonly SideMeasure early = new(nameof(JumperFrameBench), nameof(FrameAtRow10));
    private readonly SideMeasure late = new(nameof(JumperFrameBench), nameof(FrameAtRow5000));
    private EngineHarness game = null!;

    [GlobalSetup(Target = nameof(FrameAtRow10))]
    public void SetupEarly() => game = ClimbTo(10);

    [GlobalSetup(Target = nameof(FrameAtRow5000))]
    public void SetupLate() => game = ClimbTo(5000);

    [GlobalCleanup]
    public void Cleanup()
    {
        early.Save();
        late.Save();
        game.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void FrameAtRow10()
    {
        early.Start();
        game.Step(1, Frame);
        early.Stop();
    }

    [Benchmark]
    public void FrameAtRow5000()
    {
        late.Start();
        game.Step(1, Frame);
        late.Stop();
    }

    // The scene on its own with every gift given (an endless run) and only plain platforms; the pet
    // hops along the path to the row. No obstacles fly, so both frames measure the same scene.
    private static EngineHarness ClimbTo(int row)
    {
        EngineHarness harness = EngineHarness.Start(new HarnessOptions
        {
            Culture = CultureInfo.InvariantCulture,
            Screen = () => new ScreenInfo { Width = 1280, Height = 720 },
            Setup = GameScenes.Register,
        });
        SavedData.Init();
        SavedData.SetInt(SaveKeys.MinigameLevel, 19);
        SavedData.SetInt(SaveKeys.JumperPlatforms, 0);
        harness.LoadScene(JumperScene.Name);
        harness.Step(2, Frame);
        JumperControllerV2 jumper = JumperControllerV2.instance ?? throw new InvalidOperationException("the jumper did not start");
        jumper.obstacleSpawnChance = 0f;
        while (jumper.Score < row)
        {
            int above = (jumper.AnimalRow + 1) % jumper.gridHeight;
            int path = Array.FindIndex(jumper.gridPlatforms[above], s => s?.GetComponent<JumperPlatformV2>() is { isCorrectPath: true });
            if (path > jumper.animalX)
            {
                jumper.GoRight();
            }
            else
            {
                jumper.GoLeft();
            }

            harness.StepUntil(() => !jumper.jumping, 60, Climb);
            if (jumper.jumperState != JumperState.GAMEPLAY)
            {
                throw new InvalidOperationException($"the climb failed at row {jumper.Score}");
            }
        }

        // The camera catches up with the pet before the frames are measured.
        harness.StepSeconds(3f, Frame);
        return harness;
    }
}
