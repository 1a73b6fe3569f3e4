/*
 * Tests the skeleton data and its runtime pose without scene objects: reading JSON, finding
 * animations, world transforms, skins, meshes and bone timelines. Most cases parse the pet JSON
 * into SkeletonData, build a Skeleton on it, change something and read back bones or slots. Two of
 * them hold a result against a second skeleton that reached the same pose another way, and compare
 * the floats bit by bit. The engine harness runs around each test, and its log shows which
 * failures were reported.
 */
using System.Numerics;
using Engine.Skeletal;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Skeletal;

public sealed class SkeletonTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one starts its own
    /// harness and Dispose ends it.
    /// </summary>
    private readonly EngineHarness game = EngineHarness.Start();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Parses the text anew on each call, so a test may alter the setup values it gets without
    /// touching the data of another skeleton.
    /// </summary>
    private static SkeletonData Data() => SkeletonJson.Read(PetSkeleton.Json)!;

    [Fact]
    public void TheJsonFormatGivesBonesSlotsSkinsAtlasAndAnimations()
    {
        SkeletonData data = Data();
        Assert.Equal(new[] { "root", "body", "head" }, data.Bones.Select(b => b.Name));
        Assert.Equal(new[] { "body", "eyes", "crack" }, data.Slots.Select(s => s.Name));
        Assert.Equal(new[] { "default", "cat", "dog" }, data.Skins.Select(s => s.Name));
        Assert.Same(data.FindSkin("default"), data.DefaultSkin);
        Assert.Equal(1f, data.FindAnimation("idle")!.Duration);
        Assert.Equal(0.75f, data.FindAnimation("hatch")!.Duration); // no duration given: the last key
        AtlasRegion eyes = data.FindRegion("eyes")!;
        // The eyes region starts at x 32 of 64 and is 16 wide, so u runs from 0.5 to 0.75; 16 of
        // 32 rows from the top give v 0 to 0.5. UvRect counts v from the bottom instead, so its y
        // is 1 - 0.5 = 0.5.
        Assert.Equal((0.5f, 0f, 0.75f, 0.5f), (eyes.U, eyes.V, eyes.U2, eyes.V2));
        Assert.Equal(new Engine.Mathematics.Rect(0.5f, 0.5f, 0.25f, 0.5f), eyes.UvRect);
    }

    /// <summary>
    /// Animations is a plain list that callers change directly, so a lookup must answer for the
    /// list as it is now, even when an earlier lookup saw the same number of entries.
    /// </summary>
    [Fact]
    public void AnimationsAreFoundByNameAsTheListChanges()
    {
        var data = new SkeletonData();
        // The animations have no timelines; the duration alone tells which of them a lookup
        // returned.
        SkeletalAnimation Make(string name, float seconds) => new(name, seconds, Array.Empty<Timeline>());
        data.Animations.AddRange(new[] { Make("walk", 1f), Make("run", 2f), Make("walk", 3f) });

        Assert.Equal(1f, data.FindAnimation("walk")!.Duration); // the first of two with one name
        Assert.Null(data.FindAnimation("jump"));
        Assert.Null(data.FindAnimation(null!));

        // Added, replaced at the same length, and removed after the first lookups.
        data.Animations.Add(Make("jump", 4f));
        Assert.Equal(4f, data.FindAnimation("jump")!.Duration);
        // One removed and one added leaves four entries again, now walk 1, walk 3, jump 4 and run
        // 5, so a check of the count alone would miss the change.
        data.Animations.RemoveAll(a => a.Name == "run");
        data.Animations.Add(Make("run", 5f));
        Assert.Equal((1f, 5f, 4f), (data.FindAnimation("walk")!.Duration, data.FindAnimation("run")!.Duration, data.FindAnimation("jump")!.Duration));
        // Index 2 is jump at this point, so sit must be found and jump must be gone.
        data.Animations[2] = Make("sit", 6f); // a new name in place of another, at the same length
        Assert.Equal(6f, data.FindAnimation("sit")!.Duration);
        Assert.Null(data.FindAnimation("jump"));
        // With the first walk removed, the second one, of 3 seconds, answers to the name.
        data.Animations.RemoveAt(0);
        Assert.Equal(3f, data.FindAnimation("walk")!.Duration);
        data.Animations.Clear();
        Assert.Null(data.FindAnimation("walk"));
    }

    [Fact]
    public void WorldTransformsFollowTheParentChainAndTheFlip()
    {
        // No world update is called before the first checks: the constructor already leaves the
        // bones with their setup world transforms.
        var skeleton = new Skeleton(Data());
        Bone head = skeleton.FindBone("head")!;
        // body is turned 90 degrees at (0, 1): head's x offset of 2 points up.
        Assert.Equal(0f, head.WorldX, 4);
        Assert.Equal(3f, head.WorldY, 4);
        Assert.Equal(90f, head.WorldRotationX, 3);
        // A and C are the world direction of the bone's x axis, here (cos 90, sin 90) = (0, 1).
        // Rounding removes the small float remainder of the cosine.
        Assert.Equal((0f, 1f), (MathF.Round(head.A, 4), MathF.Round(head.C, 4)));

        // Unturned, the body puts the head at (2, 1). The flip makes that x -2, and the skeleton's
        // own X of 5 is added after it. World values change only with the update call below.
        skeleton.FindBone("body")!.Rotation = 0f;
        skeleton.ScaleX = -1f;
        skeleton.X = 5f;
        skeleton.UpdateWorldTransform();
        Assert.Equal(3f, head.WorldX, 4); // 5 - 2
        Assert.Equal(1f, head.WorldY, 4);
        Assert.Equal(-1f, head.A, 4);
        // The world scale is a length, so it stays 1 while the flip shows in the sign of A.
        Assert.Equal(1f, head.WorldScaleX, 4);
        Assert.Equal(new Vector2(3f, 1f), head.LocalToWorld(Vector2.Zero));
        Assert.Equal(Vector2.Zero, head.WorldToLocal(new Vector2(3f, 1f)));
    }

    [Fact]
    public void ABonesChangedRotationOrScaleIsSeenByTheNextWorldUpdate()
    {
        // Each change alone, after a world update of the pose before it. A skeleton made new with
        // that pose as its setup, and updated once, says what every bone's world transform must be.
        var skeleton = new Skeleton(Data());
        // Leaves world transforms worked out for the unchanged pose, so that a stale value kept
        // from it would show in the first comparison.
        skeleton.UpdateWorldTransform();
        // The changes add up and their order matters: 44.99999 follows the 45 degrees of the first
        // step, a difference so small that a comparison with a tolerance would miss it. Minus zero
        // equals zero under ==, so only its sign bit can show whether it was carried through.
        var changes = new (string Change, Action Make)[]
        {
            ("body turned", () => skeleton.FindBone("body")!.Rotation = 45f),
            ("body stretched across", () => skeleton.FindBone("body")!.ScaleX = 2f),
            ("head stretched up", () => skeleton.FindBone("head")!.ScaleY = 3f),
            ("head turned the other way", () => skeleton.FindBone("head")!.Rotation = -30f),
            ("body turned back by a hair", () => skeleton.FindBone("body")!.Rotation = 44.99999f),
            ("head's width to minus zero", () => skeleton.FindBone("head")!.ScaleX = -0f),
            ("the skeleton flipped", () => skeleton.ScaleX = -1f),
        };
        foreach ((string change, Action make) in changes)
        {
            make();
            skeleton.UpdateWorldTransform();

            SkeletonData posed = Data();
            // The moved pose becomes the setup pose of freshly parsed data, matched by bone name,
            // so the new skeleton starts out in it.
            foreach (Bone bone in skeleton.Bones)
            {
                BoneData setup = posed.Bones.First(b => b.Name == bone.Name);
                (setup.X, setup.Y, setup.Rotation, setup.ScaleX, setup.ScaleY) = (bone.X, bone.Y, bone.Rotation, bone.ScaleX, bone.ScaleY);
            }

            // The flip belongs to the skeleton and not to its data, so it is copied by hand. The
            // initializer sets it after the constructor has run, which is why the update has to
            // follow.
            var fresh = new Skeleton(posed) { ScaleX = skeleton.ScaleX, ScaleY = skeleton.ScaleY };
            fresh.UpdateWorldTransform();
            foreach (Bone bone in skeleton.Bones)
            {
                Bone expected = fresh.FindBone(bone.Name)!;
                float[] got = [bone.A, bone.B, bone.C, bone.D, bone.WorldX, bone.WorldY];
                float[] wanted = [expected.A, expected.B, expected.C, expected.D, expected.WorldX, expected.WorldY];
                // Comparing bits demands the very same floats, and unlike == it tells 0 from -0.
                Assert.True(
                    got.Select(BitConverter.SingleToInt32Bits).SequenceEqual(wanted.Select(BitConverter.SingleToInt32Bits)),
                    $"{change}: {bone.Name} is at {bone.WorldMatrix}, not {expected.WorldMatrix}");
            }
        }
    }

    [Fact]
    public void SkinSwitchCarriesOverAttachmentsChosenUnderTheOldSkin()
    {
        var skeleton = new Skeleton(Data());
        Assert.Null(skeleton.FindSlot("eyes")!.Attachment); // the default skin has no eyes
        Assert.Equal("body", skeleton.FindSlot("body")!.Attachment!.Name);

        Assert.True(skeleton.SetSkin("cat"));
        // 1 is the index of the eyes slot in the data's slot list. Setting the skin filled the
        // slot, which names "eyes" in its setup but found nothing under the default skin.
        Assert.Same(skeleton.Data.FindSkin("cat")!.GetAttachment(1, "eyes"), skeleton.FindSlot("eyes")!.Attachment);
        Assert.True(skeleton.SetAttachment("eyes", "eyes_closed"));
        Assert.True(skeleton.SetAttachment("crack", "crack1"));

        // The eyes slot holds the cat's eyes_closed, so the switch must put the dog's attachment
        // of that name there, not the "eyes" of the setup pose.
        Assert.True(skeleton.SetSkin("dog"));
        Assert.Same(skeleton.Data.FindSkin("dog")!.GetAttachment(1, "eyes_closed"), skeleton.FindSlot("eyes")!.Attachment);
        Assert.Equal("crack1", skeleton.FindSlot("crack")!.Attachment!.Name); // a default-skin attachment stays

        skeleton.SetSlotsToSetupPose();
        // Width 1.2 is the dog's "eyes"; the cat's is 1. The setup pose resolves names in the
        // current skin and empties the crack slot, which names none.
        Assert.Equal(1.2f, ((RegionAttachment)skeleton.FindSlot("eyes")!.Attachment!).Width);
        Assert.Null(skeleton.FindSlot("crack")!.Attachment);

        // An unknown name returns false and is logged, while a null attachment name is a valid
        // request that empties the slot and returns true.
        Assert.False(skeleton.SetSkin("wolf"));
        Assert.False(skeleton.SetAttachment("eyes", "nope"));
        Assert.True(skeleton.SetAttachment("eyes", null));
        Assert.Null(skeleton.FindSlot("eyes")!.Attachment);
        Assert.True(game.LogContains("Skin not found: wolf"));
        Assert.True(game.LogContains("Attachment not found: nope, for slot: eyes"));
    }

    [Fact]
    public void AnUnsharedSkinHoldsTheDefaultEntriesAndChangesNoOtherSkeleton()
    {
        SkeletonData data = Data();
        Skin cat = data.FindSkin("cat")!;
        Skin own = cat.GetUnsharedCopy("cat (own)", data.DefaultSkin);
        // The copy merges the default skin's body and crack1 with the cat's two eye attachments,
        // and the test fixes their order.
        Assert.Equal(new[] { "body", "crack1", "eyes", "eyes_closed" }, own.Entries.Select(e => e.Name));
        // The entries are copied but the attachments are shared, so one must be copied before it
        // is altered, as the replacement is below.
        Assert.Same(cat.GetAttachment(1, "eyes"), own.GetAttachment(1, "eyes"));

        var replacement = (RegionAttachment)own.GetAttachment(1, "eyes")!.Copy();
        replacement.Name = "eyes_star";
        own.SetAttachment(1, "eyes_star", replacement);
        var entries = new List<SkinEntry>();
        // Fills the caller's list with the entries of slot 1 only, so body and crack1 are not
        // among them.
        own.GetAttachments(1, entries);
        Assert.Equal(new[] { "eyes", "eyes_closed", "eyes_star" }, entries.Select(e => e.Name));
        Assert.Null(cat.GetAttachment(1, "eyes_star"));
        Assert.NotSame(replacement.Region, null);
    }

    [Fact]
    public void MeshesCopyOrLinkAndMapTheirUvsOntoTheRegion()
    {
        // One triangle on a region of 2 by 2 pixels at x 2, y 0 of a 4 by 4 page. The mesh's own v
        // runs down: its first corner (0, 1) is the region's bottom left, which becomes (0.5, 0.5)
        // on the page.
        SkeletonData data = new SkeletonBuilder("m")
            .Bone("root").Slot("s", "root", "quad")
            .Page("p", 4, 4).Region("r", 2, 0, 2, 2)
            .MeshAttachment("default", "s", "quad", new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1) },
                new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) }, new[] { 0, 1, 2 }, "r")
            .Build();
        var mesh = (MeshAttachment)data.DefaultSkin!.GetAttachment(0, "quad")!;
        // The region is the top-right quarter: u 0.5..1, drawing v 0.5..1.
        Assert.Equal(new[] { new Vector2(0.5f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 1f) }, mesh.Uvs);

        // The linked mesh has the parent's vertices but its own region and UVs. On a region
        // covering the whole page the first corner maps to (0, 0).
        MeshAttachment linked = mesh.NewLinkedMesh();
        var whole = AtlasRegion.Whole("whole", new AtlasPage("w", 8, 8));
        linked.SetRegion(whole);
        Assert.Same(mesh, linked.ParentMesh);
        Assert.Equal(mesh.Vertices, linked.Vertices);
        Assert.Equal(new Vector2(0f, 0f), linked.Uvs[0]);
        Assert.Equal(new Vector2(0.5f, 0.5f), mesh.Uvs[0]); // the parent keeps its own mapping
    }

    [Fact]
    public void UnreadableDataIsLoggedAndGivesNoSkeleton()
    {
        Assert.Null(SkeletonJson.Read("{ bones: "));
        Assert.True(game.LogContains("Skeleton data could not be read"));
        // The text parses, but arm names a missing parent. The bone is dropped, and the slot on it
        // goes too, which leaves the root alone.
        SkeletonData? partial = SkeletonJson.Read("""{ "bones": [ { "name": "root" }, { "name": "arm", "parent": "nope" } ], "slots": [ { "name": "s", "bone": "arm" } ] }""");
        Assert.NotNull(partial);
        Assert.Single(partial!.Bones);
        Assert.Empty(partial.Slots);
        Assert.True(game.LogContains("parent bone 'nope' is not defined"));
    }

    /// <summary>
    /// Each case gives x at both keys, then y at both keys, then the time. Rotation cases leave y
    /// at 0. The keys stand at 0.1 and 0.9, so 0.4 lies 0.375 of the way between them: "only y
    /// moves" goes from 3 to 3.375 before mixing.
    /// </summary>
    [Theory]
    [InlineData("still", BoneProperty.Translate, 2f, 2f, 3f, 3f, 0.4f)]
    [InlineData("still turn", BoneProperty.Rotate, 30f, 30f, 0f, 0f, 0.4f)]
    [InlineData("still scale", BoneProperty.Scale, 1.5f, 1.5f, 0.5f, 0.5f, 0.4f)]
    [InlineData("only y moves", BoneProperty.Translate, 2f, 2f, 3f, 4f, 0.4f)]
    [InlineData("only x turns", BoneProperty.Rotate, 30f, 350f, 0f, 0f, 0.4f)]
    [InlineData("negative zero", BoneProperty.Translate, -0f, -0f, -0f, -0f, 0.4f)]
    [InlineData("before the first key", BoneProperty.Translate, 2f, 2f, 3f, 3f, 0.05f)]
    [InlineData("past the last key", BoneProperty.Translate, 2f, 2f, 3f, 3f, 7f)]
    [InlineData("time not a number", BoneProperty.Translate, 2f, 2f, 3f, 3f, float.NaN)]
    [InlineData("endless key", BoneProperty.Translate, float.PositiveInfinity, float.PositiveInfinity, 3f, 3f, 0.4f)]
    public void ABoneKeyedTheSameAtEveryKeyIsPosedAsAnyOtherBone(string why, BoneProperty property, float x0, float x1, float y0, float y1, float time)
    {
        // Two keys, and the same keys followed by three more that hold the last one: a long
        // timeline is always searched, so both must pose the bone alike, to the bit.
        var two = new BoneTimeline(property, 1, 2);
        // The timelines are built for bone index 1, the body, which is the bone read back below.
        two.SetFrame(0, 0.1f, x0, y0);
        two.SetFrame(1, 0.9f, x1, y1);
        var five = new BoneTimeline(property, 1, 5);
        five.SetFrame(0, 0.1f, x0, y0);
        five.SetFrame(1, 0.9f, x1, y1);
        // The extra keys fall at 2.9, 3.9 and 4.9 and repeat the second key's values, so a time of
        // 7 is past the end of both timelines.
        for (int k = 2; k < 5; k++)
        {
            five.SetFrame(k, 0.9f + k, x1, y1);
        }

        foreach (MixBlend blend in new[] { MixBlend.Setup, MixBlend.Replace })
        {
            // New skeletons for each blend, so the pose from the one before cannot carry over.
            var a = new Skeleton(Data());
            var b = new Skeleton(Data());
            // The weight of 0.75 makes the mixing with the pose underneath part of the comparison.
            two.Apply(a, time, 0.75f, blend, MixDirection.In);
            five.Apply(b, time, 0.75f, blend, MixDirection.In);
            Bone ba = a.Bones[1], bb = b.Bones[1];
            float[] got = [ba.X, ba.Y, ba.Rotation, ba.ScaleX, ba.ScaleY], want = [bb.X, bb.Y, bb.Rotation, bb.ScaleX, bb.ScaleY];
            // Bits are compared because NaN is unequal to itself under == and -0 equals 0, and the
            // cases include a NaN time, an infinite key and negative zeros.
            Assert.True(got.Select(BitConverter.SingleToInt32Bits).SequenceEqual(want.Select(BitConverter.SingleToInt32Bits)),
                $"{why}, {blend}: posed {string.Join(' ', got)}, searched {string.Join(' ', want)}");
        }
    }
}
