/*
 * Plays the launch scene from its first frame to the handover to the house. LaunchRun builds the
 * scene with recorders for native calls, analytics bodies and house loading, and StepTo advances
 * to a time counted from the launch. The tests follow the start-up calls, the timed steps of the
 * bar and the change at three seconds, after which the application object lives on without its
 * sound parts. They also cover a very slow first frame, a second application object and a launch
 * without its canvas.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Engine.Timing;
using PetHouse.Framework;
using PetHouse.Game.Infrastructure;
using PetHouse.Services;
using Xunit;

namespace PetHouse.Tests.Game.Infrastructure;

public sealed class ApplicationSceneTests
{
    [Fact]
    public void StartUpTalksToTheNativeLayerAnalyticsAndSound()
    {
        using var run = new LaunchRun(channel: "TOUTIAO");

        Assert.Equal(QVApplication.ObjectName, run.App.Name);
        Assert.False(Input.MultiTouchEnabled);
        Assert.Equal(60, Engine.Device.Application.TargetFrameRate);
        // Single, not just present: the native layer must be told once that the game is ready.
        Assert.Single(run.Layer.CallsOf(QVUtils.ACTION_VOID_GAME_INIT_COMPLETE));
        Assert.Contains(run.Layer.Calls, c => c.Action == QVUtils._ACTION_RETSTR_VORLIX_ANDROID_NATIVE_VERSION && c.Param == "2");
        Assert.Contains(AudioLog.All, s => s.Clip == ApplicationScene.TitleSound && !s.Loop && s.Volume == 1f);
        Assert.Equal(ApplicationScene.ProductName, KSUtils.Instance!.gameName);
        Assert.Equal(AnalyticsSettings.Current.AppId, KestruneHelper.AppID);
        // The analytics body goes out some time after the start, so up to 240 frames are allowed
        // for it. Both words must be in the same body.
        Assert.True(run.Game.StepUntil(() => run.Transport.Bodies.Any(b => b.Contains("gameStart") && b.Contains("Ridivido")), 240, TestFrame.Time));
    }

    [Fact]
    public void TheFpsCounterGoesAtOnceAndTheGateGuardsLinksOut()
    {
        // The counter is put into the scene while it is being built, so the start-up finds it and
        // has to remove it.
        using var run = new LaunchRun(extra: _ => new SceneObject(ApplicationScene.FpsCounterName));

        Assert.True(SceneObject.Find(ApplicationScene.FpsCounterName) == null);
        Assert.NotNull(ParentalGate.Handler);
    }

    [Fact]
    public void TheBarMovesThroughItsStepsAndTheHouseComesAtThreeSecondsNeverEarlier()
    {
        using var run = new LaunchRun();
        // Calls at 0, 0.1, 0.3, 0.8, 1.3 and 1.55 s (each wait ends on the first frame after it), each tweening 0.3 s.
        (double At, float Min, float Max, bool Exact)[] samples =
        {
            (0.09, 0f, 0.01f, false),
            (0.29, 0.01f, 0.1f, false),
            (0.70, 0.2f, 0.2f, true),
            (1.20, 0.75f, 0.75f, true),
            (1.50, 0.75f, 0.9f, false),
            (2.50, 1f, 1f, true),
        };
        // A sample is exact where the bar rests between two tweens. The call at 0.3 s ends at 0.6
        // s, so 0.70 s reads 0.2; the one at 0.8 s ends at 1.1 s, so 1.20 s reads 0.75. At 1.50 s
        // the call from 1.3 s is still under way, which allows only a range.
        foreach ((double at, float min, float max, bool exact) in samples)
        {
            run.StepTo(at);
            if (exact)
            {
                Assert.Equal(min, run.Bar.Value, 5);
            }
            else
            {
                // Both ends are drawn in by a hair, so a bar resting on either limit fails: it
                // must be moving.
                Assert.InRange(run.Bar.Value, min + 1e-5f, max - 1e-5f);
            }
        }

        // One frame before three seconds the house must be neither loaded nor findable, although
        // its parts are already built.
        run.StepTo(3.0 - TestFrame.Time);
        Assert.False(run.HouseLoaded);
        Assert.True(SceneObject.Find("World") == null);

        // The house was built behind the launch screen, a part a frame, and is shown whole at three seconds.
        Assert.Equal(2, run.HousePartsAt.Count);
        Assert.Equal(TestFrame.Time, run.HousePartsAt[1] - run.HousePartsAt[0], 6);
        run.Step();
        Assert.Equal(3.0, run.HouseLoadedAt!.Value, 6);
        Assert.Equal(1f, run.Bar.Value);
        Assert.NotNull(SceneObject.Find("World"));
        // Still two parts after the change, so the finished house was shown and not built a second
        // time.
        Assert.Equal(2, run.HousePartsAt.Count);
    }

    [Fact]
    public void TheFigureEndsAtTheFullWidthAndTheSoundComponentsAreRemovedForTheHouse()
    {
        using var run = new LaunchRun();
        run.StepTo(2.9);
        // The figure starts at -200 and travels the full width of 400, ending at 200; its height
        // stays at 30.
        Assert.Equal(-200f + 400f, run.Figure.AnchoredPosition.X, 3);
        Assert.Equal(30f, run.Figure.AnchoredPosition.Y);
        Assert.False(run.HouseLoaded);
        // Counted before the change, so that the empty list afterwards proves a removal and not
        // that there was nothing to remove.
        int sources = run.App.GetComponents<AudioSource>().Count;

        run.StepTo(3.05);
        Assert.True(run.HouseLoaded);
        Assert.NotNull(SceneObject.Find("World"));
        // Looked up again by name, which shows that the application object itself outlives the
        // change of scene.
        SceneObject app = SceneObject.Find(QVApplication.ObjectName)!;
        Assert.True(app.GetComponent<QVSound2D>() == null);
        // The scene's source and every source the player made go with it.
        Assert.True(sources >= 2, sources + " sources before the change");
        Assert.Empty(app.GetComponents<AudioSource>());
        Assert.True(app.GetComponent<AudioListener>() == null);
        Assert.NotNull(app.GetComponent<ApplicationScene>());
    }

    [Fact]
    public void ASlowFirstFrameLoadsTheHouseRightAfterTheBarIsFull()
    {
        using var run = new LaunchRun();
        // Without the higher limit the engine would cut the long frame short, and 3.5 s could not
        // pass in one step.
        Time.MaximumDeltaTime = 10f;
        run.Game.Step(1, 3.5f);

        // The slow frame itself used up the first wait; the remaining waits take 1.45 s.
        run.StepTo(3.5 + 1.45 - 0.03);
        Assert.False(run.HouseLoaded);
        // The waits left after the first are 0.2, 0.5, 0.5 and 0.25 s, so the house is due at 4.95
        // s: not yet there at 4.92 s, loaded by 5.05 s, and at most 0.02 s late.
        run.StepTo(3.5 + 1.45 + 0.1);
        Assert.True(run.HouseLoaded);
        Assert.InRange(run.HouseLoadedAt!.Value, 3.5 + 1.45, 3.5 + 1.45 + 0.02);
    }

    [Fact]
    public void ALaterApplicationObjectStopsAtOnce()
    {
        using var run = new LaunchRun();
        run.Step();
        // Taken before the second object appears. An equal count afterwards, one remaining
        // component and one title sound show that the newcomer did none of the start-up work.
        int initCalls = run.Layer.CallsOf(QVUtils.ACTION_VOID_GAME_INIT_COMPLETE).Count();

        run.Game.BuildScene("Again", _ => new SceneObject("app2").AddComponent<ApplicationScene>());
        run.Step();

        Assert.Equal(initCalls, run.Layer.CallsOf(QVUtils.ACTION_VOID_GAME_INIT_COMPLETE).Count());
        Assert.Single(SceneObject.FindObjectsOfType<ApplicationScene>());
        Assert.Single(AudioLog.All, s => s.Clip == ApplicationScene.TitleSound);
    }

    [Fact]
    public void WithoutTheLaunchScreenTheHouseIsNotLoaded()
    {
        using var run = new LaunchRun(withCanvas: false);
        // A second past the usual loading time, so the house is missing for good and not just
        // late.
        run.StepTo(4);

        Assert.False(run.HouseLoaded);
        Assert.True(run.Game.LogContains("the house is not loaded", LogLevel.Error));
    }
}
