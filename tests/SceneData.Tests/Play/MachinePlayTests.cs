/*
 * Plays the breeding machine in a simulated house, and checks that a press takes a pet rather than
 * the trash behind it. Each test seeds a save, opens the house through Play, drives it by touch,
 * then reads the live World, the machine or the save file. Tests whose save holds no machine get
 * one from OpenMachineGift, and both pods must be filled before Start is tapped. World.instance
 * stands for the open house, so it is read after opening and again after a reopening.
 */
using System.Numerics;
using Engine.Core;
using Engine.Json;
using PetHouse.Game.House;
using PetHouse.Game.House.Breeding;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Pets;
using Quoxabee;
using SceneData.House.Toys;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The breeding machine played by touch, from its gift box to the egg it makes.</summary>
public sealed class MachinePlayTests
{
    [Fact]
    public void PressingOnAPetStandingInFrontOfTrashPicksUpThePetAndLeavesTheTrash()
    {
        // Trash just behind the cat at either depth the restored cat may take: the cat stands in front of it.
        using Play play = Play.House(() =>
        {
            HouseSeed.GrownPets((AnimalTypes.cat, -2f, 1f));
            // Two pieces share the cat's x of -2 and differ only in their second coordinate, 1.9
            // and 2.9, so whichever depth the cat takes, one of them should lie behind it.
            var trash = new TrashList { list = [new TrashData(-2f, 1.9f, 0, 1), new TrashData(-2f, 2.9f, 0, 1)] };
            SavedData.SetJSON("TrashList", JsonUtility.ToJson(trash));
        });
        World world = World.instance!;
        AnimalBehaviour cat = world.animals.Single();
        play.Game.Step();
        // Covers is tried on the pieces in list order and stops at the first the cat overlaps; if
        // neither qualifies, First throws and the test ends here instead of pressing a meaningless
        // spot.
        SceneObject under = world.listTrash.list.Select(t => t.go!).First(t => Covers(cat.SceneObject, t));

        // The pressed point lies on both the cat and the trash, so only the front-to-back order
        // decides which of them the finger takes.
        Finger finger = play.Press(Play.PointOnOver(cat.SceneObject, under));
        Assert.Equal(AnimalState.Dragging, cat.state);
        finger.MoveBy(new Vector2(0f, 120f)).Lift();

        Assert.True(under != null, "the trash under the pet was picked up");
        Assert.Equal(2, world.listTrash.list.Count);
        // The trash is counted twice, in the live list and, after time for a save, in the file, so
        // a piece lost from either one is noticed.
        play.Game.StepSeconds(1.5f);
        Assert.Equal(2, JsonUtility.FromJson<TrashList>(play.SaveFile()["TrashList"])!.list.Count);
    }

    [Fact]
    public void TwoGrownPetsEarnTheMachineWhichMakesTheEggItsHintSuggests()
    {
        using Play play = Play.House(() => HouseSeed.GrownPets((AnimalTypes.cat, -4f, 1f), (AnimalTypes.puppy, 4f, 1f)));
        World world = World.instance!;
        AnimalBehaviour cat = Pet(world, AnimalTypes.cat), puppy = Pet(world, AnimalTypes.puppy);
        Machine machine = OpenMachineGift(play);

        // Both parents of the first recipe are grown: the bubble beside the machine suggests them.
        PopupMatchingHint hint = machine.matchingHint!;
        // StepUntil gives false when the limit runs out, so the message is what a reader sees on a
        // timeout.
        Assert.True(play.Game.StepUntil(() => hint.state == PopupState.Active, 3f), "the hint never showed");
        Assert.True(Play.IsDrawn(HouseMachine.HintName));
        // Compared in order as first parent, second parent and result: cat and puppy make a
        // hamster.
        Assert.Equal(
            [HouseMachine.KindPicture(AnimalTypes.cat), HouseMachine.KindPicture(AnimalTypes.puppy), HouseMachine.EggPicture(AnimalTypes.hamster)],
            new[] { hint.hintObject!.animal1!.Sprite, hint.hintObject.animal2!.Sprite, hint.hintObject.result!.Sprite });

        // Into the pods: the machine approves the pair and shows the egg it makes.
        play.Drag(Body(cat), machine.pod1Snap!.SceneObject);
        // Same instance, not just same kind: the pod must hold the very pet that was dragged.
        Assert.Same(cat, machine.animal1);
        play.Drag(Body(puppy), machine.pod2Snap!.SceneObject);
        Assert.Same(puppy, machine.animal2);
        Assert.Equal(MachineResults.Correct, machine.result);
        // The attachment in the egg slot is named after the kind, so the text "hamster" proves
        // which egg is on show.
        Assert.Equal(nameof(AnimalTypes.hamster), machine.skeleton!.Skeleton!.FindSlot(HouseMachine.EggSlot)!.Attachment?.Name);

        // Start: the countdown shows over the machine, and when it runs out the egg is in the house.
        play.Tap(SceneObject.Find(HouseMachine.StartButtonName)!);
        Assert.True(machine.working);
        SceneObject timer = machine.timer!.SceneObject;
        // Read straight after the tap, before the clock can count down. With two seconds showing,
        // the three-second limit on the next wait leaves about one to spare.
        Assert.Contains(Play.DrawnItems(timer), v => v.PlainText == "00:02");
        Assert.True(play.Game.StepUntil(() => world.babyAnimals.Exists(e => e.animalData?.type == AnimalTypes.hamster), 3f), "no egg after the countdown");
        Assert.False(Play.IsDrawn(timer.Name), "the countdown stays after the match");
        // Making the egg must also release both parents, or they would stay stuck in their pods.
        Assert.All(new[] { cat, puppy }, p => Assert.NotEqual(AnimalState.InPod, p.state));

        // Time for the new egg to be drawn and for the save to catch up before both are read.
        play.Game.StepSeconds(1.5f);
        Assert.NotEmpty(Play.DrawnItems(world.babyAnimals.Single(e => e.animalData?.type == AnimalTypes.hamster).SceneObject));
        Dictionary<string, string> file = play.SaveFile();
        // The five values are compared as one tuple, so a failure prints them together. With two
        // parents in the house the egg's number is 2 and AnimalId stands at 3; one match is
        // counted and none is left running.
        Assert.Equal(("0", "2", "3", "1", "0"),
            (file["hamster"], file["hamsterNumber"], file["AnimalId"], file["MatchingCount"], file["MatchingMachineActive"]));
        // Only problems that speak of something "not found" fail the test; others are let through
        // here.
        Assert.DoesNotContain(play.Game.Problems, p => p.Text.Contains("not found", StringComparison.Ordinal));
    }

