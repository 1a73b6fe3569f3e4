/*
 * Checks two widget behaviours in a running engine harness: the inward push of side-anchored
 * elements on long notched screens, and the press animation of UIAnimatedButton. The notch test
 * sets the screen size and a channel switch before building the scene, then reads the anchored
 * position. The button tests drive ClickEvent and ReleaseEvent by hand and advance fixed 0.02
 * second frames, so the length of the shrink can be counted in frames. RecordingLoop sits on the
 * button's object and notes when the button stops and restarts the idle loop.
 */
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Testing;
using Engine.UI;
using PetHouse.Game.House.Widgets;
using PetHouse.Game.Infrastructure.Motion;
using Platform.Android;
using Xunit;
using Side = PetHouse.Game.House.Widgets.UGUIAnchor.Side;

namespace PetHouse.Tests.Game.House.Widgets;

public sealed class UiBehaviourTests
{
    /// <summary>A looping scale that records being stopped and restarted.</summary>
    private sealed class RecordingLoop : LoopScale
    {
        /// <summary>
        /// Kept in call order, so the test can tell that the stop comes before the restart.
        /// </summary>
        public List<string> Calls { get; } = [];

        // Records instead of looping, from the start on.
        protected override void Start()
        {
        }

        public override void StopLoop() => Calls.Add("stop");

        public override void RestartLoop() => Calls.Add("restart");
    }

    /// <summary>
    /// On a wide screen the push of 90 runs along x and a corner counts by its left or right part;
    /// on a tall one it runs along y and a corner counts by its top or bottom part. The switch "N"
    /// and the shorter 1920 by 1080 screen give no push.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, "Y", Side.Left, 90f, 0f)]
    [InlineData(2340, 1080, "Y", Side.BottomRight, -90f, 0f)]
    [InlineData(2340, 1080, "Y", Side.Top, 0f, 0f)]
    [InlineData(1080, 2340, "Y", Side.TopLeft, 0f, -90f)]
    [InlineData(1080, 2340, "Y", Side.Bottom, 0f, 90f)]
    [InlineData(1080, 2340, "Y", Side.Right, 0f, 0f)]
    [InlineData(2340, 1080, "N", Side.Left, 0f, 0f)]
    [InlineData(1920, 1080, "Y", Side.Left, 0f, 0f)]
    public void ALongNotchedScreenPushesSideElementsInward(int width, int height, string notched, Side side, float dx, float dy)
    {
        using EngineHarness game = EngineHarness.Start(new HarnessOptions { Screen = () => new ScreenInfo { Width = width, Height = height } });
        var settings = new AndroidLayerSettings();
        settings.ChannelSwitches[1501] = notched;
        AndroidLayer.Install(game.Runtime, settings);
        RectTransform? rect = null;
        game.BuildScene("Ui", _ =>
        {
            var canvas = new SceneObject("Canvas", null, new RectTransform());
            var element = new SceneObject("element", canvas, new RectTransform());
            // The element stays inactive until both components are on it and the side is set, so
            // activation finds them complete.
            element.SetActive(false);
            element.AddComponent<UGUIAnchor>().side = side;
            element.AddComponent<UGUIAnchorFitNotchScreen>();
            element.SetActive(true);
            rect = (RectTransform)element.Transform;
        });

        Assert.Equal(dx, rect!.AnchoredPosition.X, 2);
        Assert.Equal(dy, rect.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void AQuickTapPlaysTheWholeShrinkThenSpringsBackAndResumesTheLoop()
    {
        using EngineHarness game = EngineHarness.Start();
        UIAnimatedButton? button = null;
        RecordingLoop? loop = null;
        game.BuildScene("Ui", _ =>
        {
            var obj = new SceneObject("button", null, new RectTransform());
            button = obj.AddComponent<UIAnimatedButton>();
            loop = obj.AddComponent<RecordingLoop>();
        });
        game.Step(1, 0.02f);

        button!.ClickEvent();
        // Two frames are 0.04 seconds, which is too short for the shrink to end before the
        // release.
        game.Step(2, 0.02f);
        button.ReleaseEvent();
        Assert.False(button.clicked);
        Assert.False(button.animationDone);

        float smallest = 1f;
        int frames = 0;
        // The cap of 20 keeps a shrink that never ends from hanging the test; on a normal exit
        // frames holds the number of steps taken since the release.
        while (!button.animationDone && frames++ < 20)
        {
            game.Step(1, 0.02f);
            smallest = Math.Min(smallest, button.Transform.LocalScale.X);
        }

        Assert.True(button.animationDone);
        Assert.Equal(0.6f, smallest, 3);
        // With the two frames before the release this makes 10 or 11 frames, about 0.2 seconds for
        // the whole shrink, so the early release did not cut it short.
        Assert.InRange(frames, 8, 9);
        Assert.Equal(["stop"], loop!.Calls);

        game.Step(3, 0.02f);
        Assert.True(button.Transform.LocalScale.X > 0.65f, "springing back once the shrink ended");

        game.Step(30, 0.02f);
        Assert.Equal(new Vector3(1f), button.Transform.LocalScale);
        // The loop restarts once the button is back at full size; at the end of the shrink the
        // list still held just the stop.
        Assert.Equal(["stop", "restart"], loop.Calls);
    }

    [Fact]
    public void AHeldPressStaysSmallUntilReleased()
    {
        using EngineHarness game = EngineHarness.Start();
        UIAnimatedButton? button = null;
        game.BuildScene("Ui", _ => button = new SceneObject("button", null, new RectTransform()).AddComponent<UIAnimatedButton>());
        game.Step(1, 0.02f);

        button!.ClickEvent();
        // Fifty frames are a full second, far beyond the shrink, so the size seen here is the held
        // one.
        game.Step(50, 0.02f);
        Assert.True(button.animationDone);
        Assert.Equal(0.6f, button.Transform.LocalScale.X, 3);

        button.ReleaseEvent();
        game.Step(30, 0.02f);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
    }
}
