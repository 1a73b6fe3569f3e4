/*
 * Times one cold start per iteration: setup names an unused data folder, the benchmark starts a
 * game loop on it and blocks, and a per-frame callback sets an event once the menu is active,
 * which ends the measurement. Cleanup then tears the loop and folder down.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine.Core;
using Engine.Hosting;
using Host;
using PetHouse.Game.House;
using SceneData.House;

namespace PetHouse.Bench;

/// <summary>
/// A new install started the way the host starts it, headless at 60 frames a second on the real
/// clock, until the house shows its title menu.
/// </summary>
[MemoryDiagnoser]
[BenchJob(warmupCount: 1, iterationCount: 3, strategy: RunStrategy.Monitoring)]
public class StartBench
{
    private string folder = null!;
    private GameLoop? loop;
    private ManualResetEventSlim atMenu = null!;

    [IterationSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "pethouse-bench-start-" + Guid.NewGuid().ToString("N"));
        atMenu = new ManualResetEventSlim();
        // Static, so a value left by the previous iteration would carry over into this start.
        World.inGame = false;
    }

    [IterationCleanup]
    public void Cleanup()
    {
        // The loop goes first, as its frames keep calling OnFrame, which uses atMenu; it is null
        // if construction failed.
        loop?.Dispose();
        loop = null;
        atMenu.Dispose();
        try
        {
            // A folder that was never created also lands in the catch, since
            // DirectoryNotFoundException is an IOException.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark]
    public void StartToTitleMenu()
    {
        var options = new HostOptions { DataFolder = folder, Headless = true, ServersPort = 0 };
        loop = new GameLoop(options, GameBoot.Boot);
        // Subscribed before Start so that no frame goes unseen.
        loop.FrameCompleted += OnFrame;
        loop.Start();
        if (!atMenu.Wait(TimeSpan.FromSeconds(30)))
        {
            throw new TimeoutException("the house's title menu did not show within 30 s");
        }
    }

    private void OnFrame(EngineRuntime runtime)
    {
        if (World.instance != null && SceneObject.Find(HouseScene.MenuName) is { ActiveInHierarchy: true })
        {
            atMenu.Set();
        }
    }
}
