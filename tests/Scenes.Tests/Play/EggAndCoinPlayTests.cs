using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Json;
using Engine.Mathematics;
using Engine.Rendering;
using PetHouse.Game.House;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Shop;
using PetHouse.Game.Toys;
using Quoxabee;
using SceneData.House;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>Eggs, newborns, coins and labels in the shipped house, played through touches at screen pixels and the clock.</summary>
public sealed class EggAndCoinPlayTests
{
    // Gift coins ------------------------------------------------------------------------------------

    [Theory]
    [InlineData(-0.85f)] // where the first pet to grow up drops its coin gift
    [InlineData(-16f)] // far along the room, towards its left wall
    public void AGiftsCoinsHopOnScreenFlyToTheCounterAreCountedAndLeaveTheSave(float giftX)
    {
        using Play play = Play.House(() =>
        {
            SavedData.SetInt("Coins", 0);
            SavedData.SetInt("CoinGiftActive", 1);
            var gifts = new GiftList();
            gifts.list.Add(new GiftData(giftX, CoinGiftDepth, (byte)GiftboxType.Coins, World.CoinGiftAmount, string.Empty));
            SavedData.SetJSON("GiftList", JsonUtility.ToJson(gifts));
        });

        // The box shows after its star burst has gone.
        Assert.True(play.Game.StepUntil(() => Gift() is { } g && Play.IsDrawn(g.SceneObject.Name), 5f), "the coin gift is not in the house");
        play.Game.StepSeconds(1.5f);
        play.Tap(Gift()!.SceneObject);

        // Five coins hop out and stay in view while they land.
        Assert.True(play.Game.StepUntil(() => FloorCoins().Count == Giftbox.CoinGiftCoins, 1f), "the gift dropped " + FloorCoins().Count + " coins");
        List<CoinReward> coins = FloorCoins();
        int[] ids = coins.Select(c => c.id).ToArray();
        for (int frame = 0; frame < 4 * 60; frame++)
        {
            play.Game.Step();
            foreach (CoinReward coin in coins)
            {
                Assert.True(Play.IsWhollyOnScreen(coin.SceneObject), $"frame {frame}: coin {coin.id} at {coin.Transform.Position} is drawn at {Play.Describe(Play.ScreenRectOf(coin.SceneObject))}");
            }
        }

        // Each tap sends one coin to the counter, on screen all the way, and the counter shows it on arrival.
        SceneObject bar = Play.Object(HouseScene.CoinsBarName);
        Vector2 counter = Play.ScreenRectOf(bar).Center;
        for (int n = 1; n <= coins.Count; n++)
        {
            play.Tap(coins[n - 1].SceneObject);
            SceneObject flying = Assert.Single(FlyingCoins());
            float distance = float.MaxValue;
            while (flying != null)
            {
                Assert.True(Play.IsWhollyOnScreen(flying), "the flying coin is drawn at " + Play.Describe(Play.ScreenRectOf(flying)));
                float now = Vector2.Distance(Play.ScreenRectOf(flying).Center, counter);
                Assert.True(now <= distance + 1f, "the flying coin moved away from the counter");
                distance = now;
                play.Game.Step();
            }

            Assert.True(distance < 20f, "the coin ended " + distance + " px from the counter");
            Assert.Equal(n.ToString(CultureInfo.InvariantCulture), CounterText());
        }

        AssertCollected(play, ids);

        // After a restart nothing of the gift comes back, and the coins stay counted.
        play.RestartIntoHouse();
        play.Game.StepSeconds(1f);
        Assert.Empty(FloorCoins());
        Assert.Null(Gift());
        Assert.Equal(Giftbox.CoinGiftCoins.ToString(CultureInfo.InvariantCulture), CounterText());
        AssertCollected(play, ids);
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    [Fact]
    public void ACoinAnOlderBuildLeftOffTheFloorIsBackOnItAtStartAndCanBeCollected()
    {
        using Play play = Play.House(() =>
        {
            SavedData.SetInt("Coins", 0);
            SavedData.SetInt("GlobalCoinId", 1);
            SavedData.SetInt("RewardCoin0", 0);
            SavedData.SetDouble("RewardCoin0x", -1.5);
            SavedData.SetDouble("RewardCoin0z", -1.2);
        });
        play.Game.StepSeconds(2f);

        CoinReward coin = Assert.Single(FloorCoins());
        Assert.True(Play.IsWhollyOnScreen(coin.SceneObject), "the coin is drawn at " + Play.Describe(Play.ScreenRectOf(coin.SceneObject)));
        play.Tap(coin.SceneObject);
        Assert.True(play.SavesWithin("Coins", "1"), "the coin was not counted");
        Assert.Equal("1", play.SaveFile()["RewardCoin0"]);

        play.RestartIntoHouse();
        play.Game.StepSeconds(1f);
        Assert.Empty(FloorCoins());
        Assert.Equal("1", CounterText());
        string warning = Assert.Single(play.Game.Problems).Text;
        Assert.Contains("off the floor", warning, StringComparison.Ordinal);
    }

    // Coin gifts from the house stand at this depth, at the front edge of the floor.
    private const float CoinGiftDepth = -0.5f;

    private static Giftbox? Gift() => SceneObject.FindObjectOfType<Giftbox>();

    private static List<CoinReward> FloorCoins() => SceneObject.FindObjectsOfType<CoinReward>();

    private static List<SceneObject> FlyingCoins() => World.coinsBar!.coins.Where(c => c != null).Select(c => c.SceneObject).ToList();

    private static string CounterText() => Play.TextsOf(Play.Object(HouseScene.CoinsBarName)).Single().PlainText;

    // The file counts the coins, lists none of them as lying in the house, and holds no gift.
    private static void AssertCollected(Play play, int[] ids)
    {
        Assert.True(play.SavesWithin("Coins", Giftbox.CoinGiftCoins.ToString(CultureInfo.InvariantCulture)), "the coins never reached the file");
        Dictionary<string, string> file = play.SaveFile();
        foreach (int id in ids)
        {
            string key = "RewardCoin" + id.ToString(CultureInfo.InvariantCulture);
            Assert.True(!file.TryGetValue(key, out string? lying) || lying == "1", key + " is " + lying);
        }

        Assert.DoesNotContain(file, p => Regex.IsMatch(p.Key, @"^RewardCoin\d+$") && p.Value == "0");
        GiftList saved = JsonUtility.FromJson<GiftList>(file["GiftList"].Replace("\\\"", "\"", StringComparison.Ordinal))!;
        Assert.Empty(saved.list);
        Assert.Equal("0", file["CoinGiftActive"]);
    }

    // A bought egg's countdown ----------------------------------------------------------------------

    [Fact]
    public void ABoughtEggShowsItsCountdownAboveItWhichCountsDownAndComesBackAfterARestart()
    {
        using Play play = Play.House(() => SavedData.SetInt("Coins", 100));
        play.Game.StepSeconds(1f);
        play.Tap(HouseUi.ShopButtonName);
        play.Game.StepSeconds(1f);
        play.Tap(HouseUi.PriceButtonName(ShopItem.Puppy));
        Assert.True(play.Game.StepUntil(() => Puppy() is not null, 3f), "no puppy egg after the purchase");
        play.Game.StepSeconds(1f);

        // The second egg of the house counts down five minutes.
        AnimalBabyBehaviour egg = Puppy()!;
        double left = CountdownOf(egg);
        Assert.True(left > AnimalBabyBehaviour.HatchSeconds[1] - 3 && left <= AnimalBabyBehaviour.HatchSeconds[1], "the new egg counts down from " + left + " s");

        play.Game.Harness.AdvanceClock(TimeSpan.FromMinutes(2));
        play.Game.Step(2);
        Assert.InRange(CountdownOf(egg), left - 121, left - 119);

        play.RestartIntoHouse();
        play.Game.StepSeconds(1f);
        egg = Puppy()!;
        // The clock also ran on through the launch screen and the fade.
        Assert.InRange(CountdownOf(egg), left - 120 - 15, left - 119);

        // Done: the countdown goes and the egg waits to be tapped open.
        play.Game.Harness.AdvanceClock(TimeSpan.FromMinutes(4));
        Assert.True(play.Game.StepUntil(() => egg.state == AnimalBabyState.CanGrow, 2f));
        play.Game.Step(2);
        Assert.Empty(Play.TextsOf(egg.SceneObject));
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    private static AnimalBabyBehaviour? Puppy() =>
        World.instance?.babyAnimals.FirstOrDefault(b => b != null && b.animalData?.type == AnimalTypes.puppy);

    // The seconds left that the egg's countdown shows; it must stand on screen above the egg and fit its box.
    private static double CountdownOf(AnimalBabyBehaviour egg)
    {
        VisibleItem text = Assert.Single(Play.TextsOf(egg.SceneObject));
        Match time = Regex.Match(text.PlainText, @"^(?:(\d+):)?(\d\d):(\d\d)$");
        Assert.True(time.Success, "the egg shows \"" + text.PlainText + "\"");
        Rect shown = text.TextBox();
        Assert.True(shown.X >= 0f && shown.Y >= 0f && shown.XMax <= Engine.Device.Screen.Width && shown.YMax <= Engine.Device.Screen.Height, "the countdown is off screen at " + Play.Describe(shown));
        Assert.True(shown.Y > Play.ScreenRectOf(egg.eggSkelo!.SceneObject).Center.Y, "the countdown is not above the egg");
        Assert.All(Play.LabelsOf(egg.timer!.SceneObject), l => Assert.True(l.Fits, l.ToString()));
        int hours = time.Groups[1].Success ? int.Parse(time.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
        return hours * 3600 + int.Parse(time.Groups[2].Value, CultureInfo.InvariantCulture) * 60 + int.Parse(time.Groups[3].Value, CultureInfo.InvariantCulture);
    }
}
