using BenchmarkDotNet.Attributes;
using Engine.Rendering;
using Engine.Testing;

namespace PetHouse.Bench;

/// <summary>
/// A frame of the house with 19 pets on the engine thread, headless (its p99 beside the median:
/// iteration means hide the slow frames a child sees as a stutter); and the same frame with an open
/// page, as the host runs it: the step, then the picture encoded for the page. Every iteration
/// plays the same twenty seconds, so a row is six minutes of play: left to pick the count itself,
/// the pilot ran the house 20 minutes with nobody cleaning, till its stock of trash ran out and the
/// measured frames made new pieces, which a child who cleans up never gets to.
/// </summary>
[MemoryDiagnoser]
[BenchJob(warmupCount: 3, iterationCount: 15, invocationCount: 1200)]
public class HouseFrameBench
{
    private readonly SideMeasure frame = new(nameof(HouseFrameBench), nameof(HouseFrame));
    private readonly SideMeasure framePicture = new(nameof(HouseFrameBench), nameof(HouseFrameWithPage));
    private readonly PagePicture page = new();
    private EngineHarness game = null!;

    [GlobalSetup(Target = nameof(HouseFrame))]
    public void Setup()
    {
        game = HouseRun.Start();
        page.SeeTheWholeRoom(game);
    }

    /// <summary>
    /// The page as a player's has been open a while: shown the whole room and then five minutes of
    /// play, in which every picture the house shows has come up once (the pets' needs, the hints, an
    /// egg, each kind of trash). The encoder copies a texture for the page the first time it draws
    /// it and keeps the copy, so what is left is the frame's own cost.
    /// </summary>
    [GlobalSetup(Target = nameof(HouseFrameWithPage))]
    public void SetupWithPage()
    {
        Setup();
        page.Play(game, HouseRun.SeenEverything);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        frame.Save();
        framePicture.Save();
        game.Dispose();
    }

    [Benchmark]
    public void HouseFrame()
    {
        frame.Start();
        game.Step(1, HouseRun.Frame);
        frame.Stop();
    }

    [Benchmark]
    public void HouseFrameWithPage()
    {
        framePicture.Start();
        game.Step(1, HouseRun.Frame);
        page.Encode();
        framePicture.Stop();
    }
}

/// <summary>
/// How the house's frame grows with the number of pets, at a full house's crowding (see
/// <see cref="HouseRun.Start"/>); each row is compared with the one before it, per doubling of the
/// pets. Every iteration plays the same ten seconds at every size (the house plays the same way in
/// every run, and what its pets do changes from minute to minute), and a row's median is taken over
/// fifteen of them: a crowded house's step is sensitive to what else the machine runs, and a few
/// iterations let one busy moment decide a row. The growth is judged by the median CPU time of
/// the engine thread's step (its wall time beside it): the crowd plays the same in every run, but
/// the rows are measured a minute apart, and what else the machine ran in each row's minute moved
/// the wall-time ratio by half again. The step alone, and the step with the page's picture encoded
/// as the host does while a page is open.
/// </summary>
[MemoryDiagnoser]
[BenchJob(warmupCount: 3, iterationCount: 15, invocationCount: 600, timeoutMinutes: 30)]
public class HouseScalingBench
{
    private readonly PagePicture page = new();
    private EngineHarness game = null!;
    private SideMeasure step = null!;
    private SideMeasure stepAndPicture = null!;

    [Params(1, 19, 50, 100, 200, 400)]
    public int Pets { get; set; }

    [GlobalSetup(Target = nameof(HouseStep))]
    public void Setup()
    {
        game = HouseRun.Start(Pets);
        page.SeeTheWholeRoom(game);
        step = new SideMeasure(nameof(HouseScalingBench), nameof(HouseStep) + "(Pets=" + Pets + ")");
        stepAndPicture = new SideMeasure(nameof(HouseScalingBench), nameof(HouseStepWithPage) + "(Pets=" + Pets + ")");
    }

