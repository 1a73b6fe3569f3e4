/*
 * Starts an engine with a small UI scene, so that tests can place images by screen pixel and step
 * frames. The constructor starts the harness and builds the scene, after which CanvasObject and
 * Canvas are ready for AddImage. Disposing the fixture ends the harness, so each test must dispose
 * its own.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>An 800 x 600 screen with an overlay canvas, an event system and a raycaster.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        Game = EngineHarness.Start(new HarnessOptions { Screen = () => new ScreenInfo { Width = 800, Height = 600 } });
        Game.BuildScene("UI", _ =>
        {
            new SceneObject("EventSystem").AddComponent<EventSystem>();
            CanvasObject = new SceneObject("Canvas", null, new RectTransform());
            Canvas = CanvasObject.AddComponent<Canvas>();
            CanvasObject.AddComponent<GraphicRaycaster>();
        });
    }

    public EngineHarness Game { get; }

    /// <summary>
    /// Assigned inside the BuildScene callback, where the compiler can't see it, hence the null!
    /// start value.
    /// </summary>
    public SceneObject CanvasObject { get; private set; } = null!;

    public Canvas Canvas { get; private set; } = null!;

    /// <summary>An image centred at <paramref name="center"/> (screen pixels) of <paramref name="size"/>.</summary>
    public Image AddImage(string name, Vector2 center, Vector2 size, SceneObject? parent = null, Color? color = null)
    {
        // Brings the layout up to date first, because the corners of a parent added a moment ago
        // are read below.
        UiLayout.UpdateCanvases();
        var o = new SceneObject(name, parent ?? CanvasObject, new RectTransform());
        var rt = (RectTransform)o.Transform;
        // Both anchors at zero tie the image to the parent's lower left corner, so its anchored
        // position is the centre minus that corner. A child at (400, 300) in a 200 x 100 panel
        // centred there gets (400, 300) - (300, 250) = (100, 50).
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = size;
        Vector2 parentOrigin = parent is null ? Vector2.Zero : ScreenOriginOf(parent);
        rt.AnchoredPosition = center - parentOrigin;
        Image image = o.AddComponent<Image>();
        image.Color = color ?? Color.White;
        return image;
    }

    private static Vector2 ScreenOriginOf(SceneObject o)
    {
        var rt = (RectTransform)o.Transform;
        // Corner 0 is the lower left one. It serves as a pixel position because world units and
        // screen pixels agree on an overlay canvas.
        Vector3 corner = rt.GetWorldCorners()[0];
        return new Vector2(corner.X, corner.Y);
    }

    public void Tap(Vector2 at, int finger = 0)
    {
        // Press and release get a frame each, so the engine sees the finger down before it sees it
        // lifted.
        Engine.Input.Input.Feed.PointerDown(finger, at);
        Game.Step();
        Engine.Input.Input.Feed.PointerUp(finger, at);
        Game.Step();
    }

    public void Dispose() => Game.Dispose();
}
