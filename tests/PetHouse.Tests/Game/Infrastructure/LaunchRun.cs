/*
 * Sets up a launch on a test harness, so that tests can step through it frame by frame and read
 * what happened. The constructor starts the runtime, installs the Android layer and the recording
 * transport, registers the house, and only then builds the launch scene, whose ApplicationScene
 * may use those from its first moment. Tests then drive the clock with Step or StepTo and read the
 * bar, the figure, the house's build times and its arrival. RecordingTransport keeps the analytics
 * bodies in memory, so nothing goes out to a network.
 */
using System.Numerics;
using System.Text;
using Engine.Audio;
using Engine.Core;
using Engine.Device;
using Engine.Resources;
using Engine.Testing;
using Engine.UI;
using PetHouse.CommonUI.Screens;
using PetHouse.Game.Infrastructure;
using PetHouse.Services;
using Platform.Android;

namespace PetHouse.Tests.Game.Infrastructure;

/// <summary>
/// A launch scene with the application object and the launch screen (English bar 400 wide, its
/// figure at (-200, 30)), the stand-in Android layer, a house scene "Game" in two parts that marks their building and its arrival,
/// and analytics records caught instead of posted.
/// </summary>
internal sealed class LaunchRun : IDisposable
{
    public LaunchRun(string channel = "GOOGLE_PLAY", bool withCanvas = true, Action<SceneObject>? extra = null)
    {
        // The harness comes first because the Android layer and the house scene are both
        // registered on its runtime.
        Game = EngineHarness.Start(new HarnessOptions { Screen = () => new ScreenInfo { Width = 1280, Height = 720 } });
        Layer = AndroidLayer.Install(Game.Runtime, new AndroidLayerSettings { ChannelName = channel });
        // Current is static, so it has to be replaced before the launch scene is built, or records
        // posted during the launch would go to the previous transport.
        AnalyticsTransport.Current = Transport;
        PackedResources.Register("Audio/" + ApplicationScene.TitleSound, static () => new AudioClip(ApplicationScene.TitleSound, 2f));
        // The house takes index 1 because the launch scene is built below at index 0.
        Game.Runtime.RegisterScene(ApplicationScene.FIRST_SCENE_NAME, 1, BuildHouse);
        Engine.Scenes.SceneManager.SceneLoaded += (scene, _) =>
        {
            if (scene.Name == ApplicationScene.FIRST_SCENE_NAME)
            {
                // Only the first arrival is kept; a second load of the house leaves the time as it
                // was.
                HouseLoadedAt ??= Engine.Timing.Time.ElapsedAsDouble;
            }
        };
        Game.BuildScene("QuoxabeeIntro", _ =>
        {
            if (withCanvas)
            {
                BuildCanvas();
            }

            // The canvas is already built here, and the extra components go on before
            // ApplicationScene, so both are in place when that component is added.
            App = new SceneObject("app");
            extra?.Invoke(App);
            App.AddComponent<ApplicationScene>();
        }, 0);
    }

    public EngineHarness Game { get; }

    public AndroidLayer Layer { get; }

    public RecordingTransport Transport { get; } = new();

    public SceneObject App { get; private set; } = null!;

    public Slider Bar { get; private set; } = null!;

    public RectTransform Figure { get; private set; } = null!;

    public double? HouseLoadedAt { get; private set; }

    public bool HouseLoaded => HouseLoadedAt is not null;

    /// <summary>The game times the house's two parts were built at.</summary>
    public List<double> HousePartsAt { get; } = new();

    public void Step(int frames = 1) => Game.Step(frames, TestFrame.Time);

    /// <summary>Steps until the game clock has reached <paramref name="seconds"/>.</summary>
    public void StepTo(double seconds)
    {
        // The margin of 1e-9 keeps a clock that is a rounding error short of the target from
        // costing one more frame. If the time has already passed, no frame is run.
        while (Engine.Timing.Time.ElapsedAsDouble < seconds - 1e-9)
        {
            Step();
        }
    }

    public void Dispose() => Game.Dispose();

    // The house in two parts, as the real one is built.
    private System.Collections.IEnumerator BuildHouse(Engine.Scenes.Scene scene)
    {
        // One time is noted on each side of the yield, so a finished build leaves two entries and
        // a half-built house leaves one.
        HousePartsAt.Add(Engine.Timing.Time.ElapsedAsDouble);
        yield return null;
        new SceneObject("World");
        HousePartsAt.Add(Engine.Timing.Time.ElapsedAsDouble);
    }

    private void BuildCanvas()
    {
        var canvasRect = new RectTransform();
        var canvas = new SceneObject(ApplicationScene.LaunchCanvasName, null, canvasRect);
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("Panel_EN", canvas, new RectTransform());
        var barRect = new RectTransform();
        var bar = new SceneObject("ProgressBar_EN", panel, barRect);
        barRect.AnchorMin = barRect.AnchorMax = new Vector2(0.5f);
        barRect.SizeDelta = new Vector2(400f, 20f);
        Bar = bar.AddComponent<Slider>();
        Figure = new RectTransform();
        var figure = new SceneObject("Loading_EN", panel, Figure);
        Figure.AnchorMin = Figure.AnchorMax = new Vector2(0.5f);
        // The bar is 400 wide and centred, so -200 puts the figure level with its left end, where
        // progress is zero.
        Figure.AnchoredPosition = new Vector2(-200f, 30f);
        LaunchSceneScript launch = canvas.AddComponent<LaunchSceneScript>();
        launch.Panel_EN = panel;
        launch.ProgressBar_EN = Bar;
        launch.Loading_EN = figure.AddComponent<Image>();
    }
}

/// <summary>Keeps every analytics post and answers each with 200.</summary>
internal sealed class RecordingTransport : IAnalyticsTransport
{
    public List<string> Bodies { get; } = new();

    public AnalyticsResponse Get(string url, IReadOnlyDictionary<string, string>? headers)
    {
        var response = new AnalyticsResponse();
        // The response is completed before it is returned, with status 0 and an error text, so a
        // caller sees a failed request without waiting a frame.
        response.Complete(0, string.Empty, "offline");
        return response;
    }

    public AnalyticsResponse Post(string url, byte[] body, IReadOnlyDictionary<string, string>? headers)
    {
        // The body is decoded to text here so that tests can compare records as strings.
        Bodies.Add(Encoding.UTF8.GetString(body));
        var response = new AnalyticsResponse();
        response.Complete(200, "{}", null);
        return response;
    }
}
