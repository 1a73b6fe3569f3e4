/*
 * Checks the timing rules of CoroutineManager and the CoroutineRunner routines by recording in
 * which frame each action runs. Every test has its own BridgeGame without an application object,
 * hands work to the manager, steps a chosen number of frames, then compares the journal. Entries
 * have the form label@frame, so one comparison covers both order and timing. Work started through
 * DoAction may run before the first step, while queued work waits for a step.
 */
using Engine.Timing;
using PetHouse.Framework;
using Xunit;

namespace PetHouse.Tests.Framework;

public sealed class ActionRunnerTests : IDisposable
{
    private readonly BridgeGame bridge = new(withApplication: false);
    private readonly List<string> journal = new();

    public void Dispose() => bridge.Dispose();

    private static CoroutineManager Manager => CoroutineManager.Instance;

    /// <summary>
    /// Time.FrameCount is read when the returned action runs, not when Note is called, so the label
    /// carries the frame of execution.
    /// </summary>
    private Action Note(string label) => () => journal.Add($"{label}@{Time.FrameCount}");

    [Fact]
    public void OneQueueAdvancesOneActionPerFrameAndSeparateQueuesAdvanceSideBySide()
    {
        // Expected frames are relative to this one: a1, b1 and c1 share frame + 1, while a2 and a3
        // wait behind a1 for frames + 2 and + 3. The fourth step shows that nothing runs twice.
        int frame = Time.FrameCount;
        foreach (string label in new[] { "a1", "a2", "a3" })
        {
            Manager.QueueAction("a", Note(label));
        }

        Manager.QueueAction("b", Note("b1"));
        Manager.QueueAction("c", Note("c1"));
        bridge.Step(4);

        Assert.Equal(
            new[] { $"a1@{frame + 1}", $"b1@{frame + 1}", $"c1@{frame + 1}", $"a2@{frame + 2}", $"a3@{frame + 3}" },
            journal);
    }

    [Fact]
    public void ImmediateActionsAllRunThisFrameAlsoThoseTheyQueue()
    {
        // Queued first but expected last: immediate actions run ahead of named queues within a
        // frame. The action queued from inside "outer" lands behind "second", yet still runs in
        // frame 1.
        Manager.QueueAction("named", Note("named"));
        Manager.ImmediateAction(() =>
        {
            Note("outer")();
            Manager.ImmediateAction(Note("inner"));
        });
        Manager.ImmediateAction(Note("second"));
        bridge.Step();

        Assert.Equal(new[] { "outer@1", "second@1", "inner@1", "named@1" }, journal);
    }

    [Fact]
    public void AFailingActionIsLoggedAndTheQueueGoesOn()
    {
        // The throwing action uses up frame 1, so "next" runs in frame 2 instead of moving
        // forward.
        Manager.QueueAction("q", () => throw new InvalidOperationException("bad action"));
        Manager.QueueAction("q", Note("next"));
        bridge.Step(2);

        Assert.Equal(new[] { "next@2" }, journal);
        Assert.True(bridge.Game.LogContains("bad action"));
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("missing")]
    public void ClearingAQueueThatIsNotThereChangesNothing(string? name)
    {
        Manager.QueueAction("kept", Note("kept"));
        Manager.ClearQueue(name);
        bridge.Step();

        Assert.Equal(new[] { "kept@1" }, journal);
    }

    [Fact]
    public void ClearingAQueueDropsItsPendingActions()
    {
        Manager.QueueAction("q", Note("one"));
        Manager.QueueAction("q", Note("two"));
        // One step runs "one" only. "two" is still pending when the queue is cleared, so the
        // second step adds nothing.
        bridge.Step();
        Manager.ClearQueue("q");
        bridge.Step();

        Assert.Equal(new[] { "one@1" }, journal);
    }

    [Fact]
    public void ActionsOneByOneRunAFrameApartIncludingOnesAppendedWhileRunning()
    {
        var actions = new List<Action?>();
        actions.Add(() =>
        {
            Note("first")();
            // The list grows while it is being worked through, so the routine must look at its
            // current length each time; a foreach over the list would throw after this change.
            actions.Add(Note("appended"));
        });
        // A null entry runs nothing but still costs its frame: first at 0, null at 1, third at 2,
        // appended at 3.
        actions.Add(null);
        actions.Add(Note("third"));
        Manager.DoAction(actions);
        bridge.Step(4);

        Assert.Equal(new[] { "first@0", "third@2", "appended@3" }, journal);
    }

