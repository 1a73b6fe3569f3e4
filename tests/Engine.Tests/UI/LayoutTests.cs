/*
 * Checks the canvas scale factor and the placement of rectangles under a canvas. The scale is
 * tested first as plain arithmetic, then through a real canvas whose child is anchored to the top
 * edge. The remaining tests move images between parents and check that the world position holds,
 * follows later resizes and is current even before the next step. Each test gets its own fixture,
 * whose screen starts at 800 x 600.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// For 2000 x 1000 over 1000 x 1000 the ratios are 2 for width and 1 for height. Match 0 takes
    /// the width, 1 the height, and 0.5 their geometric mean, sqrt(2 * 1) = 1.414, not the average
    /// 1.5. Expand takes the smaller ratio and Shrink the larger. A zero reference size gives 1
    /// instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1280, 720, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.5f)]
    [InlineData(2000, 1000, 1000, 1000, ScreenMatchMode.MatchWidthOrHeight, 0f, 2f)]
    [InlineData(2000, 1000, 1000, 1000, ScreenMatchMode.MatchWidthOrHeight, 1f, 1f)]
    [InlineData(2000, 1000, 1000, 1000, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.4142135f)]
    [InlineData(2000, 1000, 1000, 1000, ScreenMatchMode.Expand, 0.5f, 1f)]
    [InlineData(2000, 1000, 1000, 1000, ScreenMatchMode.Shrink, 0.5f, 2f)]
    [InlineData(800, 600, 0, 0, ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f)]
    public void CanvasScalerMaths(int sw, int sh, int rw, int rh, ScreenMatchMode mode, float match, float expected) =>
        Assert.Equal(expected, CanvasScaler.ComputeScaleFactor(new Vector2(sw, sh), new Vector2(rw, rh), mode, match), 4);

    [Fact]
    public void ScaledCanvasLaysOutAnchoredChildrenInScreenPixels()
    {
        CanvasScaler scaler = ui.CanvasObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(400, 300); // the 800 x 600 screen is twice that
        var bar = new SceneObject("Bar", ui.CanvasObject, new RectTransform());
        var rt = (RectTransform)bar.Transform;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        // The anchors span the parent's width, so X is added to that width (400 - 20 = 380), while
        // Y is the height itself because both anchors share one Y.
        rt.SizeDelta = new Vector2(-20, 50);
        rt.AnchoredPosition = new Vector2(0, -10);
        ui.Game.Step();

        var canvasRect = (RectTransform)ui.CanvasObject.Transform;
        Assert.Equal(new Vector2(400, 300), canvasRect.Rect.Size);
        Assert.Equal(new Vector2(380, 50), rt.Rect.Size);
        // Corner 0 is lower left and corner 2 upper right. In canvas units the bar spans 10 to 390
        // across and 240 to 290 up; the scale of 2 turns this into 20 to 780 and 480 to 580.
        Vector3[] corners = rt.GetWorldCorners();
        Assert.Equal(new Vector3(20, 480, 0), corners[0]);
        Assert.Equal(new Vector3(780, 580, 0), corners[2]);

        // A new screen size keeps the layout relative to the top edge.
        Screen.SetResolution(1600, 1200);
        // The scale is now 4, so the upper right corner (390, 290) lands at (1560, 1160).
        ui.Game.Step();
        Assert.Equal(new Vector2(0, -10), rt.AnchoredPosition);
        Assert.Equal(new Vector3(1560, 1160, 0), rt.GetWorldCorners()[2]);
    }

    [Fact]
    public void AChildGivenANewParentFollowsThatParentsLaterResize()
    {
        // The canvas walks its tree only when something changed since its last walk: after frames
        // with no change, a child given a new parent must still take its place there first.
        Image a = ui.AddImage("A", new Vector2(100, 100), new Vector2(20, 20));
        Image b = ui.AddImage("B", new Vector2(400, 300), new Vector2(200, 200));
        var child = (RectTransform)a.Transform;
        ui.Game.Step(3);
        child.SetParent(b.Transform, keepWorld: true);
        ui.Game.Step(2);
        Vector3 before = child.Position;

        // B grows about its centre, so its lower-left corner (the child's anchor) moves 50 left.
        ((RectTransform)b.Transform).SizeDelta = new Vector2(300, 200);
        // Read before any step: the new place must be there at once, and the step below must not
        // shift it a second time.
        Assert.Equal(before - new Vector3(50, 0, 0), child.Position);
        ui.Game.Step();
        Assert.Equal(before - new Vector3(50, 0, 0), child.Position);
    }

    [Fact]
    public void ReparentingKeepsWorldPlaceAndNativeSizeUsesPixelsPerUnit()
    {
        Image a = ui.AddImage("A", new Vector2(100, 100), new Vector2(50, 50));
        Image b = ui.AddImage("B", new Vector2(300, 300), new Vector2(200, 200));
        Vector3 before = a.Transform.Position;
        a.Transform.SetParent(b.Transform, keepWorld: true);
        Assert.Equal(before, a.Transform.Position);

        var tex = new Engine.Rendering.Texture2D(64, 32);
        a.Sprite = Engine.Rendering.Sprite.Create(tex, new Engine.Mathematics.Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), 50f);
        // The result is twice the texture's 64 x 32 pixels because the sprite has 50 pixels per
        // unit: 64 / 50 * 100 = 128.
        a.SetNativeSize();
        Assert.Equal(new Vector2(128, 64), ((RectTransform)a.Transform).SizeDelta);
    }
}
