/*
 * Checks how one character's clothes are changed by swapping attachments in its slots, while the
 * skeleton data shared with others stays as it was. SkeloAttachmentChange2 builds a skin of the
 * character's own, adds a new attachment per texture and can carry entries over a skin change;
 * SkeloAttachmentChange is the simpler one, which swaps a texture in and restores the setup
 * attachment when given none. Tests place a Doll, call a swap, and look at the slot, the skins or,
 * after a step, the rendered pixels.
 */
using Engine.Device;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Skeletal;
using Engine.Testing;
using PetHouse.Content.Dynamic;
using Xunit;

namespace PetHouse.Tests.Content.Dynamic;

public sealed class SkeletonSwapTests : IDisposable
{
    /// <summary>
    /// Doll.PixelAt maps world units to pixels for a 200 x 200 screen, so the size here must match.
    /// </summary>
    private readonly ContentGame content = new(new HarnessOptions { Screen = () => new ScreenInfo { Width = 200, Height = 200 } });

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Adds a new component on every call. A test that swaps more than once keeps the returned one,
    /// since the own skin and the slot materials are held per component.
    /// </summary>
    private static SkeloAttachmentChange2 Dresser(SkeletonAnimation doll) => doll.SceneObject.AddComponent<SkeloAttachmentChange2>();

    [Fact]
    public void ASwappedAttachmentDrawsTheNewTextureAtTheSlotsPlaceAndLeavesTheOtherSlots()
    {
        SkeletonAnimation doll = Doll.Place(Doll.Data());
        content.Game.Step();
        // Confirms the blue hat before the swap, so the red found later must come from it.
        Assert.Equal(Pictures.Blue, Doll.PixelAt(0f, 0.5f));

        Dresser(doll).ChangeTexture(doll, "hat", Pictures.Texture("red", Pictures.Red));
        content.Game.Step();

        Assert.Equal(Pictures.Red, Doll.PixelAt(0f, 0.5f));
        // The hat is 0.6 x 0.4 around (0, 0.5), covering x -0.3 to 0.3 and y 0.3 to 0.7. This
        // point is just inside a corner and (0.45, 0.5) is outside, so together they check the
        // size as well as the place.
        Assert.Equal(Pictures.Red, Doll.PixelAt(0.25f, 0.65f));
        Assert.Equal(Pictures.Green, Doll.PixelAt(0f, -0.4f));
        Assert.NotEqual(Pictures.Red, Doll.PixelAt(0.45f, 0.5f));
    }

    [Fact]
    public void EachSwapAddsAnAttachmentToTheCharactersOwnSkinAndTheSlotShowsTheLatest()
    {
        SkeletonData data = Doll.Data();
        SkeletonAnimation doll = Doll.Place(data);
        SkeloAttachmentChange2 dresser = Dresser(doll);
        dresser.ChangeTexture(doll, "hat", Pictures.Texture("red", Pictures.Red));
        dresser.ChangeTexture(doll, "hat", Pictures.Texture("blue", Pictures.Blue));

        Skin own = dresser.CustomSkin!;
        Assert.Same(own, doll.Skeleton!.Skin);
        // The own skin takes the name of the skin it stands in for, so tell the two apart by
        // reference and not by name.
        Assert.Equal("Cat", own.Name);
        int hat = doll.Skeleton.FindSlot("hat")!.Index;
        // The new attachment is stored as the old name joined to the texture name, and the earlier
        // swap remains in the skin after the later one.
        Assert.NotNull(own.GetAttachment(hat, "hat_red"));
        Assert.Same(own.GetAttachment(hat, "hat_blue"), doll.Skeleton.FindSlot("hat")!.Attachment);
        Assert.Equal(8f, dresser.SlotMaterials["hat"].GetFloat("_StencilComp"));
        // Two swaps of one slot leave a single replaced entry, filed under the original attachment
        // name and not under "hat_red".
        Assert.Equal("hat", Assert.Single(dresser.ReplacedEntries.Values));

        // The shared data stays as it was for every other character of the kind.
        Assert.Null(data.DefaultSkin!.GetAttachment(hat, "hat_red"));
        Assert.Null(data.FindSkin("Cat")!.GetAttachment(hat, "hat_red"));
    }

