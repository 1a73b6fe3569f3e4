using PetHouse.Game.House;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Pets;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.House.Eggs;

public sealed class HatchAndGrowTests
{
    [Fact]
    public void CountedTapsNeedHalfASecondBetweenThemAndTheLastOneHatches()
    {
        using var run = new HouseRun();
        run.LoadHouse();
        AnimalBabyBehaviour egg = run.AddEgg(0, taps: 2);
        run.Harness.Step();
        Assert.Equal(AnimalBabyState.CanGrow, egg.state);

        egg.OnTouch();
        run.Harness.StepSeconds(0.2f);
        egg.OnTouch();
        Assert.Equal(1, egg.tapToHatchCounter);
        Assert.Equal(1, SavedData.GetInt("tapToHatchCounter0", 0));

        run.Harness.StepSeconds(0.35f);
        egg.OnTouch();
        Assert.Equal(2, egg.tapToHatchCounter);
        run.Harness.Step();

        Assert.Equal(AnimalLifeTypes.Newborn, egg.type);
        Assert.Equal("Newborn", SavedData.GetString("babyType0", null));
        Assert.Equal(AnimalBabyState.ShowAffection, egg.state);
        Assert.Contains(egg, run.World.newbornsHatched);
    }

    [Fact]
    public void ATapOnARunningEggDoesNotCount()
    {
        using var run = new HouseRun();
        run.LoadHouse();
        AnimalBabyBehaviour egg = run.AddEgg(4);
        run.Harness.Step();
        egg.OnTouch();
        Assert.Equal(0, egg.tapToHatchCounter);
        Assert.Equal(AnimalBabyState.CanInteract, egg.state);
    }

    [Fact]
    public void WithNoTapsNeededAFinishedEggOpensByItself()
    {
        using var run = new HouseRun();
        run.LoadHouse();
        AnimalBabyBehaviour egg = run.AddEgg(0, taps: 0);
        run.Harness.Step(2);
        Assert.Equal(AnimalLifeTypes.Newborn, egg.type);
    }

    [Fact]
    public void ANewbornEatsSleepsAndGrowsOnItsOwnTuningRow()
    {
        using var run = new HouseRun();
        run.LoadHouse(w =>
        {
            w.newbornInfo = [new NewbornData(1f, 1), new NewbornData(2f, 2)];
            w.animalId = 1;
        });
        run.World.animalId = 7; // a later serial number in the house must not change this newborn's row
        AnimalBabyBehaviour baby = run.AddEgg(1, stage: AnimalLifeTypes.Newborn);
        run.Harness.Step();
        Assert.Equal(2, baby.feedToGrowCount);
        Assert.Equal(2f, baby.sleepTime);

        run.Harness.StepSeconds(3.1f);
        Assert.Equal(AnimalBabyState.CanInteract, baby.state);
        Assert.Equal(AnimalBabyStatus.Hungry, baby.status);

        baby.ChangeStatus(AnimalBabyStatus.Eat);
        Assert.Equal(1, SavedData.GetInt("feedToGrowCounter1", 0));
        run.Harness.StepSeconds(8.1f);
        Assert.Equal(AnimalBabyStatus.Sleep, baby.status);
        run.Harness.StepSeconds(2.1f);
        Assert.Equal(AnimalBabyStatus.Hungry, baby.status);

        baby.ChangeStatus(AnimalBabyStatus.Eat);
        run.Harness.StepSeconds(8.1f);
        Assert.Equal(AnimalBabyState.CanGrow, baby.state);
        Assert.Equal(AnimalBabyStatus.Idle, baby.status);
    }

    [Fact]
    public void ANewbornRestoredWhileEatingDoesNotCountThatMealAgain()
    {
        using var run = new HouseRun();
        run.LoadHouse();
        SavedData.SetString("babyType9", "Newborn");
        SavedData.SetInt("babyState9", (int)AnimalBabyState.CanInteract);
        SavedData.SetInt("babyStatus9", (int)AnimalBabyStatus.Eat);
        SavedData.SetInt("feedToGrowCounter9", 1);
        AnimalBabyBehaviour baby = run.AddEgg(9, stage: AnimalLifeTypes.Newborn);
        run.Harness.Step();

        Assert.Equal(AnimalBabyStatus.Eat, baby.status);
        Assert.Equal(AnimalBabyEatState.Eating, baby.eatState);
        Assert.Equal(1, baby.feedToGrowCounter);
        Assert.Equal(1, SavedData.GetInt("feedToGrowCounter9", 0));
    }

    [Fact]
    public void InTutorialModeOneMealIsEnough()
    {
        using var run = new HouseRun();
        run.LoadHouse();
        World.tutorialMode = true;
        AnimalBabyBehaviour baby = run.AddEgg(2, stage: AnimalLifeTypes.Newborn);
        run.Harness.StepSeconds(3.1f);
        baby.ChangeStatus(AnimalBabyStatus.Eat);
        run.Harness.StepSeconds(8.1f);

        Assert.Equal(AnimalBabyState.CanGrow, baby.state);
        Assert.False(World.tutorialMode);
        Assert.Equal(1, SavedData.GetInt("tutorialMode", 0));
    }

    [Fact]
    public void TheGrowUpTapMakesTheAdultAndTheFirstGrowUpUnlocksGames()
    {
        using var run = new HouseRun();
        Engine.Core.SceneObject? template = null;
        run.LoadHouse(w =>
        {
            template = Engine.Core.SceneObject.CreateDetached("Pet");
            template.AddComponent<AnimalBehaviour>();
            w.prefabAnimal = template;
            w.uiGames = new Engine.Core.SceneObject("Games");
            w.uiGames.SetActive(false);
        });
        AnimalBabyBehaviour baby = run.AddEgg(3, AnimalTypes.puppy, AnimalLifeTypes.Newborn);
        run.Harness.Step();
        baby.NewbornCanGrow();
        baby.OnTouch();
        run.Harness.Step();

        Assert.True(baby == null);
        AnimalBehaviour pet = Assert.Single(run.World.animals);
        Assert.Equal(AnimalTypes.puppy, pet.animalData!.type);
        Assert.Equal(AnimalLifeTypes.Adult, pet.animalData.lifeType);
        Assert.Equal(3, SavedData.GetInt("puppy", 0));
        Assert.Equal("Adult", SavedData.GetString("babyType3", null));
        Assert.Equal(1, SavedData.GetInt("GamesUnlocked", 0));
        Assert.Equal(1, SavedData.GetInt("FirstGiftCoins", 0));
        Assert.True(run.World.uiGames!.ActiveSelf);
        Assert.Empty(run.World.newborns);
    }
}