    [Fact]
    public void AMatchCutShortByAQuitResumesWithItsPetsAndCountdown()
    {
        using Play play = Play.House(() => HouseSeed.GrownPets((AnimalTypes.cat, -4f, 1f), (AnimalTypes.cow, 4f, 1f)));
        World world = World.instance!;
        Machine machine = OpenMachineGift(play);
        play.Drag(Body(Pet(world, AnimalTypes.cat)), machine.pod1Snap!.SceneObject);
        play.Drag(Body(Pet(world, AnimalTypes.cow)), machine.pod2Snap!.SceneObject);
        play.Tap(SceneObject.Find(HouseMachine.StartButtonName)!);
        // The quit has to wait until the running match is in the save; reopening earlier could
        // find nothing to resume.
        Assert.True(play.SavesWithin("MatchingMachineActive", "1"));

        play.ReopenHouse();
        // The old world and machine went with the closed house, so both variables are pointed at
        // the reopened one before anything is checked.
        world = World.instance!;
        machine = world.machine!;
        // All three conditions are awaited together because the machine and its two pets need not
        // be restored in the same step.
        Assert.True(play.Game.StepUntil(() => machine.working && machine.animal1 != null && machine.animal2 != null, 2f), "the match did not resume");
        // Kinds are compared, not instances, since the reopened house has built its pets anew.
        // Their order also shows that each came back to its own pod.
        Assert.Equal((AnimalTypes.cat, AnimalTypes.cow), (machine.animal1!.animalData!.type, machine.animal2!.animalData!.type));
        // Either reading is right: the restored countdown may already have lost a second by the
        // time it is looked at.
        Assert.Contains(Play.DrawnItems(machine.timer!.SceneObject), v => v.PlainText is "00:02" or "00:01");
        Assert.True(play.Game.StepUntil(() => world.babyAnimals.Exists(e => e.animalData?.type == AnimalTypes.cheetah), 3f), "no egg after the resumed match");
        Assert.True(play.SavesWithin("MatchingMachineActive", "0"));
    }

    [Fact]
    public void ASavedMatchWhosePetIsGoneIsCalledOffAndTheMachineWorksAgain()
    {
        using Play play = Play.House(() =>
        {
            // The save claims a running match between pets 0 and 7, but the house holds just a cat
            // and a puppy and neither is number 7. The machine is seeded as already owned, so no
            // gift box has to be opened.
            HouseSeed.GrownPets((AnimalTypes.cat, -4f, 1f), (AnimalTypes.puppy, 4f, 1f));
            SavedData.SetInt("MatchingMachineUnlocked", 1);
            SavedData.SetInt("MatchingMachine", 1);
            SavedData.SetInt("MatchingMachineActive", 1);
            SavedData.SetInt("MatchingAnimal1", 0);
            SavedData.SetInt("MatchingAnimal2", 7);
        });
        World world = World.instance!;
        Machine machine = world.machine!;
        AnimalBehaviour cat = Pet(world, AnimalTypes.cat);
        play.Game.StepSeconds(1f);
        Assert.False(machine.working);
        // The pet that does exist must not be left shut in a pod by the abandoned match.
        Assert.NotEqual(AnimalState.InPod, cat.state);
        // Calling the match off is expected to be reported, so this test wants a problem in the
        // log.
        Assert.Contains(play.Game.Problems, p => p.Text.Contains("match is called off", StringComparison.Ordinal));
        // The flag must be cleared in the file too, otherwise the save would still carry the
        // broken match.
        Assert.True(play.SavesWithin("MatchingMachineActive", "0"));

        // A whole new match from empty pods shows that nothing of the old one blocks the machine.
        play.Drag(Body(cat), machine.pod1Snap!.SceneObject);
        play.Drag(Body(Pet(world, AnimalTypes.puppy)), machine.pod2Snap!.SceneObject);
        play.Tap(SceneObject.Find(HouseMachine.StartButtonName)!);
        Assert.True(machine.working, "the machine did not start again");
    }