    /// <summary>
    /// The limit lies at a region 16 pixels wide. Up to it the 50 x 30 texture sets the size, at
    /// 100 pixels per unit: 0.5 x 0.3. From 17 on the slot keeps its 0.6 x 0.4.
    /// </summary>
    [Theory]
    [InlineData(16, 0.5f, 0.3f)]
    [InlineData(17, 0.6f, 0.4f)]
    public void ASlotWithANarrowRegionTakesTheTexturesSizeAndAWiderOneKeepsItsOwn(int regionWidth, float width, float height)
    {
        SkeletonAnimation doll = Doll.Place(Doll.Data(regionWidth));
        Dresser(doll).ChangeTexture(doll, "hat", Pictures.Texture("red", Pictures.Red, 50, 30));

        var shown = (RegionAttachment)doll.Skeleton!.FindSlot("hat")!.Attachment!;
        Assert.Equal(width, shown.Width, 4);
        Assert.Equal(height, shown.Height, 4);
    }

    [Fact]
    public void AMeshSlotGetsALinkedMeshOverTheWholeNewTexture()
    {
        var page = new Material("Skelo/Skeleton", "doll") { MainTexture = Doll.PageTexture() };
        SkeletonData data = new SkeletonBuilder("cape").Bone("root").Slot("cape", "root", "cape")
            .Page("doll", 128, 64, page).Region("cape", 64, 0, 64, 64)
            .MeshAttachment("default", "cape", "cape",
                [new(-0.5f, 0f), new(0.5f, 0f), new(0.5f, 0.8f), new(-0.5f, 0.8f)],
                [new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f)],
                [0, 1, 2, 0, 2, 3])
            .Build();
        SkeletonAnimation doll = Doll.Place(data, skin: "default");
        var original = (MeshAttachment)doll.Skeleton!.FindSlot("cape")!.Attachment!;
        // The mesh's own U of 0 lands at the region's left edge, 64 of 128 pixels, which is 0.5 on
        // the page.
        Assert.Equal(0.5f, original.Uvs.Min(uv => uv.X));

        Dresser(doll).ChangeTexture(doll, "cape", Pictures.Texture("red", Pictures.Red));
        content.Game.Step();

