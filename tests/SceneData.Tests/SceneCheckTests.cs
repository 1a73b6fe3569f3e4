/*
 * Loads the scenes and packed content and checks that what the game looks up by name, tag or path
 * is there. The scene tests run a GameRun for some frames, inspect the objects reached through
 * World.instance, and end by requiring that no problem was logged. The content tests load
 * templates, sounds, fonts and texts directly, or build the pet, egg and newborn skeletons and
 * look up skins and animations in them. World.inGame and the saved data are read as the house
 * starts, so a test sets them before LoadScene.
 */
using Engine.Core;
using Engine.Resources;
using Engine.Skeletal;
using PetHouse.Game.House;
using PetHouse.Game.House.Breeding;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Pets;
using SceneData.Art;
using SceneData.Content;
using SceneData.House;
using SceneData.House.Toys;
using SceneData.Launch;
using Xunit;
using Xunit.Abstractions;

namespace SceneData.Tests;

public sealed class SceneCheckTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(LaunchScene.Name, false)]
    [InlineData(HouseScene.Name, false)]
    [InlineData(HouseScene.Name, true)]
    [InlineData(SceneData.Minigames.Sequence.SequenceScene.Name, false)]
    [InlineData(SceneData.Minigames.Prototypes.MountainRunnerScene.Name, false)]
    [InlineData(SceneData.Minigames.Prototypes.SpaceShooterScene.Name, false)]
    public void SceneRunsWithoutMissingThings(string scene, bool play)
    {
        using var game = new GameRun();
        // The flag is static and outlives a test, so it is set in both cases and not only when
        // true.
        World.inGame = play;
        game.Harness.LoadScene(scene);
        game.StepSeconds(5f);
        if (play)
        {
            // Without this, a house that started with no babies would pass while leaving their
            // code unrun.
            Assert.NotEmpty(World.instance!.babyAnimals);
        }

        foreach (var e in game.Problems)
        {
            // The assertion below shows only the texts; this adds each problem's level to the test
            // output.
            output.WriteLine(e.Level + ": " + e.Text);
        }

        Assert.Empty(game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void TheMachineComesBackWithItsPodsAndTheBathTakesTouches()
    {
        using var game = new GameRun();
        game.PlayHouseWithMachine();

        Machine machine = World.instance!.machine!;
        Assert.NotNull(machine);
        // Each snap point is paired with the name its object must have, so swapped pods fail as
        // well as missing ones.
        foreach ((Engine.Core.Transform? pod, string name) in new[] { (machine.pod1Snap, HouseMachine.Pod1Name), (machine.pod2Snap, HouseMachine.Pod2Name) })
        {
            Assert.Equal(name, pod!.SceneObject.Name);
            Assert.True(pod.SceneObject.CompareTag(SceneNames.MachinePodTag));
        }

        Assert.NotEqual(machine.getPod1Pos(), machine.getPod2Pos());
        // Animations are found by name in the skeleton's data, so a renamed one comes back as null
        // and fails here.
        Assert.All(HouseMachine.MachineAnimations, a => Assert.NotNull(machine.skeleton!.Skeleton!.Data.FindAnimation(a.Name)));

        var bath = Engine.Core.SceneObject.Find(HouseStations.BathName)!.GetComponent<PetHouse.Game.Toys.Stations.ToyBath>()!;
        var touch = bath.GetComponent<PetHouse.Game.Infrastructure.Touches.Touchable>()!;
        // The touch must point back to the bath on its own object, and its collider must be
        // enabled for a finger to hit it.
        Assert.Same(bath, touch.toy);
        Assert.True(touch.myCollider!.Enabled);
        Assert.Empty(game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void TheCharactersGiftBoxOpensToATappableCharacter()
    {
        using var game = new GameRun();
        Quoxabee.SavedData.Init();
        // This saved flag makes the box stand in the room from the start; it has to be written
        // before the scene loads.
        Quoxabee.SavedData.SetInt("Item_VorlixBox_showed", 1);
        World.inGame = true;
        game.Harness.LoadScene(HouseScene.Name);
        game.StepSeconds(3f);

        World world = World.instance!;
        SceneObject box = world.VorlixBox!;
        Assert.True(box.ActiveInHierarchy);
        SceneObject npc = world.npc!;
        Assert.False(npc.ActiveSelf);
        game.TapWorld(box.Transform.Position);
        game.Step(2);
        // The default of 0 means that a claim which was never saved fails here just like a wrong
        // value.
        Assert.Equal(1, Quoxabee.SavedData.GetInt("Item_VorlixBox_claimed", 0));
        Assert.True(npc.ActiveInHierarchy);

        // Once its touch is on, the house camera's 2D raycaster finds the character under a finger.
        world.EnabledWumbiTouch();
        var raycaster = Engine.Cameras.Camera.Main!.GetComponent<Engine.UI.Physics2DRaycaster>()!;
        // The aim is 0.9 above the character's position, so the ray goes through its body and not
        // through its origin.
        System.Numerics.Vector2 at = GameRun.ScreenOf(npc.Transform.Position + new System.Numerics.Vector3(0f, 0.9f, 0f));
        Assert.Same(npc, raycaster.Raycast(at));
        Assert.Empty(game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void EveryTemplateSoundAndTextLoads()
    {
        using var game = new GameRun();
        Assert.All(HouseTemplates.Paths.Append(HouseMachine.MachineTemplate).Concat(HouseNpc.Paths).Concat(SceneData.Dressup.DressCellTemplates.Paths), path => Assert.NotNull(PackedResources.Load<SceneObject>(path)));
        // Lengths are compared exactly, so a clip whose duration drifts from its listed Seconds
        // fails even though it loads.
        Assert.All(PackedContent.Sounds, s => Assert.Equal(s.Seconds, PackedResources.Load<Engine.Audio.AudioClip>(PackedContent.AudioFolder + s.Name)!.Length));
        Assert.All(PackedContent.PetClips(), Assert.NotNull);
        Assert.NotNull(PackedResources.Load<Engine.Rendering.Font>(PetHouse.Framework.I18N.BoldFontPath));
        Assert.NotNull(PackedResources.Load<Engine.Rendering.Font>(PetHouse.Framework.I18N.RegularFontPath));
        Assert.NotNull(PetHouse.Framework.SettingReader.ScriptableObject);
        foreach (string key in new[] { "LOADING", "PARENT_VERIFY", "NUM_CONTINUE", "NUM_0", "NUM_9", "GET_FREE1", "GET_FREE2", "CONNECTING" })
        {
            // A key that is found but has an empty text fails too, and the key is the failure
            // message.
            Assert.True(PetHouse.Framework.I18N.TryGet(key, out string text) && text.Length > 0, key);
        }

        Assert.Empty(game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void TheSkeletonHasEveryKindAndEveryAnimationTheCodePlays()
    {
        using var game = new GameRun();
        // Build without an argument gives the skeleton in which the egg's names and the pet's
        // names are both looked up below.
        SkeletonData data = PetSkeleton.Build();
        SkeletonData eggData = PetSkeleton.Build(PetForm.Egg), newbornData = PetSkeleton.Build(PetForm.Newborn);
        foreach (AnimalTypes kind in KindColours.Kinds)
        {
            Assert.NotNull(data.FindSkin(kind.ToString()));
            Assert.NotNull(eggData.FindSkin(kind.ToString()));
            Assert.NotNull(newbornData.FindSkin(kind.ToString()));
        }

        // The count is pinned because the loop above would pass without checking anything if the
        // list were empty, and would not notice a lost kind. Adding a kind means changing this
        // number.
        Assert.Equal(19, KindColours.Kinds.Count);

        // The egg's names as its template sets them, and every reference of the pet's list.
        SceneObject eggTemplate = PackedResources.Load<SceneObject>(HouseTemplates.Egg)!;
        AnimalBabyBehaviour egg = eggTemplate.GetComponent<AnimalBabyBehaviour>()!;
        // Names are read from the template's component, not written out here, so the test follows
        // whatever the template is set to.
        string[] eggNames = [egg.eggIdle, egg.eggHatch, egg.newbornAwake, egg.newbornEat, egg.newbornSleep, egg.newbornEatEnd, egg.newbornSleepEnd];
        AnimalAnimationsList list = PackedResources.Load<SceneObject>(HouseTemplates.Pet)!.GetComponent<AnimalAnimationsList>()!;
        // Reflection picks up each public field of this type, including ones added later. An unset
        // field becomes "(unset fieldName)", which no animation matches, so the failure below
        // names the field.
        string[] petNames = typeof(AnimalAnimationsList).GetFields()
            .Where(f => f.FieldType == typeof(AnimationReferenceAsset))
            .Select(f => ((AnimationReferenceAsset?)f.GetValue(list))?.animationName ?? "(unset " + f.Name + ")")
            .ToArray();
        // Adding or removing a reference field on the list means changing this number as well.
        Assert.Equal(39, petNames.Length);
        foreach (string name in eggNames.Concat(petNames))
        {
            var animation = data.FindAnimation(name);
            Assert.True(animation is not null, "no animation " + name);
            // An animation can exist and still be empty; a duration of zero is refused.
            Assert.True(animation!.Duration > 0f, name);
        }

        // The egg and the newborn each play the egg's names in a skeleton of their own.
        foreach (string name in eggNames)
        {
            // The pattern fails both for a missing animation and for one of zero length, so the
            // message covers either case.
            Assert.True(eggData.FindAnimation(name) is { Duration: > 0f }, "the egg has no animation " + name);
            Assert.True(newbornData.FindAnimation(name) is { Duration: > 0f }, "the newborn has no animation " + name);
        }

        // Walks step, meals bite, the hatch cracks.
        Assert.Contains(data.FindAnimation("walk")!.Timelines, t => t is EventTimeline);
        Assert.Contains(newbornData.FindAnimation(egg.newbornEat)!.Timelines, t => t is EventTimeline);
        Assert.Contains(eggData.FindAnimation(egg.eggHatch)!.Timelines, t => t is EventTimeline);
    }
}
