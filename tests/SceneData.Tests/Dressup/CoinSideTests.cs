/*
 * Loads the dress-up scene and checks its coin controller, which is reached through the static
 * P001Controller.instance. Payments are followed in three places that must agree: the counter on
 * the coins bar, the stored "Coins" value, and the window with its input block that appears when
 * the money is short. The first class shares one GameRun field, which xUnit renews and disposes
 * for each test case. The second starts a run inside each test, because one of them needs a device
 * without video or network.
 */
using Engine.Core;
using PetHouse.Game.Dressup.Scene;
using PetHouse.Game.House.Ports;
using Quoxabee;
using SceneData.Dressup;
using Xunit;

namespace SceneData.Tests.Dressup;

/// <summary>The dress-up scene's coin side: off in this build, yet paying and opening its coins window when asked.</summary>
public sealed class CoinSideTests : IDisposable
{
    private readonly GameRun game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void TheCoinSideIsOffButRegisteredWithItsBlockerLettingTouchesThrough()
    {
        game.Harness.LoadScene(DressScene.Name);
        game.Step(2);

        P001Controller coins = Assert.IsType<P001Controller>(P001Controller.instance);
        Assert.False(P001Controller.SwitchedOn);
        Assert.False(coins.SceneObject.ActiveSelf);
        Assert.Same(coins, HouseNeighbours.dressUp);
        Assert.False(coins.inputBlock!.RaycastTarget);
        Assert.NotNull(coins.watchAdGetCoinsPopup);
        Assert.False(coins.watchAdGetCoinsPopup!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The columns are coins held, price, paid, coins left and window open. A price of 0 or -5 is
    /// refused without opening the window. Holding 100, a price of 100 is paid down to 0, while 101
    /// takes nothing and opens the window.
    /// </summary>
    [Theory]
    [InlineData(100, 0, false, 100, false)]
    [InlineData(100, -5, false, 100, false)]
    [InlineData(100, 30, true, 70, false)]
    [InlineData(100, 100, true, 0, false)]
    [InlineData(100, 101, false, 100, true)]
    public void APriceIsPaidFromTheCounterOrTheCoinsWindowOpens(int held, int price, bool paid, int left, bool windowOpen)
    {
        SavedData.SetInt("Coins", held);
        game.Harness.LoadScene(DressScene.Name);
        game.Step(2);
        P001Controller coins = P001Controller.instance!;
        // The coin side is inactive in this scene, so the test sets the counter itself to match
        // the stored balance.
        coins.coinsBar!.SetValue(held);

        Assert.Equal(paid, coins.TryUnlockWithCoin(price));

        Assert.Equal(left, coins.coinsBar.value);
        // The default of -1 keeps a missing entry from passing as a balance of 0.
        Assert.Equal(left, SavedData.GetInt("Coins", -1));
        Assert.Equal(windowOpen, coins.watchAdGetCoinsPopup!.SceneObject.ActiveSelf);
        Assert.Equal(windowOpen, coins.inputBlock!.RaycastTarget);

        // This also runs in the rows where the window never opened, so hiding must work on a
        // window that is already hidden.
        coins.HideWatchAdGetCoinsPopup();
        Assert.False(coins.watchAdGetCoinsPopup.SceneObject.ActiveSelf);
        Assert.False(coins.inputBlock.RaycastTarget);
    }

    [Fact]
    public void LeavingTheSceneEmptiesTheSlot()
    {
        game.Harness.LoadScene(DressScene.Name);
        game.Step(2);
        // The object is destroyed at once, so both slots can be checked without another step.
        EngineObject.DestroyImmediate(P001Controller.instance!.SceneObject);

        Assert.Null(P001Controller.instance);
        Assert.Null(HouseNeighbours.dressUp);
    }
}

/// <summary>The house's coins window, shown inside the dress-up scene, answers to the scene's coin side.</summary>
public sealed class DressUpCoinsWindowTests
{
    [Fact]
    public void WithoutAVideoTheCoinsWindowIsHiddenByTheCoinSideAndKeptForNextTime()
    {
        using var offline = new GameRun(device: d =>
        {
            d.RewardedVideoReady = false;
            d.NetworkAvailable = "N";
        });
        SavedData.SetInt("Coins", 10);
        offline.Harness.LoadScene(DressScene.Name);
        offline.Step(2);
        P001Controller coins = P001Controller.instance!;
        coins.coinsBar!.SetValue(10);
        // A price of 50 against 10 coins fails, and that failure is what opens the window.
        Assert.False(coins.TryUnlockWithCoin(50));
        PetHouse.Game.House.Panels.PopupController window = coins.watchAdGetCoinsPopup!;
        Assert.True(window.SceneObject.ActiveSelf);

        window.ButtonPress();
        offline.Step();

        Assert.True(window != null, "the dress-up window is hidden, not destroyed");
        Assert.False(window.SceneObject.ActiveSelf);
        Assert.False(coins.inputBlock!.RaycastTarget);
    }

    [Fact]
    public void AVideoRewardIsCountedOnTheDressUpCounter()
    {
        using var game = new GameRun();
        SavedData.SetInt("Coins", 5);
        game.Harness.LoadScene(DressScene.Name);
        game.Step(2);
        P001Controller coins = P001Controller.instance!;
        // Switched on, as the developer's D and E groups have it, so its counter runs.
        coins.SceneObject.SetActive(true);
        game.Step();
        PetHouse.Game.House.Panels.PopupController window = coins.watchAdGetCoinsPopup!;
        window.SetWatchAdsCoinNum(30);

        window.RewardCoins(false);
        // The two seconds give the running counter time to get from 5 to 5 + 30 = 35 before it is
        // read.
        game.StepSeconds(2f);

        Assert.Equal(35, coins.coinsBar!.value);
        Assert.Equal(35, SavedData.GetInt("Coins", -1));
    }
}