        var shown = (MeshAttachment)doll.Skeleton.FindSlot("cape")!.Attachment!;
        Assert.Equal("cape_red", shown.Name);
        // The new mesh is linked to the old one as its parent, but has texture coordinates of its
        // own.
        Assert.Same(original, shown.ParentMesh);
        // The new texture is no part of the page, so U must run over its full width from 0 to 1;
        // keeping 0.5 to 1 would show only its right half.
        Assert.Equal(new[] { 0f, 1f }, shown.Uvs.Select(uv => uv.X).Distinct().Order());
        Assert.Equal(Pictures.Red, Doll.PixelAt(0f, 0.4f));
    }

    /// <summary>
    /// Three ways to have nothing to swap: no texture, no such slot, and a slot that is empty. Only
    /// the empty slot is reported.
    /// </summary>
    [Fact]
    public void NothingToSwapChangesNothingAndASlotWithoutAttachmentIsReported()
    {
        SkeletonAnimation doll = Doll.Place(Doll.Data());
        SkeloAttachmentChange2 dresser = Dresser(doll);
        Attachment? before = doll.Skeleton!.FindSlot("hat")!.Attachment;

        dresser.ChangeTexture(doll, "hat", null);
        // Not even the own skin is made for a null texture, so such a call leaves no trace.
        Assert.Null(dresser.CustomSkin);
        dresser.ChangeTexture(doll, "wings", Pictures.Texture("red", Pictures.Red));
        Assert.Same(before, doll.Skeleton.FindSlot("hat")!.Attachment);
        Assert.Empty(dresser.SlotMaterials);

        dresser.ChangeTexture(doll, "bag", Pictures.Texture("red", Pictures.Red));
        Assert.True(content.Game.LogContains("Not attachment found for slot: bag", LogLevel.Warning));
        Assert.Empty(dresser.ReplacedEntries);
    }

    /// <summary>
    /// A skin change starts from the new skin's setup look. The replaced entries are carried into
    /// the character's own skin, never into the shared one.
    /// </summary>
    [Fact]
    public void ASkinChangeShowsTheNewSkinsSetupKeepingTheSwappedEntriesAndTheSharedSkinsUntouched()
    {
        SkeletonData data = Doll.Data();
        SkeletonAnimation doll = Doll.Place(data);
        SkeloAttachmentChange2 dresser = Dresser(doll);
        dresser.ChangeTexture(doll, "hat", Pictures.Texture("red", Pictures.Red));

        dresser.ChangeSkin(doll, "Dog", keepChanged: true, cloneMeshesAsLinked: true);
        Skeleton skeleton = doll.Skeleton!;
        Assert.Equal("Dog", skeleton.Skin!.Name);
        // Dog's body is 0.6 wide and Cat's 0.8, so the width tells which skin supplied it.
        Assert.Equal(0.6f, ((RegionAttachment)skeleton.FindSlot("body")!.Attachment!).Width);
        // The slot shows the plain hat again; the red one does not survive the change by itself.
        Assert.Equal("hat", skeleton.FindSlot("hat")!.Attachment!.Name);
        int hat = skeleton.FindSlot("hat")!.Index;
        Assert.NotNull(skeleton.Skin.GetAttachment(hat, "hat"));
        // The hat belongs to the default skin, so the shared Dog skin must still lack the entry
        // that the own skin has just gained.
        Assert.Null(data.FindSkin("Dog")!.GetAttachment(hat, "hat"));

        // The dress-up puts its garments on again after a skin change: a fresh own skin takes them.
        dresser.ChangeTexture(doll, "hat", Pictures.Texture("red", Pictures.Red));
        content.Game.Step();
        Assert.NotSame(skeleton.Skin, data.FindSkin("Dog"));
        Assert.Equal(Pictures.Red, Doll.PixelAt(0f, 0.5f));
        Assert.Equal(Pictures.Green, Doll.PixelAt(0f, -0.4f));

        // No skin has this name, and the result is a skeleton without a skin rather than one that
        // keeps Dog.
        dresser.ChangeSkin(doll, "Bird", keepChanged: true, cloneMeshesAsLinked: true);
        Assert.Null(skeleton.Skin);
    }

    /// <summary>
    /// The file holds only the 40 x 20 trimmed part, but the attachment is sized from the 80 x 40
    /// original, 0.8 x 0.4 at 100 pixels per unit. The region offset of 20 is the left edge of the
    /// trim rectangle and keeps the picture in place within that size.
    /// </summary>
    [Fact]
    public void ADynamicPictureIsSwappedInAtItsUntrimmedSize()
    {
        Pictures.Ship("Cloth/scarf.png.bytes", Pictures.Red, 40, 20);
        SkeletonAnimation doll = Doll.Place(Doll.Data());
        var scarf = new DynamicAssetData("scarf")
        {
            path = "Cloth/scarf.png.bytes",
            trimInfo = new TrimInfo { originWidth = 80, originHeight = 40, trimRect = new Rect(20f, 10f, 40f, 20f) },
        };
        Dresser(doll).ChangeTexture2(doll, "hat", scarf);

        var shown = (RegionAttachment)doll.Skeleton!.FindSlot("hat")!.Attachment!;
        Assert.Equal("hat_scarf", shown.Name);
        Assert.Equal(0.8f, shown.Width, 4);
        Assert.Equal(0.4f, shown.Height, 4);
        Assert.Equal(20f, shown.Region!.OffsetX);
        // The swap holds one use of the cached texture.
        Assert.Equal(1, DynamicAssetManager.Instance!.Cached["Cloth/scarf.png.bytes_False"].count);
    }

    [Fact]
    public void TheSimpleSwapRestoresTheSetupAttachmentWhenGivenNoTexture()
    {
        var none = Pictures.Texture("none", new Color32(255, 255, 255, 0), 4, 4);
        // The empty picture is looked up as a packed resource, so it is registered before the swap
        // component exists.
        PackedResources.Register(SkeloAttachmentChange2.ClothNoneResource, () => none);
        SkeletonAnimation doll = Doll.Place(Doll.Data());
        SkeloAttachmentChange swap = doll.SceneObject.AddComponent<SkeloAttachmentChange>();
        content.Game.Step();
        // Kept by reference, so that the restored attachment can be shown to be the same object
        // and not a copy.
        Attachment setupHat = doll.Skeleton!.FindSlot("hat")!.Attachment!;

        swap.ChangeTexture(doll, doll, "hat", Pictures.Texture("red", Pictures.Red));
        content.Game.Step();
        Assert.Equal(Pictures.Red, Doll.PixelAt(0f, 0.5f));
        Material made = swap.SlotMaterials["hat"];

        // A new render queue must also reach materials made by earlier swaps.
        swap.UpdateRenderQuene(3100);
        Assert.Equal(3100, made.RenderQueue);

        swap.ChangeTexture(doll, doll, "hat", null);
        content.Game.Step();
        // The material was made for this swap only, so restoring the slot also destroys it; the
        // step before lets that take effect.
        Assert.True(made.IsDestroyed);
        Assert.Same(setupHat, doll.Skeleton.FindSlot("hat")!.Attachment);
        Assert.Equal(Pictures.Blue, Doll.PixelAt(0f, 0.5f));

        // A slot never swapped shows the empty picture instead.
        swap.ChangeTexture(doll, doll, "body", null);
        // The body had no swap to undo, so its setup attachment does not come back: the slot is
        // hidden behind the clear picture.
        Assert.Same(none, ((RegionAttachment)doll.Skeleton.FindSlot("body")!.Attachment!).Region!.Page.Material!.MainTexture);
    }
}
