/*
 * Loads the developers' test stage into a running game for each test and checks its tools by what
 * they leave in the scene. The constructor loads the stage and steps two frames; Combiner and Pet
 * then look their objects up again at each use. The combiner and preview tests mostly call the
 * components' methods directly, while the drag, effect and button tests go through pointer and key
 * input. Those take their screen points from world or button positions, so they follow the stage's
 * layout.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.UI;
using PetHouse.DevTools;
using PetHouse.Services.Publisher.Effects;
using SceneData.Art;
using SceneData.DevTools;
using Xunit;

namespace SceneData.Tests.DevTools;

/// <summary>The developers' test stage as it ships: the skin combiner, the animation preview, the quad, the drag test and the effects.</summary>
public sealed class DevTestSceneTests : IDisposable
{
    private readonly GameRun game = new();

    public DevTestSceneTests()
    {
        game.Harness.LoadScene(DevTestScene.Name);
        game.Step(2);
    }

    public void Dispose() => game.Dispose();

    private static CustomAnimal Combiner => SceneObject.FindObjectOfType<CustomAnimal>()!;

    /// <summary>
    /// The ! marks check nothing at run time: a missing pet or component throws here, while a
    /// skeleton not built yet comes back as null.
    /// </summary>
    private static Skeleton Pet(string name) => SceneObject.Find(name)!.GetComponent<SkeletonAnimation>()!.Skeleton!;

    [Fact]
    public void SeventeenPressesShowBunnyThroughBoarAndTheEighteenthBunnyAgain()
    {
        CustomAnimal combiner = Combiner;
        var shown = new List<string>();
        // Press 1 shows index 0 and press 17 index 16; press 18 wraps to 0. Index 17, unicat, can
        // be asked for by number, but the presses do not reach it.
        for (int i = 0; i < 18; i++)
        {
            combiner.NextBaseAnimal();
            shown.Add(combiner.baseAnimalText!.Value);
            // Cutting off the 13 characters of the prefix leaves the skin's name, so the caption
            // is held to the skin the pet really wears. donorA must follow that pet.
            Assert.Equal(shown[^1]["Base Animal: ".Length..], Pet(DevTestScene.BasePetName).Skin!.Name);
            Assert.Equal(Pet(DevTestScene.BasePetName).Skin!.Name, combiner.donorA!.Skeleton!.Skin!.Name);
        }

        string[] expected = Enum.GetNames<AnimalSkin>()[..17].Append(nameof(AnimalSkin.bunny)).Select(n => "Base Animal: " + n).ToArray();
        Assert.Equal(expected, shown);
        Assert.Equal("bunny", CustomAnimal.GetAnimalKindByIndex(0));
        Assert.Equal("unicat", CustomAnimal.GetAnimalKindByIndex(17));

        combiner.NextCombineAnimal();
        combiner.NextCombineAnimal();
        Assert.Equal("Base Animal: cat", combiner.combineAnimalText!.Value);
        Assert.Equal("cat", Pet(DevTestScene.CombinePetName).Skin!.Name);
    }

    [Fact]
    public void CombineTakesTheChosenSlotsFromTheSecondPetTheRestFromTheBaseAndChangesNoSharedSkin()
    {
        CustomAnimal combiner = Combiner;
        combiner.NextBaseAnimal(); // bunny
        for (int i = 0; i < 12; i++)
        {
            combiner.NextCombineAnimal(); // ... sheep
        }

        Skin sharedBunny = Pet(DevTestScene.BasePetName).Skin!;
        int sharedEntries = sharedBunny.Entries.Count;
        // The count alone would miss a head swapped in place, so the head attachment is remembered
        // too.
        Attachment? sharedHead = sharedBunny.GetAttachment(Pet(DevTestScene.BasePetName).FindSlot(PetSkeleton.HeadSlot)!.Index, PetSkeleton.HeadSlot);

        // No toggle on: every slot from the base pet.
        combiner.Combine();
        // Held across the second Combine and the Reset, so those have to change this skeleton and
        // not put a new one in its place.
        Skeleton result = Pet(DevTestScene.ResultPetName);
        Assert.Empty(combiner.slotFilter);
        foreach (string slot in new[] { PetSkeleton.HeadSlot, PetSkeleton.BodySlot, "tail" })
        {
            Assert.Same(Pet(DevTestScene.BasePetName).GetAttachment(slot, slot), result.FindSlot(slot)!.Attachment);
        }

        // The head toggle on: the head comes from the second pet.
        combiner.slotFilterToggle.Single(t => t!.SceneObject.Name == PetSkeleton.HeadSlot)!.IsOn = true;
        combiner.Combine();
        Assert.Equal([PetSkeleton.HeadSlot], combiner.slotFilter);
        Assert.Same(Pet(DevTestScene.CombinePetName).GetAttachment(PetSkeleton.HeadSlot, PetSkeleton.HeadSlot), result.FindSlot(PetSkeleton.HeadSlot)!.Attachment);
        Assert.Same(Pet(DevTestScene.BasePetName).GetAttachment(PetSkeleton.BodySlot, PetSkeleton.BodySlot), result.FindSlot(PetSkeleton.BodySlot)!.Attachment);
        Assert.NotSame(sharedBunny, result.Skin);

        // Every bunny of the game draws with the shared skin: it is as it was.
        Assert.Equal(sharedEntries, sharedBunny.Entries.Count);
        Assert.Same(sharedHead, sharedBunny.GetAttachment(Pet(DevTestScene.BasePetName).FindSlot(PetSkeleton.HeadSlot)!.Index, PetSkeleton.HeadSlot));

        combiner.Reset();
        Assert.Equal(CustomAnimal.ResetSkin, result.Skin!.Name);
        // The new name appears in the base caption, but the skin is read from the second pet, the
        // one this call is expected to dress. Which kind comes up is left open.
        combiner.ChangeBaseAnimal();
        Assert.StartsWith("Change Base To: ", combiner.baseAnimalText!.Value, StringComparison.Ordinal);
        Assert.Equal(combiner.baseAnimalText.Value["Change Base To: ".Length..], Pet(DevTestScene.CombinePetName).Skin!.Name);
    }

    [Fact]
    public void ThePreviewReplaysWhenTheAnimationOrTheLoopChangesAndFollowsTheSpeed()
    {
        AnimationPreview preview = SceneObject.Find(DevTestScene.PreviewPetName)!.GetComponent<AnimationPreview>()!;
        // up is called by hand, with no frame stepped in between, so the effect of each call can
        // be seen alone. With no animation chosen it must leave the track null.
        preview.up();
        Assert.Null(preview.track);

        preview.refAni = new PetHouse.Game.House.Pets.AnimationReferenceAsset(PetSkeleton.AnimationNameOf("Idle"));
        preview.up();
        TrackEntry first = preview.track!.track!.Value;
        Assert.Equal(PetSkeleton.AnimationNameOf("Idle"), first.Animation.Name);
        Assert.False(first.Loop);
        Assert.Same(preview.refAni, preview.copyAni);

        // Nothing has changed since the last call, so the entry must be the same one; a restart on
        // each call would hold the animation at its start.
        preview.up();
        Assert.Equal(first, preview.track!.track);

        preview.loop = true;
        preview.timeScale = 2f;
        // Loop and speed both change before this one call, so the new entry has to carry both.
        preview.up();
        TrackEntry replayed = preview.track!.track!.Value;
        Assert.NotEqual(first, replayed);
        Assert.True(replayed.IsLive && replayed.Loop);
        Assert.Equal(2f, replayed.TimeScale);
    }

    [Fact]
    public void TheQuadIsBuiltFromItsCornersAndDrawn()
    {
        Mesh mesh = SceneObject.Find(DevTestScene.QuadName)!.GetComponent<MeshFilter>()!.SharedMesh!;

        Assert.Equal(4, mesh.VertexCount);
        // Two triangles share the diagonal from corner 0 to corner 2. Centre 1 and size 2 put the
        // corners between 0 and 2 in x and y.
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.Triangles);
        Assert.Equal(new Vector3(1f, 1f, 0f), mesh.Bounds.Center);
        Assert.Equal(new Vector3(2f, 2f, 0f), mesh.Bounds.Size);
    }

    [Fact]
    public void ThePointerPicksTheCrateUpPullsItAlongAndDropsItOnRelease()
    {
        SceneObject crate = SceneObject.Find(DevTestScene.CrateName)!;
        touch_test drag = crate.GetComponent<touch_test>()!;
        var body = crate.GetComponent<Engine.Physics.Rigidbody>()!;
        // The crate gets a second to come to rest, because later heights and distances are
        // measured from this position.
        game.StepSeconds(1f);
        Vector3 rest = crate.Transform.Position;

        // A release with nothing held changes nothing.
        game.Lift(GameRun.ScreenOf(rest + new Vector3(-3f, 0f, 0f)));
        Assert.False(drag.isDragging);
        Assert.True(body.UseGravity);

        Vector2 at = GameRun.ScreenOf(rest);
        Vector2 to = at + new Vector2(-200f, 0f);
        game.Press(at, to);
        Assert.True(drag.isDragging);
        Assert.False(body.UseGravity);
        // A level plane facing up satisfies y + D = 0, so its height is -D: a plane at 1.5 has D =
        // -1.5.
        Assert.Equal(rest.Y + drag.addToY, -drag.dragPlane.D, 3);
        // The crate gets three seconds to catch up with the held pointer, and must then be within
        // 20 pixels of it across the screen.
        game.StepSeconds(3f);
        Assert.Equal(rest.Y + drag.addToY, drag.moveTo.Y, 3);
        Assert.True(crate.Transform.Position.X < rest.X - 1f, "the crate did not follow the pointer: " + crate.Transform.Position);
        Assert.Equal(to.X, GameRun.ScreenOf(crate.Transform.Position).X, 20f);

        game.Lift(to);
        Assert.False(drag.isDragging);
        Assert.True(body.UseGravity);
    }

    [Fact]
    public void APressPutsTheChosenEffectWhereThePointerMeetsTheFloorAndTheArrowsChooseAnother()
    {
        SM_effectCaster caster = SceneObject.FindObjectOfType<SM_effectCaster>()!;
        Vector3 floorPoint = new(0f, 0f, 0f);
        Vector2 screen = GameRun.ScreenOf(floorPoint);

        game.Tap(screen);
        SceneObject spinner = Assert.Single(SceneObject.FindObjectsOfType<SM_rotateThis>(), r => r.SceneObject.ActiveInHierarchy).SceneObject;
        Assert.Equal(0f, spinner.Transform.Position.Y, 2);
        Assert.Equal(GameRun.ScreenOf(spinner.Transform.Position).X, screen.X, 2f);

        // A frame follows each key press so that it is read before the next one. With three
        // effects, say, the choice goes 0, 2, 0, 1: left from the first wraps to the last, and
        // right from the last to the first.
        Input.Feed.KeyPress(KeyCode.LeftArrow);
        game.Step();
        Assert.Equal(caster.fxObjects.Length - 1, caster.currentFX);
        Input.Feed.KeyPress(KeyCode.RightArrow);
        game.Step();
        Input.Feed.KeyPress(KeyCode.RightArrow);
        game.Step();
        Assert.Equal(1, caster.currentFX);
        game.Tap(screen);
        Assert.Contains(SceneObject.FindObjectsOfType<SM_MoveThis>(), m => m.SceneObject.ActiveInHierarchy);

        // Each copy removes itself.
        game.StepSeconds(3.5f);
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<SM_rotateThis>(), r => r.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheButtonsRunTheCombiner()
    {
        Button next = SceneObject.Find(DevTestScene.NextBaseCaption)!.GetComponent<Button>()!;

        // Tapping the screen instead of calling NextBaseAnimal shows that the button is wired to
        // the combiner. The first press gives index 0, bunny.
        game.Tap(GameRun.ScreenCentre((RectTransform)next.Transform));

        Assert.Equal("Base Animal: bunny", Combiner.baseAnimalText!.Value);
        Assert.Empty(game.Problems);
    }
}
