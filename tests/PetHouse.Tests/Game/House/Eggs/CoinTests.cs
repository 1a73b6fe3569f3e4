using System.Numerics;
using Engine.Core;
using Engine.Json;
using PetHouse.Game.House.Coins;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.House.Eggs;

public sealed class CoinTests
{
    [Theory]
    [InlineData(30, 30)]
    [InlineData(32, 30)]
    public void AVideoRewardIsPaidAsFiveCoinsThatCountAsTheyArrive(int amount, int paid)
    {
        using var run = new HouseRun();
        run.LoadHouse();
        run.Bar.AddCoin(amount, Vector3.Zero);

        run.Harness.StepSeconds(0.55f);
        Assert.Equal(0, run.Bar.value);
        run.Harness.StepSeconds(0.05f);
        Assert.Equal(paid / 5, run.Bar.value);
        Assert.Equal(paid / 5, SavedData.GetInt("Coins", -1));
        run.Harness.StepSeconds(0.3f);
        Assert.Equal(paid, run.Bar.value);
        Assert.Equal(paid, SavedData.GetInt("Coins", -1));
        Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Bar.text!.Value);
    }

    [Fact]
    public void TooFewCoinsFlashAndPulseTheBar()
    {
        using var run = new HouseRun();
        run.LoadHouse();
        var image = run.Bar.SceneObject.AddComponent<Engine.UI.Image>();
        var flash = run.Bar.SceneObject.AddComponent<PetHouse.Game.Infrastructure.Motion.LerpColor>();
        flash.image = image;
        run.Bar.SceneObject.AddComponent<PetHouse.Game.Infrastructure.Motion.LerpScale>();
        Vector3 scale = run.Bar.Transform.LocalScale;

        run.Bar.CoinsNotEnough();
        run.Harness.StepSeconds(0.1f);

        Assert.NotEqual(scale, run.Bar.Transform.LocalScale);
        Assert.NotEqual(Engine.Rendering.Color.White, image.Color);
        run.Harness.StepSeconds(2f);
        Assert.Equal(scale.X, run.Bar.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void CoinsStillFlyingWhenTheSceneIsLeftAreKept()
    {
        using var run = new HouseRun();
        run.LoadHouse();
        run.Bar.AddCoins(10, Vector3.Zero);
        run.Harness.StepSeconds(0.2f);
        run.Harness.BuildScene("Basketball", static _ => new SceneObject("Court"));
        run.Harness.Step();
        Assert.Equal(10, SavedData.GetInt("Coins", 0));
    }

    [Fact]
    public void SpendingIsSavedAtOnce()
    {
        using var run = new HouseRun();
        SavedData.SetInt("Coins", 50);
        run.LoadHouse();
        run.Bar.RemoveCoins(20);
        Assert.Equal(30, SavedData.GetInt("Coins", 0));
    }

    [Fact]
    public void TheFirstBarOfANewDayResetsTheDoubledRewards()
    {
        using var run = new HouseRun();
        SavedData.SetString("LastSaveDate", "2026/3/1");
        SavedData.SetInt("WatctVideoDoubleReward", 3);
        run.LoadHouse();
        Assert.Equal("2026/3/2", SavedData.GetString("LastSaveDate", null));
        Assert.Equal(0, SavedData.GetInt("WatctVideoDoubleReward", -1));
        Assert.True(run.Bar.IsDoubleReward());
        for (int i = 0; i < 4; i++)
        {
            run.Bar.AddDoubleRewardTimes();
        }

        Assert.Equal(3, SavedData.GetInt("WatctVideoDoubleReward", -1));
        Assert.False(run.Bar.IsDoubleReward());
    }

    [Fact]
    public void FloorCoinsAreSavedRestoredAndTheTableGrows()
    {
        using var run = new HouseRun();
        SavedData.SetInt("GlobalCoinId", 990);
        CoinSpawner? spawner = null;
        run.LoadHouse(_ => spawner = new SceneObject("Spawner").AddComponent<CoinSpawner>());
        spawner!.SpawnCoins(new Vector3(2f, 0f, 0f), 0.9f, 2);

        Assert.Equal(992, SavedData.GetInt("GlobalCoinId", 0));
        Assert.Equal(0, SavedData.GetInt("RewardCoin990", 1));
        Assert.Equal(2000, spawner.coinCapacity);
        Assert.Equal(2000, SavedData.GetInt("GiftCoinCapacity", 0));
        Assert.True(run.Harness.LogContains("Resized array from 1000 to 2000"));

        CoinReward taken = spawner.spawnedCoins[990]!;
        taken.Collect();
        Assert.Equal(1, SavedData.GetInt("RewardCoin990", 0));
        run.Harness.StepSeconds(1.2f);

        run.Restart();
        run.LoadHouse(_ => spawner = new SceneObject("Spawner").AddComponent<CoinSpawner>());
        Assert.Null(spawner!.spawnedCoins[990]);
        Assert.NotNull(spawner.spawnedCoins[991]);
        Assert.Equal(993, SavedData.GetInt("GlobalCoinId", 0));
    }

    [Fact]
    public void GiftAndTrashListsKeepTheirMemberOrder()
    {
        using var run = new HouseRun();
        var gifts = new GiftList();
        Assert.Equal("{\"list\":[]}", JsonUtility.ToJson(gifts));
        gifts.list.Add(new GiftData(1.5f, -0.5f, 1, 0, "Lamp") { go = new SceneObject("Box") });
        Assert.Equal("{\"list\":[{\"x\":1.5,\"z\":-0.5,\"type\":1,\"coinAmount\":0,\"giftName\":\"Lamp\"}]}", JsonUtility.ToJson(gifts));

        var trash = new TrashList();
        trash.list.Add(new TrashData(-2f, 0.25f, 3, 1));
        Assert.Equal("{\"list\":[{\"x\":-2,\"z\":0.25,\"type\":3,\"coinAmount\":1}]}", JsonUtility.ToJson(trash));

        GiftList back = JsonUtility.FromJson<GiftList>("{\"list\":[{\"x\":0,\"z\":0,\"type\":1,\"coinAmount\":0,\"giftName\":\"\"}]}");
        Assert.Equal(GiftboxType.ItemLevel, (GiftboxType)back.list[0].type);
    }
}
