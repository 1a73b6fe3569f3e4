/*
 * Checks that BoneFollowerEx keeps an object on a skeleton's bone. Skeleton and Follower build the
 * pair, the tests set the follow flags and step the harness, and the result is read from the
 * follower's transform. A follower parented to the skeleton takes the bone's local values, while
 * one parented elsewhere takes its world point and turn. The last tests cover a bone that does not
 * exist and a skeleton that is missing, rebuilt or destroyed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Skeletal;
using Engine.Testing;
using PetHouse.Game.House.Pets;
using Xunit;

namespace PetHouse.Tests.Game.House.Pets;

public sealed class BoneFollowerExTests : IDisposable
{
    private readonly EngineHarness harness = EngineHarness.Start();

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// The arm sits at (2, 1), turned by 30 degrees, with a y scale of 2 so that following the
    /// scale can be told from leaving it at 1. A negative armScaleX mirrors the bone, and armX
    /// moves it for the rebuild test.
    /// </summary>
    private static SkeletonDataAsset Data(float armScaleX = 1f, float armX = 2f) => SkeletonDataAsset.FromData(new SkeletonBuilder("pet")
        .Bone("root")
        .Bone("arm", "root", x: armX, y: 1f, rotation: 30f, scaleX: armScaleX, scaleY: 2f)
        .Build());

    private static SkeletonAnimation Skeleton(SkeletonDataAsset? data, Vector3 position = default)
    {
        var go = new SceneObject("pet");
        go.Transform.Position = position;
        var skeleton = go.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonDataAsset = data;
        skeleton.Initialize(true);
        return skeleton;
    }

    private static BoneFollowerEx Follower(SkeletonAnimation? skeleton, string bone, Transform? parent)
    {
        var follower = new SceneObject("hat", parent?.SceneObject).AddComponent<BoneFollowerEx>();
        follower.boneName = bone;
        follower.skeletonRenderer = skeleton;
        return follower;
    }

    /// <summary>
    /// Gives degrees counted upwards from 0, so a half turn added to 30 reads as 210 and not as
    /// -150.
    /// </summary>
    private static float TurnZ(Quaternion q) => Rotation.ToEuler(q).Z;

    [Fact]
    public void AChildOfTheSkeletonSitsOnTheBoneAndTheCustomScaleWinsEveryFrame()
    {
        // The offset of 10 shows which space is used: the hat's local x must be 2, where the world
        // value would be 12.
        SkeletonAnimation skeleton = Skeleton(Data(), new Vector3(10f, 0f, 0f));
        BoneFollowerEx follower = Follower(skeleton, "arm", skeleton.Transform);
        Transform hat = follower.Transform;
        // No frame has been stepped yet, so handing over the renderer is enough to make the
        // follower valid and to have it recognise its parent.
        Assert.True(follower.valid);
        Assert.True(follower.skeletonTransformIsParent);

        // The depth of 4 is there to be overwritten: z is followed by default and the bone lies at
        // 0. Once followZPosition is off, the same 4 survives the frame.
        hat.LocalPosition = new Vector3(0f, 0f, 4f);
        harness.Step();
        Assert.Equal(new Vector3(2f, 1f, 0f), hat.LocalPosition);
        Assert.Equal(30f, TurnZ(hat.LocalRotation), 3);
        // The arm's y scale of 2 is not taken over, because following the bone's scale has to be
        // asked for.
        Assert.Equal(Vector3.One, hat.LocalScale);

        // Other code's scale does not last; only the custom scale does.
        hat.LocalScale = new Vector3(5f);
        follower.setCustomScale(2f, 3f, 1f);
        follower.followZPosition = false;
        hat.LocalPosition = new Vector3(0f, 0f, 4f);
        harness.Step();
        Assert.Equal(new Vector3(2f, 3f, 1f), hat.LocalScale);
        Assert.Equal(new Vector3(2f, 1f, 4f), hat.LocalPosition);
    }

    /// <summary>
    /// Flipping the skeleton on x changes the sign of the follower's y scale, not of its x scale,
    /// and only while followSkeletonFlip is on.
    /// </summary>
    [Theory]
    [InlineData(1f, true, 1f)]
    [InlineData(-1f, true, -1f)]
    [InlineData(-1f, false, 1f)]
    public void TheSkeletonsFlipTurnsTheYScale(float skeletonScaleX, bool followFlip, float expectedY)
    {
        SkeletonAnimation skeleton = Skeleton(Data());
        skeleton.Skeleton!.ScaleX = skeletonScaleX;
        BoneFollowerEx follower = Follower(skeleton, "arm", skeleton.Transform);
        follower.followSkeletonFlip = followFlip;
        harness.Step();
        Assert.Equal(new Vector3(1f, expectedY, 1f), follower.Transform.LocalScale);
    }

    /// <summary>
    /// The mirroring must show up exactly once. Without the scale it becomes a half turn, 30 + 180
    /// = 210, at scale 1; with the scale followed, the turn stays 30 and the scale carries it as
    /// (-1, 2).
    /// </summary>
    [Theory]
    [InlineData(false, 210f, 1f, 1f)]
    [InlineData(true, 30f, -1f, 2f)]
    public void AMirroredBoneIsTurnedBackWhenItsScaleIsFollowed(bool followScale, float expectedTurn, float scaleX, float scaleY)
    {
        SkeletonAnimation skeleton = Skeleton(Data(armScaleX: -1f));
        BoneFollowerEx follower = Follower(skeleton, "arm", skeleton.Transform);
        follower.setBoneFollowerScale(followScale);
        harness.Step();
        Assert.Equal(expectedTurn, TurnZ(follower.Transform.LocalRotation), 3);
        Assert.Equal(new Vector3(scaleX, scaleY, 1f), follower.Transform.LocalScale);
    }

    /// <summary>
    /// The quarter turn takes the arm's (2, 1) to (-1, 2), and adding the skeleton's place (10, 5,
    /// 2) gives (9, 7, 2). The turn is 90 + 30 = 120; under a mirrored parent it becomes 180 - 120
    /// = 60.
    /// </summary>
    [Theory]
    [InlineData(false, 120f)]
    [InlineData(true, 60f)]
    public void AnObjectElsewhereTakesTheBonesWorldPointAndTurn(bool mirroredParent, float expectedTurn)
    {
        SkeletonAnimation skeleton = Skeleton(Data(), new Vector3(10f, 5f, 2f));
        skeleton.Transform.Rotation = Rotation.Euler(0f, 0f, 90f);
        var holder = new SceneObject("holder");
        if (mirroredParent)
        {
            holder.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        }

        BoneFollowerEx follower = Follower(skeleton, "arm", holder.Transform);
        Assert.False(follower.skeletonTransformIsParent);
        harness.Step();

        Vector3 at = follower.Transform.Position;
        Assert.Equal(9f, at.X, 3);
        Assert.Equal(7f, at.Y, 3);
        Assert.Equal(2f, at.Z, 3);
        Assert.Equal(expectedTurn, Rotation.ToEuler(follower.Transform.Rotation).Z, 3);

        // Without the z follow the object keeps its own depth; without rotation follow, its own turn.
        follower.followZPosition = false;
        follower.followBoneRotation = false;
        // Moves and turns the object away first, so the next frame shows which values are written:
        // x returns to 9, while z and the turn stay as set here.
        follower.Transform.Position = new Vector3(0f, 0f, -3f);
        follower.Transform.Rotation = Quaternion.Identity;
        harness.Step();
        Assert.Equal(-3f, follower.Transform.Position.Z, 3);
        Assert.Equal(9f, follower.Transform.Position.X, 3);
        Assert.Equal(Quaternion.Identity, follower.Transform.Rotation);
    }

    [Fact]
    public void AMissingBoneIsLoggedAtEachLookUpAndTheObjectStaysPut()
    {
        SkeletonAnimation skeleton = Skeleton(Data());
        BoneFollowerEx follower = Follower(skeleton, "tail", skeleton.Transform);
        follower.Transform.LocalPosition = new Vector3(7f, 7f, 7f);
        // The lookup is tried again in each frame as long as the bone is missing, so three frames
        // log three errors.
        harness.Step(3);
        Assert.Equal(3, harness.LogEntries.Count(e => e.Level == LogLevel.Error && e.Text.StartsWith("Bone not found: tail [hat", StringComparison.Ordinal)));
        Assert.Equal(new Vector3(7f, 7f, 7f), follower.Transform.LocalPosition);
        Assert.Null(follower.bone);

        // A failed SetBone must leave the old name in place; a successful one stores the new name,
        // and the object moves at the next frame.
        Assert.False(follower.SetBone("wing"));
        Assert.Equal("tail", follower.boneName);
        Assert.True(follower.SetBone("arm"));
        Assert.Equal("arm", follower.boneName);
        harness.Step();
        Assert.Equal(new Vector3(2f, 1f, 0f), follower.Transform.LocalPosition);
    }

    [Fact]
    public void AFollowerWaitsForAUsableSkeletonAndPicksUpARebuild()
    {
        BoneFollowerEx follower = Follower(null, "arm", null);
        harness.Step();
        Assert.False(follower.valid);

        // A renderer without skeleton data counts as unusable just like no renderer at all, so the
        // follower stays invalid and does not move.
        SkeletonAnimation skeleton = Skeleton(null);
        follower.skeletonRenderer = skeleton;
        follower.Transform.SetParent(skeleton.Transform, keepWorld: false);
        harness.Step();
        Assert.False(follower.valid);
        Assert.Equal(Vector3.Zero, follower.Transform.LocalPosition);

        // The data arrives: the next frame re-initialises, the one after follows.
        skeleton.SkeletonDataAsset = Data();
        skeleton.Initialize(true);
        harness.Step(2);
        Assert.True(follower.valid);
        Assert.Equal(new Vector3(2f, 1f, 0f), follower.Transform.LocalPosition);

        // A rebuild hands over the new skeleton's bone at once.
        skeleton.SkeletonDataAsset = Data(armX: 5f);
        skeleton.Initialize(true);
        // No frame has run since the rebuild. Keeping the old bone would tie the follower to a
        // skeleton that is no longer shown.
        Assert.Same(skeleton.Skeleton!.FindBone("arm"), follower.bone);
        harness.Step();
        Assert.Equal(new Vector3(5f, 1f, 0f), follower.Transform.LocalPosition);

        // A destroyed skeleton leaves the follower waiting, not failing.
        EngineObject.Destroy(skeleton);
        harness.Step(2);
        Assert.False(follower.valid);
        // Covers the whole test: waiting for a skeleton is silent, and only a missing bone is an
        // error.
        Assert.DoesNotContain(harness.LogEntries, e => e.Level == LogLevel.Error);
    }
}
