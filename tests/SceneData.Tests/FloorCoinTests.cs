using System.Numerics;
using Engine.Core;
using PetHouse.Game.House.Coins;
using Quoxabee;
using Xunit;

namespace SceneData.Tests;

/// <summary>Coins dropped on the house floor: a tap pays one coin and leaves nothing of that coin behind.</summary>
public sealed class FloorCoinTests
{
    [Fact]
    public void ATappedFloorCoinPaysOneAndIsGoneWhole()
    {
        // Through the title menu, as a child comes in: the house sets its bar up on the way.
        using Play.Play play = Play.Play.House();
        GameRun game = play.Game;
        game.StepSeconds(2f);
        int id = CoinSpawner.globalId;
        CoinSpawner.instance!.SpawnCoins(new Vector3(0f, 1f, 0.5f), 0.2f, 1);
        CoinReward coin = CoinSpawner.instance.spawnedCoins[id]!;
        SceneObject placed = coin.Transform.Parent!.SceneObject;

        // Thrown up and away first; it comes to rest on the floor.
        game.StepSeconds(8f);
        int coins = SavedData.GetInt("Coins", 0);
        game.TapWorld(coin.Transform.Position);
        Assert.True(game.StepUntil(() => SavedData.GetInt("Coins", 0) == coins + 1, 3f));
        Assert.Equal(1, SavedData.GetInt("RewardCoin" + id, 0));
        Assert.True(placed == null, "the placed coin's root is left in the house");
        Assert.Empty(game.Problems);
    }
}
