/*
 * Checks playback through AnimationState: queueing, looping, events, time scales, mixing out,
 * reuse of entries, and the pose put on a skeleton. The constructor reads one SkeletonData, makes
 * a skeleton with the "cat" skin, and hooks the state's Start, Complete, End and Event to the
 * journal. Run drives the time by calling Update and then Apply at each step, after which tests
 * read the journal, the entries, or the bones and slots. The allocation tests make states of their
 * own, because the journal's handlers build strings and would spoil the count.
 */
using Engine.Skeletal;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Skeletal;

public sealed class AnimationStateTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();
    private readonly SkeletonData data = SkeletonJson.Read(PetSkeleton.Json)!;
    private readonly List<string> journal = new();
    private readonly Skeleton skeleton;
    private readonly AnimationState state;

    public AnimationStateTests()
    {
        skeleton = new Skeleton(data);
        skeleton.SetSkin("cat");
        skeleton.SetSlotsToSetupPose();
        state = new AnimationState(new AnimationStateData(data));
        state.Start += e => journal.Add($"start {e}");
        state.Complete += e => journal.Add($"complete {e}");
        state.End += e => journal.Add($"end {e}");
        state.Event += (e, ev) => journal.Add($"event {ev.Data.Name}:{ev.Int} in {e}");
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The default step of 0.125 s is exact in binary, so sums of steps reach times such as 0.5 s
    /// without rounding error. Update has to come first: Apply then poses the skeleton at the time
    /// just reached.
    /// </summary>
    private void Run(int steps, float step = 0.125f)
    {
        for (int i = 0; i < steps; i++)
        {
            state.Update(step);
            state.Apply(skeleton);
        }
    }

    [Fact]
    public void AQueuedAnimationStartsWhenTheCurrentOneCompletes()
    {
        TrackEntry click = state.SetAnimation(0, "click", false)!.Value;
        TrackEntry idle = state.AddAnimation(0, "idle", true, 0f)!.Value;
        // A delay of 0 means "after the current one": the entry receives the 0.5 s that click
        // lasts as its delay.
        Assert.Equal(0.5f, idle.Delay);
        Assert.Equal(idle, click.Next);
        // Three steps reach 0.375 s, just short of the end; the fourth reaches 0.5 s, where click
        // completes and idle takes over in the same step.
        Run(3);
        Assert.Equal(click, state.GetCurrent(0));
        Assert.False(click.IsComplete);

        Run(1);
        Assert.True(click.IsComplete);
        Assert.Equal(idle, state.GetCurrent(0));
        Assert.Equal(new[] { "start click", "complete click", "end click", "start idle" }, journal);
    }

    [Fact]
    public void LoopsCompleteEachTimeAndEventsFireOncePerPass()
    {
        TrackEntry idle = state.SetAnimation(0, "idle", true)!.Value;
        int entryCompletes = 0;
        idle.Complete += _ => entryCompletes++;
        Run(20); // 2.5 s
        // One pass of idle takes 1 s, so 2.5 s hold completions at 1 and 2 s, and "step" events at
        // 0.5, 1.5 and 2.5 s. The last event lies exactly on the final step and still has to fire.
        Assert.Equal(2, entryCompletes);
        Assert.Equal(3, journal.Count(j => j == "event step:1 in idle"));
        Assert.Equal(2, journal.Count(j => j == "complete idle"));
        Assert.Equal(0.5f, idle.AnimationTime, 4);
        Assert.Equal(20f, skeleton.FindBone("head")!.Rotation, 3);
    }

    [Fact]
    public void AnEventHandlerThatAdvancesTheStateAgainLosesNoEventOfTheOuterPass()
    {
        state.SetAnimation(0, "idle", true);
        bool nested = false;
        // The flag limits the nested advance to one. Without it, each event raised by the inner
        // Update would advance the state again without end.
        state.Event += (_, _) =>
        {
            if (!nested)
            {
                nested = true;
                state.Update(1f);
            }
        };
        state.Update(2.5f); // three passes at once, and one more from inside the first event
        // The outer update passes the events at 0.5, 1.5 and 2.5 s, and the nested second adds the
        // one at 3.5 s. Apply is not called, so the events come from Update alone.
        Assert.Equal(4, journal.Count(j => j == "event step:1 in idle"));
    }

    [Fact]
    public void TimeScalesOfTheStateAndTheEntryMultiply()
    {
        TrackEntry click = state.SetAnimation(0, "click", false)!.Value;
        click.TimeScale = 2f;
        state.TimeScale = 0.5f;
        Run(1);
        // The first step adds 0.125 × 0.5 × 2 = 0.125 s. With the entry at 4, the second adds
        // 0.125 × 0.5 × 4 = 0.25 s, which makes 0.375 s.
        Assert.Equal(0.125f, click.TrackTime, 5);
        click.TimeScale = 4f;
        Run(1);
        Assert.Equal(0.375f, click.TrackTime, 5);
    }

    [Fact]
    public void ApplyPosesBonesAndSlotsAtTheEntrysTime()
    {
        state.SetAnimation(0, "click", false);
        Run(1);
        Bone body = skeleton.FindBone("body")!;
        Assert.Equal(1.25f, body.Y, 4);
        Assert.Equal(1.25f, body.ScaleX, 4);
        // Attachments switch at their key and are not blended: closed at 0.125 s, open again
        // exactly at 0.25 s.
        Assert.Equal("eyes_closed", skeleton.FindSlot("eyes")!.Attachment!.Name);
        Run(1);
        Assert.Equal("eyes", skeleton.FindSlot("eyes")!.Attachment!.Name);
        Run(4); // held at the end
        Assert.Equal(2f, body.Y, 4);
    }

    [Fact]
    public void OneAnimationCanBeAppliedAtAnyTimeWithItsEvents()
    {
        SkeletalAnimation hatch = data.FindAnimation("hatch")!;
        var events = new List<SkeletonEvent>();
        // The two times are the one already passed and the one to pose at; events lying between
        // them are added to the list. No AnimationState takes part.
        hatch.Apply(skeleton, 0f, 0.5f, false, events, 1f, MixBlend.Setup, MixDirection.In);
        Assert.Null(skeleton.FindSlot("crack")!.Attachment);
        Assert.Equal(0.5f, skeleton.FindSlot("crack")!.Color.A, 2);
        hatch.Apply(skeleton, 0.5f, 0.75f, false, events, 1f, MixBlend.Setup, MixDirection.In);
        Assert.Equal("crack1", skeleton.FindSlot("crack")!.Attachment!.Name);

        SkeletalAnimation idle = data.FindAnimation("idle")!;
        events.Clear();
        idle.Apply(skeleton, 0.25f, 2.75f, true, events); // passes the steps at 0.5, 1.5 and 2.5
        Assert.Equal(new[] { "step", "step", "step" }, events.Select(e => e.Data.Name));
        Assert.Equal(10f, skeleton.FindBone("head")!.Rotation, 3); // 2.75 wraps to 0.75, halfway back from 20
    }

    [Fact]
    public void EmptyAnimationsAndClearingEndTheEntries()
    {
        TrackEntry idle = state.SetAnimation(0, "idle", true)!.Value;
        idle.End += _ => journal.Add("idle's own end");
        TrackEntry empty = state.SetEmptyAnimation(0, 0.25f);
        Assert.True(empty.IsEmptyAnimation);
        Assert.False(idle.IsEmptyAnimation);
        // The replaced idle stays attached as MixingFrom during the mix of 0.25 s, which two steps
        // of 0.125 s complete.
        Assert.Equal(idle, empty.MixingFrom);
        Run(2);
        Assert.Null(empty.MixingFrom);
        Assert.Contains("complete <empty>", journal);

        // Track 1 has nothing playing, so this entry becomes current and reports its start at
        // once, with no Update in between, and keeps the delay it was given.
        TrackEntry queued = state.AddEmptyAnimation(1, 0f, 0.5f);
        Assert.Equal(0.5f, queued.Delay);
        state.ClearTrack(0);
        Assert.Null(state.GetCurrent(0));
        // An entry's own End handler runs before the state's. The end of idle also comes before
        // the start of the empty animation, although idle was still being mixed out after that.
        Assert.Equal(new[] { "start idle", "idle's own end", "end idle", "start <empty>", "complete <empty>", "start <empty>", "end <empty>" }, journal);
        // An unknown name changes nothing on the track: the result is null and the log names the
        // animation.
        Assert.Null(state.SetAnimation(0, "fly", true));
        Assert.True(game.LogContains("Animation not found: fly"));
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheOthersStillRun()
    {
        // Added after the journal's handlers. Its exception must not leave Update, nor keep the
        // queued idle from starting at 0.5 s.
        state.Complete += _ => throw new InvalidOperationException("handler broke");
        state.SetAnimation(0, "click", false);
        state.AddAnimation(0, "idle", true, 0f);
        Run(4);
        Assert.True(game.LogContains("handler broke"));
        Assert.Equal("idle", state.GetCurrent(0)!.Value.Animation.Name);
    }

    [Fact]
    public void AKeptEntryCannotChangeTheEntryThatReusesItsPlace()
    {
        TrackEntry old = state.SetAnimation(0, "click", false)!.Value;
        int oldEnds = 0;
        old.End += _ => oldEnds++;
        // Replacing click ends the first entry and frees its place, which the third SetAnimation
        // can then take over.
        state.SetAnimation(0, "idle", true);
        TrackEntry reused = state.SetAnimation(0, "click", false)!.Value;

        // The holder of the ended entry sets and subscribes; none of it reaches the live one.
        old.TimeScale = 5f;
        old.Loop = true;
        old.Complete += _ => journal.Add("stale handler ran");
        Run(4);
        // The kept value knows that its entry has ended, and it differs from the live one even
        // though both play click.
        Assert.False(old.IsLive);
        Assert.True(old.IsComplete);
        Assert.NotEqual(old, reused);
        Assert.Equal(1f, reused.TimeScale);
        Assert.False(reused.Loop);
        Assert.Equal(1, oldEnds);
        Assert.DoesNotContain("stale handler ran", journal);
        Assert.Contains("complete click", journal);
    }

    [Fact]
    public void ChangingAnimationsAllocatesNothingOnceWarm()
    {
        var quiet = new AnimationState(new AnimationStateData(data));
        void Churn(int times)
        {
            for (int i = 0; i < times; i++)
            {
                quiet.SetAnimation(0, i % 2 == 0 ? "click" : "idle", true);
                quiet.AddAnimation(0, "idle", true, 0.1f);
                quiet.Update(0.125f);
                quiet.Apply(skeleton);
            }
        }

        // Warming up lets the state's storage grow to its working size and the code get compiled,
        // so the 200 measured rounds show only what each change costs. The counter covers the
        // current thread alone.
        Churn(50);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Churn(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AnimationsSetFromACompleteHandlerReuseTheStatesEntries()
    {
        var chained = new AnimationState(new AnimationStateData(data));
        var played = new List<string>();
        // Declared ahead of Next because the handler and Next refer to each other. It is assigned
        // before the first call of Next and then shared by the entries, so no new delegate is made
        // per animation.
        Action<TrackEntry>? onComplete = null;
        void Next(string name)
        {
            TrackEntry entry = chained.SetAnimation(0, name, false)!.Value;
            entry.Complete += onComplete;
        }

        onComplete = e =>
        {
            // Stops at eight names so that the list does not grow in the measured part; the 80
            // warm-up steps, 10 s, bring more completions than that.
            if (played.Count < 8)
            {
                played.Add(e.Animation.Name);
            }

            Next(e.Animation.Name == "click" ? "idle" : "click");
        };

        void Play(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                chained.Update(0.125f);
                chained.Apply(skeleton);
            }
        }

        Next("click");
        Play(80);
        Assert.Equal(new[] { "click", "idle", "click", "idle" }, played.Take(4));

        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(400);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData("the skin's entry replaced")]
    [InlineData("the entry removed, the default skin holding one")]
    [InlineData("another skin")]
    [InlineData("another default skin")]
    public void AKeyedAttachmentIsLookedUpAgainWhenTheSkinsChange(string change)
    {
        // The click keeps the eyes closed for its first quarter second, set again at every frame.
        // Skins made beforehand: only the switch to them comes after the first look-up.
        Slot eyes = skeleton.FindSlot("eyes")!;
        // The one attachment that each case must end up showing, whichever skin supplies it.
        var drawn = new RegionAttachment("eyes_closed");
        var other = new Skin("own");
        other.SetAttachment(eyes.Index, "eyes_closed", drawn);
        state.SetAnimation(0, "click", false);
        // Makes the first look-up, from the "cat" skin. A result remembered from it must not
        // survive the change below. The test spends at most 0.15 s in total, well within the time
        // the eyes are closed.
        Run(1, 0.05f);
        Assert.Same(skeleton.GetAttachment(eyes.Index, "eyes_closed"), eyes.Attachment);

        switch (change)
        {
            case "the skin's entry replaced":
                skeleton.Skin!.SetAttachment(eyes.Index, "eyes_closed", drawn);
                break;
            case "the entry removed, the default skin holding one":
                // The default skin receives its entry before the other is removed, so the look-up
                // has something to fall back to.
                data.DefaultSkin!.SetAttachment(eyes.Index, "eyes_closed", drawn);
                skeleton.Skin!.RemoveAttachment(eyes.Index, "eyes_closed");
                break;
            case "another skin":
                skeleton.SetSkin(other);
                break;
            case "another default skin":
                skeleton.Skin!.RemoveAttachment(eyes.Index, "eyes_closed");
                // With the entry gone from the current skin, this step repeats the look-up while
                // the old default skin is still in place, so the switch on the next line has to be
                // noticed by itself.
                Run(1, 0.05f);
                data.DefaultSkin = other;
                break;
        }

        // Emptied so that the assertion can pass only if the next step sets the attachment again.
        eyes.Attachment = null;
        Run(1, 0.05f);
        Assert.Same(drawn, eyes.Attachment);
    }
}
