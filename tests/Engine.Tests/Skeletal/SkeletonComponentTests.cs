using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Skeletal;

public sealed class SkeletonComponentTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();
    private readonly Material page = new("Skelo/Sprite/Unlit") { MainTexture = new Texture2D(64, 32, "pet") };

    public SkeletonComponentTests() => game.BuildScene("S", _ => { });

    public void Dispose() => game.Dispose();

    private SkeletonDataAsset Asset() =>
        SkeletonDataAsset.FromJson("pet", PetSkeleton.Json, 1f, new Dictionary<string, Material> { ["pet.png"] = page });

    [Fact]
    public void CopiesOfATemplateShareTheDataButEachHasItsOwnSkeletonAndTracks()
    {
        SceneObject template = SceneObject.CreateDetached("pet");
        var sa = template.AddComponent<SkeletonAnimation>();
        sa.SkeletonDataAsset = Asset();
        sa.InitialSkinName = "cat";
        sa.AnimationName = "idle";

        SkeletonAnimation a = SceneObject.Instantiate(sa);
        SkeletonAnimation b = SceneObject.Instantiate(sa);
        Assert.True(a.Valid && b.Valid);
        Assert.NotSame(a.Skeleton, b.Skeleton);
        Assert.Same(a.Skeleton!.Data, b.Skeleton!.Data);
        b.AnimationState!.SetAnimation(0, "click", false);
        game.Step(15, 1f / 60f);
        Assert.Equal("idle", a.AnimationState!.GetCurrent(0)!.Value.Animation.Name);
        Assert.Equal(0.25f, a.AnimationState.GetCurrent(0)!.Value.TrackTime, 4);
        Assert.Equal(10f, a.Skeleton.FindBone("head")!.Rotation, 2);
        Assert.Equal("click", b.AnimationState.GetCurrent(0)!.Value.Animation.Name);
    }

    /// <summary>The test skeleton on <paramref name="o"/>, in the cat skin's setup pose.</summary>
    private SkeletonAnimation Cat(SceneObject o)
    {
        var sa = o.AddComponent<SkeletonAnimation>();
        sa.SkeletonDataAsset = Asset();
        sa.Initialize(overwrite: true);
        sa.Skeleton!.SetSkin("cat");
        sa.Skeleton.SetSlotsToSetupPose();
        return sa;
    }

    [Fact]
    public void EachShownSlotDrawsItsRegionAtItsBone()
    {
        var o = new SceneObject("pet");
        o.Transform.Position = new Vector3(10f, 0f, 0f);
        SkeletonAnimation sa = Cat(o);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(10f, 0f, -10f);
        var list = new DrawList(camera);

        sa.Collect(list, camera);

        Assert.Equal(2, list.Items.Count); // body and eyes; the crack slot shows nothing
        DrawItem eyes = list.Items[1];
        Assert.Same(sa, eyes.Source);
        Assert.Same(page.MainTexture, eyes.Texture);
        Assert.Equal(new Engine.Mathematics.Rect(0.5f, 0.5f, 0.25f, 0.5f), eyes.Uv);
        Assert.Equal(new Engine.Mathematics.Rect(-0.5f, -0.25f, 1f, 0.5f), eyes.LocalRect);
        Vector3 centre = Vector3.Transform(Vector3.Zero, eyes.World);
        Assert.Equal(10f, centre.X, 4); // head bone at (0, 3) of the skeleton
        Assert.Equal(3f, centre.Y, 4);
        Assert.True(sa.Bounds.Contains(new Vector3(10f, 3f, 0f)));

        // Moved and turned after it was drawn, the region is drawn and bounded where it now is.
        var region = (RegionAttachment)sa.Skeleton!.FindSlot("eyes")!.Attachment!;
        region.X = 1f;
        region.Rotation = 90f;
        list = new DrawList(camera);
        sa.Collect(list, camera);
        DrawItem turned = list.Items[1];
        Matrix4x4 placed = Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(1f, 0f, 0f)
            * sa.Skeleton.FindSlot("eyes")!.Bone.WorldMatrix * o.Transform.LocalToWorldMatrix;
        var corners = new[] { new Vector3(-0.5f, -0.25f, 0f), new Vector3(0.5f, 0.25f, 0f), new Vector3(-0.5f, 0.25f, 0f), new Vector3(0.5f, -0.25f, 0f) };
        foreach (Vector3 c in corners)
        {
            Vector3 want = Vector3.Transform(c, placed);
            Vector3 got = Vector3.Transform(c, turned.World);
            Assert.True(Vector3.Distance(want, got) < 1e-4f, $"{c} drawn at {got}, not {want}");
        }

        Assert.Equal(corners.Max(c => Vector3.Transform(c, placed).Y), sa.Bounds.Max.Y, 4);
    }

    [Fact]
    public void ABoneFollowerStaysOnItsBone()
    {
        var o = new SceneObject("pet");
        var sa = o.AddComponent<SkeletonAnimation>();
        sa.SkeletonDataAsset = Asset();
        sa.AnimationName = "click";
        sa.Loop = false;
        sa.Initialize(overwrite: true);
        var hat = new SceneObject("hat");
        var follower = hat.AddComponent<BoneFollower>();
        follower.SkeletonAnimation = sa;
        follower.BoneName = "head";
        follower.Initialize();
        game.StepSeconds(0.5f);
        Bone head = sa.Skeleton!.FindBone("head")!;
        Assert.Equal(new Vector3(head.WorldX, head.WorldY, 0f), hat.Transform.Position);
        Assert.Equal(6f, head.WorldY, 3); // body at y 2, turned up and scaled 2: the head 2 x 2 above it
        Assert.Equal(90f, hat.Transform.EulerAngles.Z, 2);

        follower.BoneName = "tail";
        follower.Initialize();
        Assert.False(follower.Valid);
        Assert.True(game.LogContains("Bone not found: tail"));
    }

    [Fact]
    public void PartsWhollyBesideAStraightOrthographicViewAreLeftOut()
    {
        var o = new SceneObject("pet");
        SkeletonAnimation sa = Cat(o);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Aspect = 1f; // the view spans x and y from -5 to 5
        var list = new DrawList(camera);
        int Drawn(float x, float y)
        {
            o.Transform.Position = new Vector3(x, y, 0f);
            list.Clear();
            sa.Collect(list, camera);
            return list.Items.Count;
        }

        // The body spans x -1 to 1 and y 0 to 2 of the pet, the eyes x -0.25 to 0.25 and y 2.5 to 3.5.
        Assert.Equal(2, Drawn(0f, 0f));
        Assert.Equal(1, Drawn(5.5f, 0f)); // the body across the right edge, the eyes beside it
        Assert.Equal(0, Drawn(7f, 0f));
        Assert.Equal(0, Drawn(-7f, 0f));
        Assert.Equal(1, Drawn(0f, -8f)); // the body below the view, the eyes in it
        Assert.Equal(0, Drawn(0f, 9f));

        // Followed after it moved, and never for a view that is turned or in perspective.
        camera.Transform.Position = new Vector3(0f, 9f, -10f);
        Assert.Equal(2, Drawn(0f, 9f));
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        Assert.Equal(2, Drawn(40f, 0f));
        camera.Transform.Rotation = Quaternion.Identity;
        camera.Orthographic = false;
        Assert.Equal(2, Drawn(40f, 0f));
    }

    /// <summary>
    /// What a pet's pose, art or place may change between two readings of its box, each after a
    /// box read by hand and after one worked out as a frame posed the pet.
    /// </summary>
    public static TheoryData<string, bool> PoseChanges()
    {
        var data = new TheoryData<string, bool>();
        foreach (string change in new[] { "bone turned", "slot shows nothing", "region moved", "region resized", "skeleton moved", "skin changed", "setup pose" })
        {
            data.Add(change, false);
            data.Add(change, true);
        }

        return data;
    }

    private static void Change(SkeletonAnimation sa, string change)
    {
        Skeleton skeleton = sa.Skeleton!;
        switch (change)
        {
            case "bone turned":
                skeleton.FindBone("body")!.Rotation = 30f;
                skeleton.UpdateWorldTransform();
                break;
            case "slot shows nothing":
                skeleton.SetAttachment("eyes", null);
                break;
            case "region moved":
                ((RegionAttachment)skeleton.FindSlot("eyes")!.Attachment!).Y = 2f;
                break;
            case "region resized":
                var body = (RegionAttachment)skeleton.FindSlot("body")!.Attachment!;
                body.Width = 4f;
                body.UpdateOffset();
                break;
            case "skeleton moved":
                skeleton.X = 3f;
                break;
            case "skin changed":
                skeleton.SetSkin("dog");
                break;
            case "setup pose":
                sa.ClearState();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(PoseChanges))]
    public void ThePetsBoxFollowsEveryChangeOfItsPoseArtAndPlace(string change, bool posedByAFrame)
    {
        // The box is read once, then the change comes: it must be what a pet never read before finds.
        var o = new SceneObject("read");
        o.Transform.Position = new Vector3(1f, 2f, 0f);
        SkeletonAnimation read = Cat(o);
        if (change == "setup pose")
        {
            read.Skeleton!.FindBone("head")!.Rotation = 45f;
            read.Skeleton.UpdateWorldTransform();
        }

        if (posedByAFrame)
        {
            read.Update(0f);
        }

        Bounds before = read.Bounds;
        Change(read, change);

        var fresh = new SceneObject("fresh");
        fresh.Transform.Position = new Vector3(1f, 2f, 0f);
        SkeletonAnimation twin = Cat(fresh);
        Change(twin, change);

        Assert.Equal(twin.Bounds, read.Bounds);
        Assert.NotEqual(before, read.Bounds);
    }

    [Fact]
    public void APetWhollyBesideTheViewIsLeftOutAsAllItsPartsWouldBe()
    {
        // Swept across each edge of the view, flipped and not, the pet draws exactly the parts that
        // are each in view: leaving it out whole never drops a part at the edge.
        var o = new SceneObject("pet");
        SkeletonAnimation sa = Cat(o);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Aspect = 1f;
        var list = new DrawList(camera);
        var parts = new DrawList(camera);
        int leftOut = 0;
        foreach (float flip in new[] { 1f, -1f })
        {
            o.Transform.LocalScale = new Vector3(flip * 1.5f, 1.5f, 1f);
            for (float at = -12f; at <= 12f; at += 0.01f)
            {
                foreach (Vector3 place in new[] { new Vector3(at, 0f, 0f), new Vector3(0f, at, 0f) })
                {
                    o.Transform.Position = place;
                    list.Clear();
                    parts.Clear();
                    sa.Collect(list, camera);
                    SkeletonDrawing.Emit(sa.Skeleton!, parts, o.Transform.LocalToWorldMatrix, Color.White, sa, cull: true);
                    Assert.True(parts.Items.Count == list.Items.Count, $"at {place} flipped {flip}: {list.Items.Count} parts drawn, {parts.Items.Count} in view");
                    leftOut += list.Items.Count == 0 ? 1 : 0;
                }
            }
        }

        Assert.True(leftOut > 1000);
    }
}
