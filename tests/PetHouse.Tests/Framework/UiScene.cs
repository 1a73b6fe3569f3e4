/*
 * Sets up a running engine with one UI scene and offers helpers to place images and feed pointer
 * events to it. The constructor starts the harness at the requested screen size and builds the
 * event system and canvas; AddImage then hangs images on that canvas. Down, Move and Up feed one
 * event and advance a frame, so a test can assert on the result straight after the call.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Scenes;
using Engine.Testing;
using Engine.UI;

namespace PetHouse.Tests.Framework;

/// <summary>A screen of the given size with an overlay canvas, an event system and a raycaster.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 800, int height = 600, Action<Scene>? build = null)
    {
        Game = EngineHarness.Start(new HarnessOptions { Screen = () => new ScreenInfo { Width = width, Height = height } });
        Game.BuildScene("UI", scene =>
        {
            new SceneObject("EventSystem").AddComponent<EventSystem>();
            Canvas = new SceneObject("Canvas", null, new RectTransform());
            Canvas.AddComponent<Canvas>();
            Canvas.AddComponent<GraphicRaycaster>();
            // Runs last, when the event system and canvas already exist. The caller's own UiScene
            // variable is not assigned yet, since the constructor has not returned.
            build?.Invoke(scene);
        });
    }

    public EngineHarness Game { get; }

    public SceneObject Canvas { get; private set; } = null!;

    /// <summary>An image of <paramref name="size"/> centred on screen point <paramref name="center"/>.</summary>
    public Image AddImage(string name, Vector2 center, Vector2 size)
    {
        var o = new SceneObject(name, Canvas, new RectTransform());
        var rt = (RectTransform)o.Transform;
        // With both anchors at zero, AnchoredPosition counts from the canvas corner, so it can
        // take a screen point unchanged.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = center;
        return o.AddComponent<Image>();
    }

    public void Down(Vector2 at, int finger = 0)
    {
        Engine.Input.Input.Feed.PointerDown(finger, at);
        Game.Step();
    }

    public void Move(Vector2 to, int finger = 0)
    {
        Engine.Input.Input.Feed.PointerMove(finger, to);
        Game.Step();
    }

    public void Up(Vector2 at, int finger = 0)
    {
        Engine.Input.Input.Feed.PointerUp(finger, at);
        Game.Step();
    }

    public void Dispose() => Game.Dispose();
}
