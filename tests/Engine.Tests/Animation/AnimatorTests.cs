/*
 * Tests how an Animator moves between the states of its controller, fires clip events and obeys
 * parameters, and how LegacyAnimation plays clips by name. The Animator tests call Make, which
 * puts an Animator running BoardGraph beside a Board on one object; clip events reach the Board's
 * handlers, and the tests compare its Calls with the time stepped. Time is advanced with
 * game.Step, so an expected state follows from the number of frames times Frame.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    // A coarse binary fraction: sums are exact and a clip runs out in a few frames.
    private const float Frame = 0.125f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts its own harness
    /// and Dispose ends it.
    /// </summary>
    private readonly EngineHarness game = EngineHarness.Start();

    public AnimatorTests() => game.BuildScene("S", _ => { });

    public void Dispose() => game.Dispose();

    /// <summary>A skateboard: idle loops; "trickNum" picks a trick; "skate_end" ends back in idle.</summary>
    private static AnimatorController BoardGraph()
    {
        var idle = new AnimationClip("idle", 1f, loop: true).AddEvent(1f, "IdleCycleCompleted");
        // At 0.125 s a frame the clip lasts 4 frames and its event falls on the second.
        var trick = new AnimationClip("trick1", 0.5f).AddEvent(0.25f, "ChangeWheelDirection", -1);
        var end = new AnimationClip("skate_end", 0.5f).AddEvent(0.5f, "EndAnimationCompleted");
        var controller = new AnimatorController("board")
            .AddParameter("trickNum", AnimatorParameterType.Int)
            .AddParameter("stop", AnimatorParameterType.Trigger);
        AnimatorLayer layer = controller.AddLayer("Base");
        // With null for the exit time the condition alone decides, so idle can be left in
        // mid-cycle.
        layer.AddState("idle", idle).AddTransition("trick1", null, new AnimatorCondition("trickNum", AnimatorConditionMode.Equals, 1));
        // The exit time counts in clip lengths, not seconds: 1 is the end of the 0.5 s clip,
        // reached after 4 frames rather than 8.
        layer.AddState("trick1", trick).AddTransition("idle", 1f);
        layer.AddState("skate_end", end);
        layer.AddState("empty", null);
        layer.AddAnyStateTransition("skate_end", new AnimatorCondition("stop", AnimatorConditionMode.If));
        return controller;
    }

    /// <summary>
    /// The Board must sit on the Animator's own object, as that is where the clip events find their
    /// handlers.
    /// </summary>
    private (Animator Animator, Board Board) Make()
    {
        var o = new SceneObject("board");
        var board = o.AddComponent<Board>();
        var animator = o.AddComponent<Animator>();
        animator.Controller = BoardGraph();
        return (animator, board);
    }

    [Fact]
    public void StatesPlayByNameAndTheCurrentNameIsReadable()
    {
        (Animator animator, _) = Make();
        Assert.Equal("idle", animator.GetCurrentStateName());
        animator.Play("empty");
        Assert.Equal("empty", animator.GetCurrentStateName(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("empty"));
        // An unknown name is logged and leaves the current state as it was.
        animator.Play("skate_begin");
        Assert.Equal("empty", animator.GetCurrentStateName());
        Assert.True(game.LogContains("has no state 'skate_begin'"));
    }

    [Fact]
    public void ParametersDriveTransitionsAndTriggersAreConsumed()
    {
        (Animator animator, Board board) = Make();
        game.Step(1, Frame);
        animator.SetInteger("trickNum", 1);
        game.Step(1, Frame);
        Assert.Equal("trick1", animator.GetCurrentStateName());
        // Cleared while the trick still plays, so that the return to idle does not start it again.
        animator.SetInteger("trickNum", 0);
        game.Step(3, Frame);
        Assert.Equal("trick1", animator.GetCurrentStateName()); // waits for its exit time
        Assert.Equal(new[] { "ChangeWheelDirection(-1)" }, board.Calls);
        game.Step(1, Frame);
        Assert.Equal("idle", animator.GetCurrentStateName());

        animator.SetTrigger("stop");
        game.Step(1, Frame);
        Assert.Equal("skate_end", animator.GetCurrentStateName());
        Assert.False(animator.GetBool("stop"));
        game.Step(4, Frame);
        Assert.Equal(new[] { "ChangeWheelDirection(-1)", "EndAnimationCompleted" }, board.Calls);

        animator.SetInteger("speed", 3);
        Assert.True(game.LogContains("Parameter 'speed' does not exist."));
    }

    [Fact]
    public void LoopingClipEventsFireEachCycleAndStopPlaybackHolds()
    {
        (Animator animator, Board board) = Make();
        // 16 frames are 2 s, two cycles of the 1 s idle clip, whose event sits at the very end of
        // the cycle.
        game.Step(16, Frame);
        Assert.Equal(2, board.Calls.Count(c => c == "IdleCycleCompleted"));
        animator.StopPlayback();
        game.Step(16, Frame);
        Assert.Equal(2, board.Calls.Count(c => c == "IdleCycleCompleted"));
        // Playback is started again below, so from here it is the disabled component that must
        // keep the count at 2.
        animator.Enabled = false;
        animator.StartPlayback();
        game.Step(16, Frame);
        Assert.Equal(2, board.Calls.Count(c => c == "IdleCycleCompleted"));
    }

    [Fact]
    public void TheLegacyPlayerPlaysAClipByNameAtASpeed()
    {
        var o = new SceneObject("curtain");
        var player = o.AddComponent<LegacyAnimation>();
        player.AddClip(new AnimationClip("open", 1f));
        player.AddClip(new AnimationClip("wave", 0.5f, loop: true));
        Assert.False(player.IsPlaying);

        Assert.True(player.Play("open"));
        // Set after Play, the speed still applies to the running clip: 3 frames cover 0.375 * 2 =
        // 0.75 s of it, and the fourth reaches its end at 1 s.
        player["open"]!.Speed = 2f;
        game.Step(3, Frame);
        Assert.True(player.IsPlayingClip("open"));
        game.Step(1, Frame);
        Assert.False(player.IsPlaying);

        player.Play("wave");
        game.Step(20, Frame);
        Assert.True(player.IsPlayingClip("wave"));
        player.Stop();
        Assert.False(player.IsPlaying);
        Assert.False(player.Play("close"));
    }

    /// <summary>
    /// Records each event as text. Handlers are matched by name, so renaming one means changing its
    /// AddEvent call in BoardGraph too.
    /// </summary>
    private sealed class Board : Behaviour
    {
        public List<string> Calls { get; } = new();

        [MessageHandler]
        private void ChangeWheelDirection(int direction) => Calls.Add($"ChangeWheelDirection({direction})");

        [MessageHandler]
        private void EndAnimationCompleted() => Calls.Add("EndAnimationCompleted");

        [MessageHandler]
        private void IdleCycleCompleted() => Calls.Add("IdleCycleCompleted");
    }
}
