/*
 * Checks the window that shortens an egg's hatching time for a watched video. Egg builds the baby
 * with its timer, the world opens the window for it, and a press followed by 3.25 seconds of
 * stepping adds the skip to the timer, saves it and closes the window. The remaining tests cover
 * the discount badge and the rule that the coins window and the egg window replace each other.
 */
using Engine.Core;
using Engine.Timing;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Pets;
using Xunit;
using SavedData = Quoxabee.SavedData;
using Timer = PetHouse.Game.House.Timers.Timer;

namespace PetHouse.Tests.Game.House.Panels;

public sealed class HatchSoonerTests
{
    private static AnimalBabyBehaviour Egg(int minutesLeft, int credits)
    {
        var egg = new SceneObject("egg");
        // Switched off before the components are added, so that they do not start working with
        // their fields still unset; the helper hands the egg back inactive.
        egg.SetActive(false);
        Timer timer = egg.AddComponent<Timer>();
        AnimalBabyBehaviour baby = egg.AddComponent<AnimalBabyBehaviour>();
        baby.timer = timer;
        baby.doubleSkipTime = credits;
        baby.animalData = new AnimalData { id = 4, type = AnimalTypes.cat, lifeType = AnimalLifeTypes.Egg };
        timer.startTime = Clock.Now;
        timer.targetTime = Clock.Now.AddMinutes(minutesLeft);
        return baby;
    }

    /// <summary>
    /// A credit is spent only on a longer wait. With 30 minutes left the skip is 20 and the credit
    /// is kept; with 50 left it raises the skip from 20 to 25; with 100 left the skip is 30 either
    /// way, yet the credit still goes.
    /// </summary>
    [Theory]
    [InlineData(30, 0, 20.0, 0)]
    [InlineData(30, 1, 20.0, 1)]
    [InlineData(50, 1, 25.0, 0)]
    [InlineData(50, 0, 20.0, 0)]
    [InlineData(100, 1, 30.0, 0)]
    [InlineData(100, 0, 30.0, 0)]
    public void AWatchedVideoSkipsByTheTable(int minutesLeft, int credits, double skipped, int creditsLeft)
    {
        using var house = TestHouse.Popups();
        AnimalBabyBehaviour egg = Egg(minutesLeft, credits);
        house.World.OpenWatchAdToSpeedUpPopUp(egg);
        PopupController window = house.World.watchAdToSpeedupPopup!;
        Assert.Same(egg, window.abb);
        window.ButtonPress();
        Assert.Equal("purchase_time_limit", house.Layer.CallsOf(51).Single().Param);
        Assert.Equal(Quoxabee.GetFreeType.SkipHatching, house.Root.getFreeType);

        house.StepSeconds(3.25f);

        // The video itself takes a few seconds off what is left.
        Assert.Equal(skipped, egg.timer!.skipMinutes, 0.05);
        // The saved key ends in the animal's id, 4 here. The default of -1 makes a missing save
        // fail the comparison.
        Assert.Equal(egg.timer.skipMinutes, SavedData.GetDouble("EggSkipMinutes4", -1), 6);
        Assert.Equal(creditsLeft, egg.doubleSkipTime);
        Assert.Equal(string.Empty, house.Root.currentGetFreeKey);
        Assert.True(window == null, "the window closes after the skip");
        Assert.False(house.World.popupActive);
    }

    [Fact]
    public void TheDiscountBadgeShowsFromSixtySevenMinutes()
    {
        using var house = TestHouse.Popups();
        var discount = new SceneObject("discount");
        var window = new SceneObject("window").AddComponent<PopupController>();
        window.discount = discount;
        // The same window is given both eggs, so the badge has to be worked out anew at each
        // SetAnimalBaby: hidden at 66 minutes, shown at 67.
        window.SetAnimalBaby(Egg(66, 0));
        Assert.False(discount.ActiveSelf);
        window.SetAnimalBaby(Egg(67, 0));
        Assert.True(discount.ActiveSelf);
    }

    [Fact]
    public void OpeningTheCoinsWindowClosesTheEggWindowAndTheReverse()
    {
        using var house = TestHouse.Popups();
        house.World.OpenWatchAdToSpeedUpPopUp(Egg(30, 0));
        PopupController eggWindow = house.World.watchAdToSpeedupPopup!;
        house.World.OpenWatchAdGetCoinsPopUp();
        // The frame lets the replaced window go. Its closing must not clear popupActive, which by
        // now belongs to the window that took its place.
        house.Step();
        Assert.True(eggWindow == null);
        Assert.True(house.World.popupActive);

        PopupController coins = house.World.watchAdGetCoinsPopup!;
        house.World.OpenWatchAdToSpeedUpPopUp(Egg(30, 0));
        house.Step();
        Assert.True(coins == null);
        Assert.NotNull(house.World.watchAdToSpeedupPopup);
        Assert.True(house.World.popupActive);
    }
}
