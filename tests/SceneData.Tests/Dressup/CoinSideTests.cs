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
        coins.coinsBar!.SetValue(held);

        Assert.Equal(paid, coins.TryUnlockWithCoin(price));

        Assert.Equal(left, coins.coinsBar.value);
        Assert.Equal(left, SavedData.GetInt("Coins", -1));
        Assert.Equal(windowOpen, coins.watchAdGetCoinsPopup!.SceneObject.ActiveSelf);
        Assert.Equal(windowOpen, coins.inputBlock!.RaycastTarget);

        coins.HideWatchAdGetCoinsPopup();
        Assert.False(coins.watchAdGetCoinsPopup.SceneObject.ActiveSelf);
        Assert.False(coins.inputBlock.RaycastTarget);
    }

    [Fact]
    public void LeavingTheSceneEmptiesTheSlot()
    {
        game.Harness.LoadScene(DressScene.Name);
        game.Step(2);
        EngineObject.DestroyImmediate(P001Controller.instance!.SceneObject);

        Assert.Null(P001Controller.instance);
        Assert.Null(HouseNeighbours.dressUp);
    }
}
