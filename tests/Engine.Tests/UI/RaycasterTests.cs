/*
 * Checks which graphics a pointer position hits on the 800 x 600 screen of UiFixture, and which of
 * them comes first. The tests place images at known pixels, run a frame with Game.Step so that the
 * scene takes in the setup, and then question EventSystem.Current through RaycastAll, whose entry
 * 0 is the topmost hit, or through IsPointerOverUI. xUnit makes a new instance of the class for
 * each case, so every case starts with its own fixture and an empty canvas.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class RaycasterTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Names the one thing that differs between the cases of the theory below; the geometry of the
    /// two images stays the same.
    /// </summary>
    public enum Setup
    {
        LaterSiblingOnTop,
        UpperNotRaycastTarget,
        UpperInGroupThatBlocksNothing,
        UpperInactive,
        LowerCanvasSortedAbove,
        UpperOutsideItsMask,
    }

    [Theory]
    [InlineData(Setup.LaterSiblingOnTop, "Upper")]
    [InlineData(Setup.UpperNotRaycastTarget, "Lower")]
    [InlineData(Setup.UpperInGroupThatBlocksNothing, "Lower")]
    [InlineData(Setup.UpperInactive, "Lower")]
    [InlineData(Setup.LowerCanvasSortedAbove, "Lower")]
    [InlineData(Setup.UpperOutsideItsMask, "Lower")]
    public void TopmostGraphicUnderThePointerWins(Setup setup, string expected)
    {
        SceneObject lowerParent = ui.CanvasObject;
        if (setup == Setup.LowerCanvasSortedAbove)
        {
            // A second canvas drawn after the first: its image is on top although created first.
            var other = new SceneObject("Canvas2", null, new RectTransform());
            Canvas c = other.AddComponent<Canvas>();
            c.SortingOrder = 5;
            other.AddComponent<GraphicRaycaster>();
            lowerParent = other;
        }

        // Lower covers 150 to 250 on both axes and Upper 170 to 270, so the probe at (210, 210)
        // lies inside both and only the setup decides the order.
        ui.AddImage("Lower", new Vector2(200, 200), new Vector2(100, 100), lowerParent);
        SceneObject upperParent = ui.CanvasObject;
        if (setup == Setup.UpperInGroupThatBlocksNothing)
        {
            // The holder fills the whole screen and would itself be a hit at the probe, so it is
            // taken out as a raycast target. What remains to be seen is whether its CanvasGroup
            // also takes out the child.
            Image holder = ui.AddImage("Group", new Vector2(400, 300), new Vector2(800, 600));
            holder.RaycastTarget = false;
            holder.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
            upperParent = holder.SceneObject;
        }
        else if (setup == Setup.UpperOutsideItsMask)
        {
            // The mask covers 300 to 500 on both axes. Upper keeps its place around (220, 220),
            // wholly outside, so the part under the probe is cut away and must not be hit.
            Image mask = ui.AddImage("Mask", new Vector2(400, 400), new Vector2(200, 200));
            mask.SceneObject.AddComponent<RectMask>();
            upperParent = mask.SceneObject;
        }

        Image upper = ui.AddImage("Upper", new Vector2(220, 220), new Vector2(100, 100), upperParent);
        if (setup == Setup.UpperNotRaycastTarget)
        {
            upper.RaycastTarget = false;
        }
        else if (setup == Setup.UpperInactive)
        {
            upper.SceneObject.SetActive(false);
        }

        ui.Game.Step();
        List<RaycastResult> hits = EventSystem.Current!.RaycastAll(new Vector2(210, 210));

        // With the second canvas on top, Upper is still in the list, only behind Lower. In the
        // remaining "Lower" cases it must be missing altogether, which a look at the first entry
        // alone would not show.
        bool upperHittable = setup is Setup.LaterSiblingOnTop or Setup.LowerCanvasSortedAbove;
        Assert.Equal(upperHittable, hits.Any(h => h.SceneObject.Name == "Upper"));
        Assert.Equal(expected, hits[0].SceneObject.Name);
        Assert.Equal(expected, hits[0].SceneObject.Name);
    }

    [Theory]
    [InlineData(-20f, 135f, true)] // grown: a point beside the drawing hits
    [InlineData(-20f, 155f, false)] // but not beyond the padding
    [InlineData(10f, 125f, false)] // shrunk: a point inside the drawing's edge misses
    [InlineData(10f, 115f, true)]
    public void RaycastPaddingMovesTheHitAreaPastOrInsideTheDrawing(float padding, float x, bool hits)
    {
        // The drawing spans 70 to 130. A padding of -20 widens the hit area to 50 to 150, so 135
        // hits and 155 misses; a padding of 10 narrows it to 80 to 120, so 125 misses and 115
        // hits.
        Image button = ui.AddImage("Button", new Vector2(100, 100), new Vector2(60, 60));
        button.RaycastPadding = new Vector4(padding);
        ui.Game.Step();

        Assert.Equal(hits, EventSystem.Current!.RaycastAll(new Vector2(x, 100)).Any(h => h.SceneObject.Name == "Button"));
    }

    [Theory]
    [InlineData(true, 238f, "Close")] // beside the small button, over the big one: a finger means the small one
    [InlineData(true, 205f, "Star")] // beyond a finger's reach of it
    [InlineData(false, 238f, "Star")] // a small picture that takes no taps keeps to its drawing
    public void ASmallGraphicThatTakesTapsIsHitAcrossAFingersSizeAboveWhatLiesUnderIt(bool takesTaps, float at, string expected)
    {
        // Close is drawn from 240 to 260, and a finger size of 80 widens its reach to 210 to 290.
        // The point 238 is therefore Close's although only Star, drawn from 150 to 250, has pixels
        // there, while 205 is left to Star.
        ui.CanvasObject.GetComponent<GraphicRaycaster>()!.FingerSize = 80f;
        ui.AddImage("Star", new Vector2(200, 200), new Vector2(100, 100)).SceneObject.AddComponent<Button>();
        Image close = ui.AddImage("Close", new Vector2(250, 250), new Vector2(20, 20));
        if (takesTaps)
        {
            close.SceneObject.AddComponent<Button>();
        }

        ui.Game.Step();

        Assert.Equal(expected, EventSystem.Current!.RaycastAll(new Vector2(at, at))[0].SceneObject.Name);
    }

    [Fact]
    public void PointerOverUiFollowsTheFinger()
    {
        ui.AddImage("Button", new Vector2(100, 100), new Vector2(80, 80));
        ui.Game.Step();
        EventSystem events = EventSystem.Current!;

        // The feed only queues input for the engine, so a Step has to follow each event before the
        // event system can answer for it. Finger 4 was never pressed and must not borrow the
        // answer of finger 3.
        Engine.Input.Input.Feed.PointerDown(3, new Vector2(100, 100));
        ui.Game.Step();
        Assert.True(events.IsPointerOverUI(3));
        Assert.True(events.IsPointerOverUI());
        Assert.False(events.IsPointerOverUI(4));

        Engine.Input.Input.Feed.PointerMove(3, new Vector2(500, 500));
        ui.Game.Step();
        Assert.False(events.IsPointerOverUI(3));
    }

    [Fact]
    public void CameraCanvasPointsAreMeasuredThroughItsCamera()
    {
        // The canvas stands 5 units in front of a camera at z = -10, so its world positions are no
        // longer screen pixels. The raycast still takes pixels: Target covers 550 to 650 by 100 to
        // 200, which holds (620, 160) but not (400, 300).
        var camObject = new SceneObject("Camera");
        camObject.Transform.Position = new Vector3(0, 0, -10);
        Engine.Cameras.Camera camera = camObject.AddComponent<Engine.Cameras.Camera>();
        ui.Canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        ui.Canvas.WorldCamera = camera;
        ui.Canvas.PlaneDistance = 5f;
        ui.AddImage("Target", new Vector2(600, 150), new Vector2(100, 100));
        ui.Game.Step();

        List<RaycastResult> hit = EventSystem.Current!.RaycastAll(new Vector2(620, 160));
        List<RaycastResult> miss = EventSystem.Current!.RaycastAll(new Vector2(400, 300));

        Assert.Equal("Target", Assert.Single(hit).SceneObject.Name);
        Assert.Empty(miss);
    }
}
