using System.Globalization;
using System.Numerics;
using Engine.Input;
using Engine.Logging;
using Engine.Testing;
using Engine.UI;
using Platform.Android;
using SceneData.Launch;

namespace SceneData.Tests;

/// <summary>
/// The game as the host starts it: the stand-in Android layer, the registered scenes and their
/// resources, a 1280x720 screen; restarts keep the data folder and the wall clock.
/// </summary>
internal sealed class GameRun : IDisposable
{
    // The page's frame rate, so the scenes play as a child sees them.
    public const float Frame = 1f / 60f;

    /// <param name="device">Changes the stand-in device's answers (channel, language, network) before the game starts.</param>
    /// <param name="register">Registers the game's scenes and resources (all of them unless told).</param>
    public GameRun(string? dataRoot = null, Action<AndroidLayerSettings>? device = null, Action<Engine.Hosting.EngineRuntime>? register = null)
    {
        DataRoot = dataRoot ?? Path.Combine(Path.GetTempPath(), "scene-tests", Guid.NewGuid().ToString("N"));
        Harness = EngineHarness.Start(new HarnessOptions
        {
            DataRoot = DataRoot,
            Culture = CultureInfo.InvariantCulture,
            Screen = () => new Engine.Device.ScreenInfo { Width = 1280, Height = 720 },
            HttpHandler = OwnServersOnly.Shared,
            Setup = runtime =>
            {
                var settings = new AndroidLayerSettings { ChannelName = "GOOGLE_PLAY" };
                device?.Invoke(settings);
                AndroidLayer.Install(runtime, settings);
                PetHouse.Services.AnalyticsTransport.Current = Analytics;
                (register ?? GameScenes.Register)(runtime);
            },
        });
    }

    public EngineHarness Harness { get; }

    public OfflineAnalytics Analytics { get; } = new();

    public string DataRoot { get; }

    public void Launch() => Harness.LoadScene(LaunchScene.Name);

    /// <summary>The house in play, with the breeding machine the save says was unpacked, after its first seconds.</summary>
    public void PlayHouseWithMachine()
    {
        Quoxabee.SavedData.Init();
        Quoxabee.SavedData.SetInt("MatchingMachine", 1);
        PetHouse.Game.House.World.inGame = true;
        Harness.LoadScene(SceneData.House.HouseScene.Name);
        StepSeconds(3f);
    }

    public void Step(int frames = 1) => Harness.Step(frames, Frame);

    public void StepSeconds(float seconds) => Harness.StepSeconds(seconds, Frame);

    public bool StepUntil(Func<bool> condition, float maxSeconds = 10f) =>
        Harness.StepUntil(condition, (int)(maxSeconds / Frame), Frame);

    /// <summary>
    /// Warnings and errors logged so far, less the lines that are not about the scene data: the
    /// A/B-test switch and version lines the publisher's services always log, the house character's
    /// trace lines, the key-played sounds' and the mini-game clock's trace lines, the server clock that the offline analytics cannot reach, and the promotion
    /// server that the more-games button's offline service cannot reach.
    /// </summary>
    public IEnumerable<LogEntry> Problems => Harness.LogEntries.Where(e => e.Level >= LogLevel.Warning && !Unrelated(e.Text));

    /// <summary>Touches the screen at <paramref name="screen"/> (pixels from the bottom left) and lifts the finger a frame later.</summary>
    public void Tap(Vector2 screen, int finger = 0)
    {
        Input.Feed.PointerDown(finger, screen);
        Step();
        Input.Feed.PointerUp(finger, screen);
        Step();
    }

    /// <summary>Taps the point of the house camera's view where <paramref name="world"/> is.</summary>
    public void TapWorld(Vector3 world) => Tap(ScreenOf(world));

    public static Vector2 ScreenOf(Vector3 world)
    {
        Vector3 screen = Engine.Cameras.Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Puts a finger down at <paramref name="from"/>, moves it to <paramref name="to"/> over a few frames and holds it there.</summary>
    public void Press(Vector2 from, Vector2 to, int finger = 0)
    {
        Input.Feed.PointerDown(finger, from);
        Step();
        for (int i = 1; i <= 6; i++)
        {
            Input.Feed.PointerMove(finger, Vector2.Lerp(from, to, i / 6f));
            Step();
        }
    }

    public void Lift(Vector2 at, int finger = 0)
    {
        Input.Feed.PointerUp(finger, at);
        Step();
    }

    /// <summary>The screen centre of a UI rect on a screen-space canvas.</summary>
    public static Vector2 ScreenCentre(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    private static bool Unrelated(string text) =>
        text.StartsWith("AB测试", StringComparison.Ordinal)
        || text.StartsWith("Top------->>", StringComparison.Ordinal)
        || text.StartsWith("Bottom------->>", StringComparison.Ordinal)
        || text.StartsWith("Current Application version", StringComparison.Ordinal)
        || text == "==========="
        || text.StartsWith("Init Vorlix", StringComparison.Ordinal)
        || text.StartsWith("Failed To Get Server Time", StringComparison.Ordinal)
        || text.StartsWith("KS Get Method Error", StringComparison.Ordinal)
        || text.StartsWith("PlaySoundEffect ", StringComparison.Ordinal)
        || text.StartsWith("curTime = ", StringComparison.Ordinal)
        || text.Contains("  <- MOREGAME: ", StringComparison.Ordinal);

    public void Dispose()
    {
        Harness.Dispose();
        try
        {
            Directory.Delete(DataRoot, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
