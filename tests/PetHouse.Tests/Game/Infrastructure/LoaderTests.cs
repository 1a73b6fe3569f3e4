/*
 * Tests the progress bar alone, then together with the loader that waits for the logo animation.
 * The first test sets a value by hand and counts the change and done events over the following
 * frames. The second builds a loader with its bar and animator, moves the logo to its idle state
 * and records the frames at which the bar fills, the done event fires and the house is built. The
 * order of those frames is what it checks.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Testing;
using Engine.UI;
using PetHouse.Game.Infrastructure;
using Xunit;

namespace PetHouse.Tests.Game.Infrastructure;

public sealed class LoaderTests
{
    /// <summary>
    /// The last row goes past full: at 1.2 the label turns to the done text and the reported
    /// percentage is 120, while the fill image stops at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%", 0)]
    [InlineData(0.75f, "75%", 75)]
    [InlineData(1f, "100%", 100)]
    [InlineData(1.2f, " Done!", 120)]
    public void TheBarShowsItsValueAndReportsDoneOnceTheFrameAfter(float value, string label, int percent)
    {
        using EngineHarness game = EngineHarness.Start();
        ProgressBar bar = null!;
        game.BuildScene("Bar", _ => bar = NewBar(new SceneObject("bar")));
        var changes = new List<float>();
        int done = 0;
        bar.OnChange(changes.Add);
        bar.OnDone(() => done++);

        bar.Value = value;
        game.Step(1, TestFrame.Time);
        Assert.Equal(label, bar.m_fillText!.Value);
        Assert.Equal(Math.Min(value, 1f), bar.m_fillImage!.FillAmount, 5);
        Assert.Equal(new float[] { percent }, changes);
        // Done must not fire in the frame that shows the full value; it comes in a later one.
        Assert.Equal(0, done);

        game.Step(3, TestFrame.Time);
        bool full = value >= 1f;
        Assert.Equal(full ? 1 : 0, done);
        // A bar below full reports its value each frame, so one step and three more give 4
        // changes. A full bar reports once, fires done and then goes quiet.
        Assert.Equal(full ? 1 : 4, changes.Count);
    }

    [Fact]
    public void TheBarWaitsForTheLogoAndTheHouseComesOnlyAfterTheDoneEvent()
    {
        using EngineHarness game = EngineHarness.Start();
        int houseBuilds = 0;
        game.Runtime.RegisterScene("Game", Loader.GameSceneIndex, _ => houseBuilds++);
        SceneObject holder = null!;
        ProgressBar bar = null!;
        Animator logo = null!;
        game.BuildScene("Launch", _ =>
        {
            holder = new SceneObject("holder");
            bar = NewBar(new SceneObject("bar", holder));
            var controller = new AnimatorController("logo");
            AnimatorLayer layer = controller.AddLayer("Base");
            // The clip loops, so the logo stays in this state until the test itself plays the idle
            // one.
            layer.AddState("owl_full_4", new AnimationClip("full", 1f) { Loop = true });
            layer.AddState("owl_idle", new AnimationClip("idle", 1f) { Loop = true });
            layer.DefaultState = "owl_full_4";
            var loaderObject = new SceneObject("loader");
            logo = loaderObject.AddComponent<Animator>();
            logo.Controller = controller;
            Loader loader = loaderObject.AddComponent<Loader>();
            loader.progressBarHolder = holder;
            loader.progressBar = bar;
            loader.animator = logo;
        });

        // Sixty frames without the idle state must leave the bar hidden, however long the loading
        // might otherwise take.
        game.Step(60, TestFrame.Time);
        Assert.False(holder.ActiveSelf);

        logo.Play("owl_idle");
        game.Step(1, TestFrame.Time);
        Assert.True(holder.ActiveSelf);

        int doneFrame = -1;
        bar.OnDone(() => doneFrame = Engine.Timing.Time.FrameCount);
        int fullFrame = -1;
        int loadedFrame = -1;
        int start = Engine.Timing.Time.FrameCount;
        // The limit of 200 frames makes a house that never comes fail the assertions below instead
        // of hanging the run.
        while (loadedFrame < 0 && Engine.Timing.Time.FrameCount - start < 200)
        {
            game.Step(1, TestFrame.Time);
            // Only the first frame with a full label is kept, since the label may stay full for
            // several frames.
            if (fullFrame < 0 && bar.m_fillText!.Value == "100%")
            {
                fullFrame = Engine.Timing.Time.FrameCount;
            }

            if (houseBuilds > 0)
            {
                loadedFrame = Engine.Timing.Time.FrameCount;
            }
        }

        Assert.Equal(1, houseBuilds);
        Assert.True(fullFrame > 0);
        Assert.Equal(fullFrame + 1, doneFrame);
        // The house is built in the very frame of the done event, which itself comes one frame
        // after the full bar.
        Assert.Equal(doneFrame, loadedFrame);

        // The load is ready two frames after the bar appears; the bar is full at most one second later.
        Assert.InRange(fullFrame - start, 2, 2 + 64 + 1);
    }

    private static ProgressBar NewBar(SceneObject o)
    {
        // The image and the text go on before the bar, because the tests never assign m_fillImage
        // or m_fillText and rely on the bar having found them.
        o.AddComponent<Image>();
        o.AddComponent<Text>();
        return o.AddComponent<ProgressBar>();
    }
}
