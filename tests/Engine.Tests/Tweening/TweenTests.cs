/*
 * Steps a harness frame by frame and compares tweened values, callbacks and the active list with
 * results worked out by hand. A test sets up tweens on local variables or scene objects, advances
 * with Frames and reads the outcome. Callbacks write to the shared journal, so one comparison
 * covers their order, their number and the values they saw. Frame is 0.125 s, so eight frames make
 * one second.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Testing;
using Engine.Timing;
using Engine.Tweening;
using Xunit;

namespace Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    // A binary fraction, so frame sums are exact.
    private const float Frame = 0.125f;

    private readonly EngineHarness game = EngineHarness.Start();
    private readonly List<string> journal = new();

    public TweenTests() => game.BuildScene("S", _ => { });

    public void Dispose() => game.Dispose();

    private void Frames(int n) => game.Step(n, Frame);

    [Fact]
    public void ACallbackThatKillsTweensByIdLeavesTheFrameWalkingTheRestUnharmed()
    {
        float a = 0f, b = 0f, c = 0f;
        // The first tween ends in frame 2, and its callback kills the second while that frame is
        // still walking the tweens. The third must still get its steps and end in frame 4.
        Tween.To(() => a, x => a = x, 1f, 0.25f).OnComplete(() => Tween.Kill("b"));
        Tween.To(() => b, x => b = x, 1f, 1f).SetId("b");
        Tween.To(() => c, x => c = x, 1f, 0.5f).SetEase(Ease.Linear);
        Frames(4);
        Assert.Equal(1f, a);
        Assert.True(b < 1f, "the killed tween went on");
        Assert.Equal(1f, c);
        Assert.DoesNotContain(game.LogEntries, e => e.Level >= Engine.Logging.LogLevel.Error);
    }

    [Fact]
    public void ATweenReadsItsStartAfterTheDelayAndEndsExactlyOnItsValue()
    {
        float v = 10f;
        // The delay takes four frames and the tween eight. The start value is read when the delay
        // ends, so the tween runs from 12 and not 10, and halfway it is at 12 + 8 / 2 = 16.
        Tween.To(() => v, x => v = x, 20f, 1f).SetEase(Ease.Linear).SetDelay(0.5f)
            .OnStart(() => journal.Add("start@" + v)).OnComplete(() => journal.Add("done@" + v));
        Frames(2);
        v = 12f; // changed during the delay: the tween starts from here
        Frames(2); // 0.5 s: started, nothing moved yet
        Assert.Equal(new[] { "start@12" }, journal);
        Frames(4);
        Assert.Equal(16f, v, 4);
        Frames(4);
        Assert.Equal(20f, v);
        Assert.Equal(new[] { "start@12", "done@20" }, journal);
        Assert.Empty(TweenSystem.Current.Active);
    }

    [Fact]
    public void AnEndedTweenerRunAgainBehavesAsANewOneTowardsItsNewEnd()
    {
        float v = 0f;
        // With SetSpeedBased the 2 means units per second: 4 units take 2 s, or 16 frames, on top
        // of the two frames of delay.
        Tweener<float> tween = Tween.To(() => v, x => v = x, 4f, 2f).SetSpeedBased().SetEase(Ease.Linear).SetDelay(0.25f)
            .OnStart(() => journal.Add("start@" + v)).OnComplete(() => journal.Add("done@" + v));
        Assert.False(tween.Rerun(1f)); // still running: left alone
        Frames(18); // 0.25 s delay, then 4 units at 2 a second
        Assert.Equal(4f, v);
        Assert.False(tween.IsActive);
        Assert.Empty(TweenSystem.Current.Active);

        v = 10f;
        // From 10 to 11 is one unit, so the move takes 0.5 s, or four frames after the delay.
        // Delay, ease and callbacks carry over, so the journal gains a second pair of start and
        // done.
        Assert.True(tween.Rerun(11f));
        Assert.Same(tween, Assert.Single(TweenSystem.Current.Active));
        Assert.Equal(2f, tween.Duration); // the speed again, until the start is read
        Frames(2);
        Assert.Equal(10f, v); // the delay again
        Frames(2);
        Assert.Equal(10.5f, v, 4); // from the value at its new start, at the same speed
        Frames(2);
        Assert.Equal(11f, v);
        Assert.Equal(new[] { "start@0", "done@4", "start@10", "done@11" }, journal);

        // A killed one runs again the same way; one inside a sequence never does.
        Assert.True(tween.Rerun(12f));
        tween.Kill();
        // The kill came before any frame, so v is still 11. The way to 10 needs 0.25 s of delay
        // and 0.5 s of movement, six of the eight frames.
        Assert.True(tween.Rerun(10f));
        Frames(8);
        Assert.Equal(10f, v);
        float w = 0f;
        Tweener<float> inner = Tween.To(() => w, x => w = x, 1f, 0.25f);
        // Being part of a sequence rules out a rerun even after the tween has ended.
        Tween.NewSequence().Append(inner);
        Frames(4);
        Assert.False(inner.Rerun(2f));
    }

    [Fact]
    public void ASequenceRunsItsPartsOnTimeAndReportsItsTotalDuration()
    {
        var o = new SceneObject("o");
        // Join starts together with the scale at 0.25 s and ends before it, so it adds nothing to
        // the length: 0.25 + 0.5 + 0.25 = 1. The callback follows the scale, at 0.75 s.
        Sequence s = Tween.NewSequence()
            .AppendInterval(0.25f)
            .Append(o.Transform.TweenLocalScale(2f, 0.5f).SetEase(Ease.Linear))
            .Join(o.Transform.TweenLocalPosition(new Vector3(4f, 0f, 0f), 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => journal.Add($"cb@{Time.Elapsed}"))
            .Append(Tween.NewSequence().Append(o.Transform.TweenLocalPosition(Vector3.Zero, 0.25f).SetEase(Ease.Linear)))
            .OnComplete(() => journal.Add($"end@{Time.Elapsed}"));
        Assert.Equal(1f, s.FullDuration);

        Frames(2); // 0.25: the interval has passed
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        Frames(1); // 0.375: scale halfway to its quarter, the joined move halfway
        Assert.Equal(1.25f, o.Transform.LocalScale.X, 4);
        Assert.Equal(2f, o.Transform.LocalPosition.X, 4);
        Frames(3); // 0.75: the scale is done, the callback ran once
        Assert.Equal(2f, o.Transform.LocalScale.X, 4);
        Assert.Equal(4f, o.Transform.LocalPosition.X, 4);
        Assert.Equal(new[] { "cb@0.75" }, journal);
        Frames(1);
        Assert.Equal(2f, o.Transform.LocalPosition.X, 4); // the nested sequence moves it back
        Frames(1);
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
        Assert.Equal(new[] { "cb@0.75", "end@1" }, journal);
    }

    [Fact]
    public void TheSequenceEaseBendsTheWholeTimelineIncludingTheLeadingWait()
    {
        float v = 0f;
        // InQuad squares the time of the whole sequence, so the wait lasts longer than 0.5 s. At
        // 0.875 the eased time 0.765625 is 0.265625 into the half-second tween, which is 0.53125
        // of it.
        Tween.NewSequence().AppendInterval(0.5f).Append(Tween.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear)).SetEase(Ease.InQuad);
        Frames(5); // raw 0.625 -> eased 0.390625: still inside the wait
        Assert.Equal(0f, v);
        Frames(2); // raw 0.875 -> eased 0.765625: a little over half of the tween
        Assert.Equal(0.53125f, v, 4);
    }

    [Fact]
    public void KillByIdOrTargetStopsWithoutCompletingAndLeavesOthersRunning()
    {
        var o = new SceneObject("o");
        float a = 0f, b = 0f;
        // One tween is picked by its id, one by the Transform it acts on, and the last is left
        // alone to show that the kills reach no further.
        Tween.To(() => a, x => a = x, 1f, 1f).SetId("fade").OnComplete(() => journal.Add("a"));
        o.Transform.TweenLocalScale(3f, 1f).OnComplete(() => journal.Add("scale")).OnKill(() => journal.Add("killed"));
        Tween.To(() => b, x => b = x, 1f, 1f).OnComplete(() => journal.Add("b"));
        Frames(2);
        float aAtKill = a;

        // Kill returns how many tweens it stopped, which is why the repeated kill at the end gives
        // 0.
        Assert.Equal(1, Tween.Kill("fade"));
        Assert.Equal(1, Tween.Kill(o.Transform));
        Frames(10);

        Assert.Equal(aAtKill, a);
        Assert.Equal(new[] { "killed", "b" }, journal);
        Assert.Equal(1f, b);
        Assert.Equal(0, Tween.Kill("fade"));
    }

    [Fact]
    public void KillWithCompleteAndCompleteJumpToTheEnd()
    {
        float a = 0f, b = 0f;
        Tween.To(() => a, x => a = x, 5f, 1f).SetId("x").OnComplete(() => journal.Add("a"));
        Tween.To(() => b, x => b = x, 7f, 1f).SetId("y").OnComplete(() => journal.Add("b"));
        Frames(1);
        // Both calls put the end value in place and run OnComplete right away, without another
        // frame.
        Tween.Kill("x", complete: true);
        Tween.Complete("y");
        Assert.Equal((5f, 7f), (a, b));
        Assert.Equal(new[] { "a", "b" }, journal);
        Assert.False(Tween.IsTweening("y"));
    }

    [Fact]
    public void YoyoLoopsGoBackAndForthAndReportEveryLeg()
    {
        float v = 0f;
        // Three legs of four frames go up, down and up, so the odd count ends on 1. OnStepComplete
        // runs for the last leg too, ahead of OnComplete.
        Tween.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(3, LoopType.Yoyo)
            .OnStepComplete(() => journal.Add($"leg@{v}")).OnComplete(() => journal.Add("done"));
        var seen = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            Frames(1);
            seen.Add(v);
        }

        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0.25f, 0.5f, 0.75f, 1f }, seen);
        Assert.Equal(new[] { "leg@1", "leg@0", "leg@1", "done" }, journal);
    }

    [Fact]
    public void RestartLoopsOfASequenceRunTheCallbacksEveryLoop()
    {
        float v = 0f;
        // One loop is two frames long. The callback sits at its end and must see v at 1 before the
        // next loop starts again from 0, which gives 0.5 in frame 3.
        Tween.NewSequence().Append(Tween.To(() => v, x => v = x, 1f, 0.25f).SetEase(Ease.Linear)).AppendCallback(() => journal.Add($"cb{v}"))
            .SetLoops(-1);
        Frames(2);
        Frames(1);
        Assert.Equal(0.5f, v);
        Frames(1);
        Assert.Equal(new[] { "cb1", "cb1" }, journal);
    }

    [Fact]
    public void PauseAndPlayByTargetAndUnscaledTime()
    {
        var o = new SceneObject("o");
        o.Transform.TweenPosition(new Vector3(1f, 0f, 0f), 1f).SetEase(Ease.Linear);
        float u = 0f;
        Tween.To(() => u, x => u = x, 1f, 1f).SetEase(Ease.Linear).SetUpdate(ignoreTimeScale: true);
        // At half speed two frames give the scaled tween 0.125 s, while the one that ignores the
        // time scale gets the full 0.25 s.
        Time.TimeScale = 0.5f;
        Frames(2);
        Assert.Equal(0.125f, o.Transform.Position.X, 4);
        Assert.Equal(0.25f, u, 4);
        Assert.Equal(1, Tween.Pause(o.Transform));
        Frames(2);
        Assert.Equal(0.125f, o.Transform.Position.X, 4);
        Tween.Play(o.Transform);
        // The paused frames are not caught up: the movement goes on from 0.125 to 0.25.
        Frames(2);
        Assert.Equal(0.25f, o.Transform.Position.X, 4);
    }

    [Fact]
    public void RotationByTheShortPathOrAddedToTheCurrent()
    {
        var fast = new SceneObject("fast");
        fast.Transform.LocalEulerAngles = new Vector3(0f, 0f, 350f);
        // From 350 to 10 the short way is 20 degrees up through 360, so halfway is 0 and not 180.
        // The relative turn adds -90 to 30: -15 halfway, read back as 345, and -60 at the end,
        // read back as 300.
        fast.Transform.TweenLocalRotateZ(10f, 1f).SetEase(Ease.Linear);
        var relative = new SceneObject("relative");
        relative.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        relative.Transform.TweenLocalRotateZ(-90f, 1f, RotateMode.Relative).SetEase(Ease.Linear);
        Frames(4);
        Assert.Equal(0f, Math.Abs(MathX(fast.Transform.LocalEulerAngles.Z)), 2);
        Assert.Equal(345f, relative.Transform.LocalEulerAngles.Z, 2);
        Frames(4);
        Assert.Equal(10f, fast.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(300f, relative.Transform.LocalEulerAngles.Z, 2);
    }

    /// <summary>
    /// Gives the angle as a signed difference from 0, so that 359.999 counts as close to 0 too. The
    /// namespace is spelled out because this method hides the class of the same name.
    /// </summary>
    private static float MathX(float degrees) => Engine.Mathematics.MathX.DeltaAngle(0f, degrees);

    [Fact]
    public void RelativeSpeedBasedAndFromTweens()
    {
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(1f, 0f, 0f);
        // SetRelative makes the end 1 + 2 = 3, and SetSpeedBased makes the 4 a speed, so the move
        // lasts 0.5 s.
        o.Transform.TweenPosition(new Vector3(2f, 0f, 0f), 4f).SetRelative().SetSpeedBased().SetEase(Ease.Linear);
        var s = new SceneObject("s");
        // From swaps the ends: the scale starts at the given 0 and returns to the 1 it had.
        s.Transform.TweenLocalScale(0f, 0.5f).From().SetEase(Ease.Linear);
        Assert.Equal(Vector3.Zero, s.Transform.LocalScale); // a from-tween shows its start at once
        Frames(2);
        Assert.Equal(2f, o.Transform.Position.X, 4); // 4 units per second for 0.25 s
        Assert.Equal(0.5f, s.Transform.LocalScale.X, 4);
        Frames(2);
        Assert.Equal(3f, o.Transform.Position.X, 4);
        Assert.Equal(Vector3.One, s.Transform.LocalScale);
    }

    [Fact]
    public void ARoutineWaitsForATweenAndADestroyedTargetEndsItsTweensQuietly()
    {
        var o = new SceneObject("o");
        var host = o.AddComponent<RoutineHost>();
        Tween tween = o.Transform.TweenLocalScale(2f, 0.5f);
        host.StartRoutine(WaitThenLog(tween));
        Frames(3);
        Assert.Empty(journal);
        Frames(2); // completes in the 4th frame's tween step; the routine resumes in the next frame
        Assert.Equal(new[] { "resumed" }, journal);

        var doomed = new SceneObject("doomed");
        doomed.Transform.TweenLocalScale(2f, 1f).OnComplete(() => journal.Add("never"));
        // Ten frames outlast the 1 s tween, so one that outlived its object would have written to
        // the journal.
        EngineObject.Destroy(doomed);
        Frames(10);
        Assert.Equal(new[] { "resumed" }, journal);
        Assert.Empty(TweenSystem.Current.Active);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheFrameGoesOn()
    {
        float v = 0f;
        Tween.To(() => v, x => v = x, 1f, 0.125f).OnComplete(() => throw new InvalidOperationException("boom"));
        // This getter throws when the start value is read. The tween would last 1 s, so an empty
        // active list after one frame shows that it was dropped.
        Tween.To(() => throw new InvalidOperationException("no getter"), _ => { }, 1f, 1f);
        Frames(1);
        Assert.Equal(1f, v);
        Assert.True(game.LogContains("boom"));
        Assert.True(game.LogContains("start value could not be read"));
        Assert.Empty(TweenSystem.Current.Active);
    }

    private IEnumerator WaitThenLog(Tween tween)
    {
        yield return tween.WaitForCompletion();
        journal.Add("resumed");
    }

    /// <summary>
    /// StartRoutine is called on a component, so the test needs a Behaviour even though this one
    /// adds nothing.
    /// </summary>
    private sealed class RoutineHost : Behaviour
    {
    }
}
