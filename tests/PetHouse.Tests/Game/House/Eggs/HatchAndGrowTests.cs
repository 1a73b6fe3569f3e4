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
        using var house = TestHouse.WithEgg(0, out AnimalBabyBehaviour egg, taps: 2);
        Assert.Equal(AnimalBabyState.CanGrow, egg.state);

        egg.OnTouch();
        house.StepSeconds(0.2f);
        egg.OnTouch();
        Assert.Equal(1, egg.tapToHatchCounter);
        Assert.Equal(1, SavedData.GetInt("tapToHatchCounter0", 0));

        house.StepSeconds(0.35f);
        egg.OnTouch();
        Assert.Equal(2, egg.tapToHatchCounter);
        house.Step();

        Assert.Equal(AnimalLifeTypes.Newborn, egg.type);
        Assert.Equal("Newborn", SavedData.GetString("babyType0", null));
        Assert.Equal(AnimalBabyState.ShowAffection, egg.state);
        Assert.Contains(egg, house.World.newbornsHatched);
    }

    [Fact]
    public void ATapOnARunningEggDoesNotCount()
    {
        using var house = TestHouse.WithEgg(4, out AnimalBabyBehaviour egg);
        egg.OnTouch();
        Assert.Equal(0, egg.tapToHatchCounter);
        Assert.Equal(AnimalBabyState.CanInteract, egg.state);
    }

    [Fact]
    public void WithNoTapsNeededAFinishedEggOpensByItself()
    {
        using var house = TestHouse.WithEgg(0, out AnimalBabyBehaviour egg, taps: 0);
        house.Step();
        Assert.Equal(AnimalLifeTypes.Newborn, egg.type);
    }

    [Fact]
    public void ANewbornEatsSleepsAndGrowsOnItsOwnTuningRow()
    {
        using var house = TestHouse.Booted();
        house.Load(h =>
        {
            h.World.newbornInfo = [new NewbornData(1f, 1), new NewbornData(2f, 2)];
            h.World.animalId = 1;
        });
        house.World.animalId = 7; // a later serial number in the house must not change this newborn's row
        AnimalBabyBehaviour baby = house.AddEgg(1, stage: AnimalLifeTypes.Newborn);
        house.Step();
        Assert.Equal(2, baby.feedToGrowCount);
        Assert.Equal(2f, baby.sleepTime);

        house.StepSeconds(3.1f);
        Assert.Equal(AnimalBabyState.CanInteract, baby.state);
        Assert.Equal(AnimalBabyStatus.Hungry, baby.status);

        baby.ChangeStatus(AnimalBabyStatus.Eat);
        Assert.Equal(1, SavedData.GetInt("feedToGrowCounter1", 0));
        house.StepSeconds(8.1f);
        Assert.Equal(AnimalBabyStatus.Sleep, baby.status);
        house.StepSeconds(2.1f);
        Assert.Equal(AnimalBabyStatus.Hungry, baby.status);

        baby.ChangeStatus(AnimalBabyStatus.Eat);
        house.StepSeconds(8.1f);
        Assert.Equal(AnimalBabyState.CanGrow, baby.state);
        Assert.Equal(AnimalBabyStatus.Idle, baby.status);
    }

    [Fact]
    public void ANewbornRestoredWhileEatingDoesNotCountThatMealAgain()
    {
        using var house = TestHouse.Booted();
        house.Load();
        SavedData.SetString("babyType9", "Newborn");
        SavedData.SetInt("babyState9", (int)AnimalBabyState.CanInteract);
        SavedData.SetInt("babyStatus9", (int)AnimalBabyStatus.Eat);
        SavedData.SetInt("feedToGrowCounter9", 1);
        AnimalBabyBehaviour baby = house.AddEgg(9, stage: AnimalLifeTypes.Newborn);
        house.Step();

        Assert.Equal(AnimalBabyStatus.Eat, baby.status);
        Assert.Equal(AnimalBabyEatState.Eating, baby.eatState);
        Assert.Equal(1, baby.feedToGrowCounter);
        Assert.Equal(1, SavedData.GetInt("feedToGrowCounter9", 0));
    }

    [Fact]
    public void InTutorialModeOneMealIsEnough()
    {
        using var house = TestHouse.Booted();
        house.Load();
        World.tutorialMode = true;
        AnimalBabyBehaviour baby = house.AddEgg(2, stage: AnimalLifeTypes.Newborn);
        house.StepSeconds(3.1f);
        baby.ChangeStatus(AnimalBabyStatus.Eat);
        house.StepSeconds(8.1f);

        Assert.Equal(AnimalBabyState.CanGrow, baby.state);
        Assert.False(World.tutorialMode);
        Assert.Equal(1, SavedData.GetInt("tutorialMode", 0));
    }

    [Fact]
    public void TheGrowUpTapMakesTheAdultAndTheFirstGrowUpUnlocksGames()
    {
        using var house = TestHouse.Booted();
        Engine.Core.SceneObject? template = null;
        house.Load(h =>
        {
            template = Engine.Core.SceneObject.CreateDetached("Pet");
            template.AddComponent<AnimalBehaviour>();
            h.World.prefabAnimal = template;
            h.World.uiGames = new Engine.Core.SceneObject("Games");
            h.World.uiGames.SetActive(false);
        });
        AnimalBabyBehaviour baby = house.AddEgg(3, AnimalTypes.puppy, AnimalLifeTypes.Newborn);
        house.Step();
        baby.NewbornCanGrow();
        baby.OnTouch();
        house.Step();

        Assert.True(baby == null);
        AnimalBehaviour pet = Assert.Single(house.World.animals);
        Assert.Equal(AnimalTypes.puppy, pet.animalData!.type);
        Assert.Equal(AnimalLifeTypes.Adult, pet.animalData.lifeType);
        Assert.Equal(3, SavedData.GetInt("puppy", 0));
        Assert.Equal("Adult", SavedData.GetString("babyType3", null));
        Assert.Equal(1, SavedData.GetInt("GamesUnlocked", 0));
        Assert.Equal(1, SavedData.GetInt("FirstGiftCoins", 0));
        Assert.True(house.World.uiGames!.ActiveSelf);
        Assert.Empty(house.World.newborns);
    }
}
