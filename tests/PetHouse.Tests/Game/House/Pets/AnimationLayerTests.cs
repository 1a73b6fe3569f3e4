/*
 * Checks the parts that drive a pet's animation and timing: the track controller, the list of
 * animations, the cool-down and the thought bubble. The tests share no state, as xUnit makes a new
 * instance of the class for each one and so starts and disposes a fresh EngineHarness. Time passes
 * only when a test steps that harness.
 */
using Engine.Core;
using Engine.Skeletal;
using Engine.Testing;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Room;
using PetHouse.Game.House.Timers;
using Xunit;

namespace PetHouse.Tests.Game.House.Pets;

public sealed class AnimationLayerTests : IDisposable
{
    private readonly EngineHarness harness = EngineHarness.Start();

    public void Dispose() => harness.Dispose();

    private static SkeletonAnimation Skeleton()
    {
        // Nod turns the head from 0 to 40 degrees while its setup rotation is 0, so any other
        // rotation proves that the animation was applied.
        SkeletonData data = new SkeletonBuilder("pet")
            .Bone("root")
            .Bone("head", "root", y: 1f)
            .Animation("Nod", 1f, a => a.Rotate("head", (0f, 0f), (1f, 40f)))
            .Animation("Walk", 2f)
            .Build();
        var go = new SceneObject("pet");
        var skeleton = go.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonDataAsset = SkeletonDataAsset.FromData(data);
        skeleton.Initialize(true);
        return skeleton;
    }

    [Fact]
    public void TracksAreMadeOnceQueuedSpeedAppliesToTheCurrentEntryAndResetSnapsToSetupPose()
    {
        var c = new SkeloAnimationsController(Skeleton());
        SkeloTrack track = c.GetTrack(3);
        Assert.Same(track, c.GetTrack(3));
        Assert.NotNull(track.track);
        Assert.Equal(3, track.track!.Value.TrackIndex);

        var nod = new SkeloAni(new AnimationReferenceAsset("Nod"), 0);
        TrackEntry? playing = c.PlayAni(nod, true);
        // The speed of 2 given with the queued animation lands on the entry already playing; the
        // queued entry keeps a time scale of 1.
        TrackEntry? queued = c.AddToPlaySequence(new SkeloAni(new AnimationReferenceAsset("Walk"), 0), true, 0f, 2f);
        Assert.Equal(2f, playing!.Value.TimeScale);
        Assert.Equal(1f, queued!.Value.TimeScale);
        Assert.Equal(playing, c.GetTrack(0).track);

        harness.Step(30);
        Bone head = c.skeletonAnimation!.Skeleton!.FindBone("head")!;
        Assert.NotEqual(0f, head.Rotation);
        // No frame runs between the reset and the check, so ResetTrack itself must put the bone
        // back in its setup pose.
        c.ResetTrack(c.GetTrack(0));
        Assert.Equal(0f, head.Rotation);
    }

    [Fact]
    public void RefsTakeTheNextTrackAfterTheLastOneNamed()
    {
        var c = new SkeloAnimationsController(null);
        Assert.Equal([0, 1, 2], new[] { c.AddRef((AnimationReferenceAsset?)null).ind, c.AddRef((AnimationReferenceAsset?)null).ind, c.AddRef((AnimationReferenceAsset?)null).ind });
        // An explicit index also moves the counter: after 5 the next unnamed reference gets 6, not
        // 3.
        Assert.Equal(5, c.AddRef((AnimationReferenceAsset?)null, 5).ind);
        Assert.Equal(6, c.AddRef((AnimationReferenceAsset?)null).ind);

        // Without skeleton data every call is a harmless no-op.
        Assert.Null(c.PlayAni(new SkeloAni(new AnimationReferenceAsset("Nod"), 0), true));
    }

    [Fact]
    public void ThePetListPutsEachRoleOnItsTrack()
    {
        var list = new SceneObject("list").AddComponent<AnimalAnimationsList>();
        list.Init();
        Assert.Equal(0, list.WalkLeft!.ind);
        Assert.Equal(1, list.Neutral!.ind);
        Assert.Equal(2, list.EatEnd!.ind);
        Assert.Equal(8, list.actionCommunicationEmotions.Count);
        // Membership is checked rather than one fixed animation, since the left direction has a
        // list to pick from. A direction outside that set gives null.
        Assert.Contains(list.GetAnimByDirection(Direction.Left), list.directionLeftAnim);
        Assert.Null(list.GetAnimByDirection((Direction)7));
    }

    [Fact]
    public void CooldownsBarAKindNotAnObject()
    {
        var pet = new SceneObject("pet").AddComponent<CoolDownTimer>();
        var bed1 = new SceneObject("bed1");
        // Both beds carry a FakeBed, so a cool-down started on one bars the other too, while the
        // toy, which has none, stays free.
        bed1.AddComponent<FakeBed>();
        var bed2 = new SceneObject("bed2");
        bed2.AddComponent<FakeBed>();
        var toy = new SceneObject("toy");

        pet.StartTimer(bed1, 60f);
        Assert.False(pet.IsCoolDownCompleteForObject(bed2));
        Assert.True(pet.IsCoolDownCompleteForObject(toy));

        // NaN does not reach the countdown: 2.5 seconds are assigned instead, replacing the 60
        // still running. Stepping 2.6 seconds goes just past the end.
        pet.StartTimer(bed1, float.NaN);
        Assert.Equal(2.5f, pet.assignedTime);
        harness.StepSeconds(2.6f);
        Assert.True(pet.IsCoolDownCompleteForObject(bed2));
        Assert.Equal(TimerState.None, pet.state);

        pet.StartTimer(bed1, 60f);
        pet.Reset();
        Assert.True(pet.IsCoolDownCompleteForObject(bed1));
    }

    [Fact]
    public void BubbleIconsHideByTypeAndTheGrowUpIconPulses()
    {
        var bubble = new SceneObject("bubble").AddComponent<MindBubble>();
        harness.Step();
        // A time of -1 keeps the bubble up without an end, whereas 0 below falls back on the
        // bubble's own displayTime. Growup ignores that limit and is still showing after five
        // seconds.
        bubble.Show(MindBubbleState.Sleepy, -1f);
        harness.StepSeconds(10f);
        Assert.True(bubble.IsShowing());

        bubble.Show(MindBubbleState.Happy, 0f);
        harness.StepSeconds(bubble.displayTime + 0.1f);
        Assert.False(bubble.IsShowing());

        bubble.Show(MindBubbleState.Growup, 0f);
        // Lets the bubble finish growing first; otherwise the small scales on the way up would be
        // taken as the minimum of the pulse.
        harness.StepSeconds(3f);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 120; i++)
        {
            harness.Step();
            min = MathF.Min(min, bubble.scale);
            max = MathF.Max(max, bubble.scale);
        }

        Assert.True(bubble.IsShowing());
        // The pulse has to swing between roughly 1.8 and 2.2. Bounding both ends catches a bubble
        // that stands still as well as one that swings too far.
        Assert.InRange(min, 1.7f, 1.85f);
        Assert.InRange(max, 2.15f, 2.3f);
    }
}
