/*
 * Tests the coin bar, the coins lying on the floor and the JSON of the gift and trash lists. Coins
 * paid to the bar fly first and count on arrival, so the tests step time between payment and
 * check; spending is saved at once. Values are read back from SavedData as well as from the live
 * objects, and some tests restart the house to show what survives. Keys that a load reads must be
 * saved before house.Load.
 */
using System.Numerics;
using Engine.Core;
using Engine.Json;
using PetHouse.Game.House.Coins;
using Quoxabee;
using Xunit;

namespace PetHouse.Tests.Game.House.Coins;

public sealed class CoinTests
{
    [Theory]
    [InlineData(30, 30)]
    [InlineData(32, 30)]
    public void AVideoRewardIsPaidAsFiveCoinsThatCountAsTheyArrive(int amount, int paid)
    {
        using var house = TestHouse.Booted();
        house.Load();
        house.Coins.AddCoin(amount, Vector3.Zero);

        // No coin has arrived after 0.55 seconds, the first is in by 0.6 and all five by 0.9, so
        // total and save grow in steps of a fifth.
        house.StepSeconds(0.55f);
        Assert.Equal(0, house.Coins.value);
        house.StepSeconds(0.05f);
        Assert.Equal(paid / 5, house.Coins.value);
        Assert.Equal(paid / 5, SavedData.GetInt("Coins", -1));
        house.StepSeconds(0.3f);
        Assert.Equal(paid, house.Coins.value);
        Assert.Equal(paid, SavedData.GetInt("Coins", -1));
        Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), house.Coins.text!.Value);
    }

    [Fact]
    public void TooFewCoinsFlashAndPulseTheBar()
    {
        using var house = TestHouse.Booted();
        house.Load();
        // The bar needs an image with a colour flash and a scale pulse on its own object, because
        // CoinsNotEnough plays those two.
        var image = house.Coins.SceneObject.AddComponent<Engine.UI.Image>();
        var flash = house.Coins.SceneObject.AddComponent<PetHouse.Game.Infrastructure.Motion.LerpColor>();
        flash.image = image;
        house.Coins.SceneObject.AddComponent<PetHouse.Game.Infrastructure.Motion.LerpScale>();
        Vector3 scale = house.Coins.Transform.LocalScale;

        house.Coins.CoinsNotEnough();
        house.StepSeconds(0.1f);

        Assert.NotEqual(scale, house.Coins.Transform.LocalScale);
        Assert.NotEqual(Engine.Rendering.Color.White, image.Color);
        // The pulse must end at the starting scale, or repeated warnings would leave the bar at a
        // wrong size.
        house.StepSeconds(2f);
        Assert.Equal(scale.X, house.Coins.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void CoinsStillFlyingWhenTheSceneIsLeftAreKept()
    {
        using var house = TestHouse.Booted();
        house.Load();
        house.Coins.AddCoins(10, Vector3.Zero);
        // Leaves the scene while the coins are still in the air, so the 10 can reach the save only
        // if leaving pays them out.
        house.StepSeconds(0.2f);
        house.Harness.BuildScene("Basketball", static _ => new SceneObject("Court"));
        house.Step();
        Assert.Equal(10, SavedData.GetInt("Coins", 0));
    }

    [Fact]
    public void SpendingIsSavedAtOnce()
    {
        using var house = TestHouse.Booted();
        SavedData.SetInt("Coins", 50);
        house.Load();
        house.Coins.RemoveCoins(20);
        // Read with no frame stepped in between, since 50 - 20 = 30 has to be stored by the call
        // itself.
        Assert.Equal(30, SavedData.GetInt("Coins", 0));
    }

    [Fact]
    public void TheFirstBarOfANewDayResetsTheDoubledRewards()
    {
        using var house = TestHouse.Booted();
        // The stored day lies one before the day the house runs on, so loading sees a new day,
        // moves the date on and clears the reward counter from 3 to 0.
        SavedData.SetString("LastSaveDate", "2026/3/1");
        SavedData.SetInt("WatctVideoDoubleReward", 3);
        house.Load();
        Assert.Equal("2026/3/2", SavedData.GetString("LastSaveDate", null));
        Assert.Equal(0, SavedData.GetInt("WatctVideoDoubleReward", -1));
        Assert.True(house.Coins.IsDoubleReward());
        // Four additions leave the counter at 3: it stops there, and at 3 the doubled reward is
        // used up for the day.
        for (int i = 0; i < 4; i++)
        {
            house.Coins.AddDoubleRewardTimes();
        }

        Assert.Equal(3, SavedData.GetInt("WatctVideoDoubleReward", -1));
        Assert.False(house.Coins.IsDoubleReward());
    }

    [Fact]
    public void FloorCoinsAreSavedRestoredAndTheTableGrows()
    {
        using var house = TestHouse.Booted();
        // Starting at 990 gives the two coins ids 990 and 991 and leaves 992 as the next. Both
        // still fit a table of 1000, yet it grows to 2000, so growth happens before the table is
        // full.
        SavedData.SetInt("GlobalCoinId", 990);
        CoinSpawner? spawner = null;
        house.Load(_ => spawner = new SceneObject("Spawner").AddComponent<CoinSpawner>());
        spawner!.SpawnCoins(new Vector3(2f, 0f, 0f), 0.9f, 2);

        Assert.Equal(992, SavedData.GetInt("GlobalCoinId", 0));
        // A saved 0 means the coin still lies on the floor and 1 that it was collected; the
        // default of 1 rules out a missing key.
        Assert.Equal(0, SavedData.GetInt("RewardCoin990", 1));
        Assert.Equal(2000, spawner.coinCapacity);
        Assert.Equal(2000, SavedData.GetInt("GiftCoinCapacity", 0));
        Assert.True(house.Harness.LogContains("Resized array from 1000 to 2000"));

        CoinReward taken = spawner.spawnedCoins[990]!;
        taken.Collect();
        Assert.Equal(1, SavedData.GetInt("RewardCoin990", 0));
        house.StepSeconds(1.2f);

        house.Restart();
        house.Load(_ => spawner = new SceneObject("Spawner").AddComponent<CoinSpawner>());
        Assert.Null(spawner!.spawnedCoins[990]);
        Assert.NotNull(spawner.spawnedCoins[991]);
        // Restoring the one remaining coin raises the counter from 992 to 993, although the coin
        // keeps its slot at 991.
        Assert.Equal(993, SavedData.GetInt("GlobalCoinId", 0));
    }

    [Fact]
    public void GiftAndTrashListsKeepTheirMemberOrder()
    {
        using var house = TestHouse.Booted();
        var gifts = new GiftList();
        Assert.Equal("{\"list\":[]}", JsonUtility.ToJson(gifts));
        // The scene object is set to show that it stays out of the JSON; only the five data
        // members are written, in this fixed order.
        gifts.list.Add(new GiftData(1.5f, -0.5f, 1, 0, "Lamp") { go = new SceneObject("Box") });
        Assert.Equal("{\"list\":[{\"x\":1.5,\"z\":-0.5,\"type\":1,\"coinAmount\":0,\"giftName\":\"Lamp\"}]}", JsonUtility.ToJson(gifts));

        var trash = new TrashList();
        trash.list.Add(new TrashData(-2f, 0.25f, 3, 1));
        Assert.Equal("{\"list\":[{\"x\":-2,\"z\":0.25,\"type\":3,\"coinAmount\":1}]}", JsonUtility.ToJson(trash));

        GiftList back = JsonUtility.FromJson<GiftList>("{\"list\":[{\"x\":0,\"z\":0,\"type\":1,\"coinAmount\":0,\"giftName\":\"\"}]}");
        Assert.Equal(GiftboxType.ItemLevel, (GiftboxType)back.list[0].type);
    }

    /// <summary>
    /// Covers what a hand-written serializer easily gets wrong: an empty list, negative zero, very
    /// small and very large floats, the byte limit 255, NaN and the infinities, a null entry and a
    /// null list.
    /// </summary>
    public static TheoryData<TrashList> TrashLists() => new()
    {
        new TrashList(),
        new TrashList { list = [new TrashData(-2f, 0.25f, 3, 1), new TrashData(0.1f, 1.9999999f, 0, 0), new TrashData(-0f, 1e-7f, 255, 255)] },
        new TrashList { list = [new TrashData(float.NaN, float.PositiveInfinity, 1, 1), new TrashData(float.NegativeInfinity, 3.4028235e38f, 6, 2)] },
        new TrashList { list = [new TrashData(123456.79f, -9.5f, 2, 1), null!] },
        new TrashList { list = null! },
    };

    // The list writes its own JSON (it is saved at every drop): it must stay the text the engine's
    // serializer writes, or a save would no longer read back into the same pieces.
    [Theory]
    [MemberData(nameof(TrashLists))]
    public void TheTrashListWritesTheSerializersTextAndReadsBackToTheSamePieces(TrashList trash)
    {
        var written = new System.Buffers.ArrayBufferWriter<byte>();
        // The writer overload is compared with the string overload, which gives the reference
        // text.
        JsonUtility.ToJson(trash, written);
        string own = System.Text.Encoding.UTF8.GetString(written.WrittenSpan);
        Assert.Equal(JsonUtility.ToJson(trash), own);

        TrashList back = JsonUtility.FromJson<TrashList>(own);
        // Pieces are compared as joined text, so two separate objects with equal members match; a
        // null entry or a null list stays null on both sides.
        Assert.Equal(
            trash.list?.Select(t => t is null ? null : (float?)t.x + "/" + t.z + "/" + t.type + "/" + t.coinAmount),
            back.list?.Select(t => t is null ? null : (float?)t.x + "/" + t.z + "/" + t.type + "/" + t.coinAmount));
    }
}