    [Fact]
    public void TheSchemeButtonOpensTheRecipesWithTheHousesKindsDrawnSolid()
    {
        using Play play = Play.House(() => HouseSeed.GrownPets((AnimalTypes.cat, -4f, 1f), (AnimalTypes.puppy, 4f, 1f)));
        // The returned machine is not needed; the call is made for the machine it leaves in the
        // house.
        OpenMachineGift(play);

        play.Tap(SceneObject.Find(HouseMachine.SchemeButtonName)!);
        play.Game.StepSeconds(0.5f);
        Assert.True(Play.IsDrawn(HouseMachine.SchemeName), "the scheme did not open");
        var items = SceneObject.Find(HouseMachine.SchemeName)!.GetComponent<PopupMatchingScheme>()!.items;
        Assert.Equal(HouseMachine.Recipes.Length, items.Length);
        foreach (DisplayMatchingSchemeListItem item in items)
        {
            // Each recipe is checked as three picture and kind pairs: both parents, then the
            // result.
            foreach ((Engine.UI.SkeletonGraphic? image, AnimalTypes kind) in new[] { (item.skeloObject1, item.type1), (item.skeloObject2, item.type2), (item.skeloResult, item.result) })
            {
                Assert.True(Play.DrawnItems(image!.SceneObject).Count > 0, kind + " is not drawn in the scheme");
                Assert.Equal(kind.ToString(), image.Skeleton!.Skin?.Name);
                // Kinds living in the house are opaque, the rest half transparent. The cat and
                // puppy recipe therefore expects 1, 1 and 0.5, as there is no hamster yet.
                Assert.Equal(kind is AnimalTypes.cat or AnimalTypes.puppy ? 1f : 0.5f, image.Color.A);
            }
        }

        play.Tap(HouseMachine.SchemeCloseName);
        play.Game.StepSeconds(0.5f);
        Assert.False(Play.IsDrawn(HouseMachine.SchemeName), "the scheme did not close");
    }

    // The house gives the machine as a gift box once two pets are grown; a tap opens it into the machine.
    private static Machine OpenMachineGift(Play play)
    {
        World world = World.instance!;
        Giftbox? gift = null;
        // The condition looks the box up again on each check and stores it in gift, which stays
        // null until one exists. It must also show on top, or the tap would land on whatever
        // covers it.
        Assert.True(play.Game.StepUntil(() => (gift = Array.Find(world.gameParent!.GetComponentsInChildren<Giftbox>().ToArray(), g => g.type == GiftboxType.MatchingMachine)) != null && Play.ShowsOnTop(gift.SceneObject), 3f), "no machine gift");
        play.Tap(gift!.SceneObject);
        Assert.True(play.Game.StepUntil(() => world.machine != null && Play.IsDrawn(world.machine.SceneObject.Name), 2f), "the gift did not make the machine");
        // A further half second lets the new machine settle before callers start dragging pets to
        // it.
        play.Game.StepSeconds(0.5f);
        return world.machine!;
    }

    // A finger takes a pet by its body: its thought bubble is drawn with it but is not the pet.
    private static SceneObject Body(AnimalBehaviour pet) => pet.skeletonAnimation!.SceneObject;

    /// <summary>
    /// Single throws when the kind is missing or present twice, so a test using this must seed
    /// exactly one pet of that kind.
    /// </summary>
    private static AnimalBehaviour Pet(World world, AnimalTypes kind) => world.animals.Single(a => a.animalData?.type == kind);

    /// <summary>
    /// PointOnOver fails with an assertion when there is no usable point; that failure becomes
    /// false here, and the point itself is dropped. Other exceptions still pass through.
    /// </summary>
    private static bool Covers(SceneObject top, SceneObject under)
    {
        try
        {
            Play.PointOnOver(top, under);
            return true;
        }
        catch (Xunit.Sdk.XunitException)
        {
            return false;
        }
    }
}
