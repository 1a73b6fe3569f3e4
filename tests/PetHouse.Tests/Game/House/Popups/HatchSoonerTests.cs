/*
 * Checks the window that shortens an egg's hatching time for a watched video, and how it shares
 * the screen with the coins window. Egg makes a baby with a chosen time left and number of
 * credits; the window skips minutes on its timer, saves them under the egg's id and closes. Only
 * one of the two windows stays open at a time, and popupActive must be true as long as either is.
 */
using Engine.Core;
using Engine.Timing;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Panels;
using PetHouse.Game.House.Pets;
using Xunit;
using SavedData = Quoxabee.SavedData;
using Timer = PetHouse.Game.House.Timers.Timer;

namespace PetHouse.Tests.Game.House.Popups;

public sealed class HatchSoonerTests
{
    private static AnimalBabyBehaviour Egg(int minutesLeft, int credits)
    {
        var egg = new SceneObject("egg");
        // Switched off before the components are added, and left so, to keep the egg's own
        // behaviour out of the test.
        egg.SetActive(false);
        Timer timer = egg.AddComponent<Timer>();
        AnimalBabyBehaviour baby = egg.AddComponent<AnimalBabyBehaviour>();
        baby.timer = timer;
        baby.doubleSkipTime = credits;
        // The id becomes part of the save key, which is why the test below reads
        // "EggSkipMinutes4".
        baby.animalData = new AnimalData { id = 4, type = AnimalTypes.cat, lifeType = AnimalLifeTypes.Egg };
        timer.startTime = Clock.Now;
        timer.targetTime = Clock.Now.AddMinutes(minutesLeft);
        return baby;
    }

    /// <summary>
    /// With 30 minutes left the skip is 20 and a credit is kept. With 50 a credit raises the skip
    /// from 20 to 25, half of what is left, and is used up. With 100 the skip is 30 either way,
    /// though a credit is still spent.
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
        using var run = new HouseRun();
        AnimalBabyBehaviour egg = Egg(minutesLeft, credits);
        run.World.OpenWatchAdToSpeedUpPopUp(egg);
        PopupController window = run.World.watchAdToSpeedupPopup!;
        Assert.Same(egg, window.abb);
        window.ButtonPress();
        Assert.Equal("purchase_time_limit", run.Layer.CallsOf(51).Single().Param);
        Assert.Equal(Quoxabee.GetFreeType.SkipHatching, run.Root.getFreeType);

        // In 3.25 s the time left drops by about 0.054 minutes, so half of 50 comes out near
        // 24.97, within the tolerance of 0.05 used below.
        run.StepSeconds(3.25f);

        // The video itself takes a few seconds off what is left.
        Assert.Equal(skipped, egg.timer!.skipMinutes, 0.05);
        Assert.Equal(egg.timer.skipMinutes, SavedData.GetDouble("EggSkipMinutes4", -1), 6);
        Assert.Equal(creditsLeft, egg.doubleSkipTime);
        Assert.Equal(string.Empty, run.Root.currentGetFreeKey);
        Assert.True(window == null, "the window closes after the skip");
        Assert.False(run.World.popupActive);
    }

    [Fact]
    public void TheDiscountBadgeShowsFromSixtySevenMinutes()
    {
        using var run = new HouseRun();
        var discount = new SceneObject("discount");
        var window = new SceneObject("window").AddComponent<PopupController>();
        window.discount = discount;
        // The clock is not stepped between making the egg and this call, so the time left is
        // exactly 66 and then 67 minutes. The badge object starts active, so the first check shows
        // that it gets hidden.
        window.SetAnimalBaby(Egg(66, 0));
        Assert.False(discount.ActiveSelf);
        window.SetAnimalBaby(Egg(67, 0));
        Assert.True(discount.ActiveSelf);
    }

    [Fact]
    public void OpeningTheCoinsWindowClosesTheEggWindowAndTheReverse()
    {
        using var run = new HouseRun();
        run.World.OpenWatchAdToSpeedUpPopUp(Egg(30, 0));
        PopupController eggWindow = run.World.watchAdToSpeedupPopup!;
        run.World.OpenWatchAdGetCoinsPopUp();
        run.Step();
        Assert.True(eggWindow == null);
        // The old window's closing must not reset the flag that the new one relies on, so it is
        // checked after the step in which the old one goes.
        Assert.True(run.World.popupActive);

        PopupController coins = run.World.watchAdGetCoinsPopup!;
        run.World.OpenWatchAdToSpeedUpPopUp(Egg(30, 0));
        run.Step();
        Assert.True(coins == null);
        Assert.NotNull(run.World.watchAdToSpeedupPopup);
        Assert.True(run.World.popupActive);
    }
}