    /// <summary>
    /// The page open a while, as for <see cref="HouseFrameBench.HouseFrameWithPage"/>: five minutes
    /// of play first, so every picture the house shows has been copied for the page once (every
    /// kind of trash shown besides, which a small crowd may not drop in that time).
    /// </summary>
    [GlobalSetup(Target = nameof(HouseStepWithPage))]
    public void SetupWithPage()
    {
        Setup();
        page.SeeEveryKindOfTrash(game);
        page.Play(game, HouseRun.SeenEverything);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        step.Save();
        stepAndPicture.Save();
        game.Dispose();
    }

    [Benchmark]
    public void HouseStep()
    {
        step.Start();
        game.Step(1, HouseRun.Frame);
        step.Stop();
    }

    [Benchmark]
    public void HouseStepWithPage()
    {
        stepAndPicture.Start();
        game.Step(1, HouseRun.Frame);
        page.Encode();
        stepAndPicture.Stop();
    }
}

/// <summary>
/// The page's picture as the host makes it each frame while a page has been open a while: encoded
/// and given back once sent. The first time a texture comes into view its pixels are copied for the
/// page; a page open for a while has seen the whole room, so the camera pans across it once first.
/// </summary>
internal sealed class PagePicture
{
    private readonly PictureEncoder encoder = new();

    public void Encode()
    {
        EncodedPicture picture = encoder.Encode(FramePicture.Current, Engine.Device.Screen.Width, Engine.Device.Screen.Height, Engine.Timing.Time.FrameCount);
        picture.Release();
    }

    /// <summary>Plays <paramref name="seconds"/> with every frame encoded, as while a page is open.</summary>
    public void Play(EngineHarness game, float seconds)
    {
        for (float played = 0f; played < seconds; played += HouseRun.Frame)
        {
            game.Step(1, HouseRun.Frame);
            Encode();
        }
    }

    /// <summary>
    /// Draws each kind of trash once in view: a crowd drops every kind within the warm-up's minutes,
    /// but a single pet may not, and the first piece of a kind would then copy its picture in a
    /// measured frame. Bare pictures, so the house's own play is left as it was.
    /// </summary>
    public void SeeEveryKindOfTrash(EngineHarness game)
    {
        if (PetHouse.Game.House.World.instance is not { } world || Engine.Cameras.Camera.Main is not { } camera)
        {
            return;
        }

        var shown = new List<Engine.Core.SceneObject>();
        foreach (Engine.Core.SceneObject? kind in world.prefabsTrash)
        {
            if (kind?.GetComponent<SpriteRenderer>() is not { } art)
            {
                continue;
            }

            var piece = new Engine.Core.SceneObject("SeenTrash") { Layer = kind.Layer };
            System.Numerics.Vector3 at = camera.Transform.Position;
            piece.Transform.Position = new System.Numerics.Vector3(at.X, at.Y, 0f);
            SpriteRenderer drawn = piece.AddComponent<SpriteRenderer>();
            drawn.Sprite = art.Sprite;
            drawn.SortingLayerName = art.SortingLayerName;
            shown.Add(piece);
        }

        game.Step(1, HouseRun.Frame);
        Encode();
        foreach (Engine.Core.SceneObject piece in shown)
        {
            Engine.Core.EngineObject.Destroy(piece);
        }

        game.Step(1, HouseRun.Frame);
        Encode();
    }

    public void SeeTheWholeRoom(EngineHarness game)
    {
        if (PetHouse.Game.House.World.instance is not { } world || Engine.Cameras.Camera.Main is not { } camera)
        {
            return;
        }

        float back = world.CameraX;
        float step = camera.OrthographicSize * camera.Aspect;
        for (float x = world.ClampCameraX(-1000f); x <= world.ClampCameraX(1000f) + step; x += step)
        {
            world.SetCameraXClamped(x);
            game.Step(1, HouseRun.Frame);
            encoder.Encode(FramePicture.Current, Engine.Device.Screen.Width, Engine.Device.Screen.Height, Engine.Timing.Time.FrameCount).Release();
        }

        world.CameraX = back;
    }
}