    [Fact]
    public void AnEmptyListEndsAtOnce()
    {
        Manager.DoAction(new List<Action?>());
        bridge.Step();

        Assert.Empty(journal);
    }

    [Fact]
    public void DelayedRoutinesWaitGameSeconds()
    {
        // The first action of a delayed routine runs inside the DoAction call, hence x@0 and a@0;
        // only what follows waits.
        Manager.DoActionWithDelay(new List<Action?> { Note("x"), Note("y") }, 0.5f);
        Manager.DoAction(CoroutineRunner.DelayBetweenActions(Note("a"), 0.25f, Note("b")));
        Manager.DoAction(CoroutineRunner.ActionAfterDelay<string>(s => journal.Add(s + "@" + Time.FrameCount), 0.375f, "para"));
        bridge.StepSeconds(1f);

        // A 64th of a second a frame: b after 0.25 s, para after 0.375 s, y after 0.5 s.
        Assert.Equal(new[] { "x@0", "a@0", "b@16", "para@24", "y@32" }, journal);
    }

    [Fact]
    public void ARepeatedPredicateThatSaysStopAtOnceRunsOnceAfterOneInterval()
    {
        int calls = 0;
        int at = -1;
        // The interval passes before the first call: 0.5 s at 64 frames a second is frame 32. Two
        // seconds are stepped so that further calls would show up if returning false did not stop
        // the routine.
        Manager.DoAction(CoroutineRunner.InfiniteDoOneAction(() =>
        {
            calls++;
            at = Time.FrameCount;
            return false;
        }, 0.5f));
        bridge.StepSeconds(2f);

        Assert.Equal(1, calls);
        Assert.Equal(32, at);
    }

    [Fact]
    public void AnEveryFramePredicateRunsEachFrameUntilItSaysStop()
    {
        var frames = new List<int>();
        Manager.DoAction(CoroutineRunner.EveryFrameDoOneAction(() =>
        {
            frames.Add(Time.FrameCount);
            // Returns true for counts 1 and 2 and false at 3, so the third call is the last
            // although six frames are stepped. The first call comes in frame 1, not in the frame
            // of DoAction.
            return frames.Count < 3;
        }));
        bridge.Step(6);

        Assert.Equal(new[] { 1, 2, 3 }, frames);
    }

    [Fact]
    public void TheWebLoaderHandsOverFinishedAndFailedLoads()
    {
        string path = Path.Combine(bridge.Game.DataRoot, "note.txt");
        File.WriteAllText(path, "hello");
        var loads = new List<WebLoad>();
        Manager.DoAction(CoroutineRunner.WWWLoader(new Uri(path).AbsoluteUri, loads.Add));
        Manager.DoAction(CoroutineRunner.WWWLoader("http://127.0.0.1:9/none", loads.Add));

        // The refused connection is answered on a worker thread: give it real time.
        for (int i = 0; i < 400 && loads.Count < 2; i++)
        {
            bridge.Step();
            Thread.Sleep(5);
        }

        // The index checks below rely on the file load being handed over before the refused one. A
        // failed load still arrives, with an error and an empty byte array rather than null.
        Assert.Equal(2, loads.Count);
        Assert.Equal(("hello", null), (loads[0].Text, loads[0].Error));
        Assert.NotNull(loads[1].Error);
        Assert.Empty(loads[1].Bytes);
    }

    [Fact]
    public void AfterDisposeTheRunnerIsGoneAndWorkIsDroppedWithALogLine()
    {
        CoroutineRunner runner = Manager.Runner;
        Assert.Equal(CoroutineManager.RunnerName, runner.SceneObject.Name);
        Manager.Dispose();
        // The runner counts as destroyed once this frame has passed.
        bridge.Step();
        Manager.QueueAction("q", Note("late"));
        bridge.Step();

        // The local still holds a reference, so this goes through the type's own == operator,
        // which treats a destroyed object as null; a plain reference check would fail.
        Assert.True(runner == null);
        Assert.Empty(journal);
        Assert.True(bridge.Game.LogContains("the runner is gone"));
    }
}
