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
using PetHouse.Game.Toys.Items;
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
            Vector2 last = default;
            while (flying != null)
            {
                Assert.True(Play.IsWhollyOnScreen(flying), "the flying coin is drawn at " + Play.Describe(Play.ScreenRectOf(flying)));
                last = Play.ScreenRectOf(flying).Center;
                float now = Vector2.Distance(last, counter);
                Assert.True(now <= distance + 1f, "the flying coin moved away from the counter");
                distance = now;
                play.Game.Step();
            }

            Assert.True(Play.ScreenRectOf(bar).Contains(last), "the coin ended at " + Play.Describe(last) + ", off the counter at " + Play.ScreenRectOf(bar));
            Assert.Equal(n.ToString(CultureInfo.InvariantCulture), CounterText());
        }

        AssertCollected(play, ids);

        // After a restart nothing of the gift comes back, and the coins stay counted.
        play.RestartHouse();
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

        play.RestartHouse();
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

        play.RestartHouse();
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

    // A newborn's thought bubbles ------------------------------------------------------------------

    [Theory]
    [InlineData(true)] // the first newborn of a new game grows after one meal
    [InlineData(false)] // any later one eats and sleeps until it has had all its meals
    public void ANewbornShowsTheBubbleItsStateAsksForAndItsGrowUpBubbleGrowsItWhenTapped(bool firstOfANewGame)
    {
        using Play play = Play.House(firstOfANewGame ? null : () => SavedData.SetInt("tutorialMode", 1));

        // The free egg of a new house is ready at once; three taps crack it open.
        AnimalBabyBehaviour baby = World.instance!.babyAnimals.Single();
        Assert.True(play.Game.StepUntil(() => baby.state == AnimalBabyState.CanGrow, 2f), "the free egg is not ready");
        while (baby.type == AnimalLifeTypes.Egg)
        {
            play.Tap(baby.eggSkelo!.SceneObject);
            play.Game.StepSeconds(AnimalBabyBehaviour.TapCooldown + 0.1f);
        }

        // Just hatched: a heart; then hungry for as long as no one feeds it.
        AssertBubble(play, baby, MindBubbleState.Heart, within: 0.5f);
        AssertBubble(play, baby, MindBubbleState.BabyEat, within: baby.affectionTime + 1f);
        play.Game.StepSeconds(3f);
        AssertBubble(play, baby, MindBubbleState.BabyEat, within: 0f);

        ItemMilkBottle bottle = Play.Object(HouseUi.MilkBottleName).GetComponent<ItemMilkBottle>()!;
        Assert.True(play.Game.StepUntil(() => Play.IsDrawn(HouseUi.MilkBottleName), HouseTuning.MilkBottleFirstDelay + 1f), "the milk bottle never showed");
        for (int meal = 1; ; meal++)
        {
            Assert.True(meal <= HouseTuning.FeedsToGrow, "still not grown after " + HouseTuning.FeedsToGrow + " meals");
            Feed(play, bottle, baby);
            AssertBubble(play, baby, MindBubbleState.Happy, within: 0.5f);
            if (firstOfANewGame || meal == baby.feedToGrowCount)
            {
                break;
            }

            // Asleep after its meal, it has nothing to ask; awake again, it is hungry.
            Assert.True(play.Game.StepUntil(() => baby.status == AnimalBabyStatus.Sleep, 10f), "the newborn did not fall asleep");
            play.Game.StepSeconds(1f);
            AssertBubble(play, baby, null, within: 0f);
            AssertBubble(play, baby, MindBubbleState.BabyEat, within: baby.sleepTime + 1f);
        }

        // Fed enough: the grow-up bubble waits, pulsing, and a tap on it grows the newborn up.
        AssertBubble(play, baby, MindBubbleState.Growup, within: AnimalBabyBehaviour.EatDuration + AnimalBabyBehaviour.EatEndDuration + 1f);
        play.Game.StepSeconds(2f);
        AssertBubble(play, baby, MindBubbleState.Growup, within: 0f);
        play.Tap(baby.mindBubble!.SceneObject);
        Assert.True(play.Game.StepUntil(() => World.instance!.animals.Count == 1, 2f), "the tap on the grow-up bubble grew nothing");
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }

    // Rests the bottle on the newborn until it is taken, then lets go.
    private static void Feed(Play play, ItemMilkBottle bottle, AnimalBabyBehaviour baby)
    {
        Finger finger = play.Press(bottle.SceneObject);
        finger.MoveTo(Play.PointOn(baby.newbornSkelo!.SceneObject, 0.5f, 0.4f));
        Assert.True(play.Game.StepUntil(() => baby.status == AnimalBabyStatus.Eat, 2f), "the bottle did not feed the newborn");
        finger.Lift();
    }

    // The bubble comes to show the icon (or nothing) within the time given, whole on screen with its picture.
    private static void AssertBubble(Play play, AnimalBabyBehaviour baby, MindBubbleState? icon, float within)
    {
        SceneObject bubble = baby.mindBubble!.SceneObject;
        string want = icon?.ToString() ?? "nothing";
        bool shows = play.Game.StepUntil(() => ShownIcon(bubble) == want, within) || ShownIcon(bubble) == want;
        Assert.True(shows, $"the newborn ({baby.state}, {baby.status}) shows {ShownIcon(bubble)}, not {want}");
        if (icon is null)
        {
            return;
        }

        // A picture of what the newborn wants, never a word.
        Assert.True(Play.IsWhollyOnScreen(bubble), "the bubble is drawn at " + Play.Describe(Play.ScreenRectOf(bubble)));
        Assert.Empty(Play.LabelsOf(bubble));
    }

    // The icon a bubble shows at a size a child sees; "nothing" while it is hidden or still tiny.
    private static string ShownIcon(SceneObject bubble)
    {
        foreach ((Sprite sprite, VisibleItem where) in FramePicture.Current.VisibleSprites())
        {
            if (where.Source is Component c && c.SceneObject.Transform.IsChildOf(bubble.Transform) && where.ScreenRect.Width >= MinBubblePixels)
            {
                return sprite.Name;
            }
        }

        return "nothing";
    }

    private const float MinBubblePixels = 24f;

    // Labels ---------------------------------------------------------------------------------------

    // The games list has no words left (ArtPlayTests checks it shows only drawings).
    public static TheoryData<string> Screens => ["title menu", "house", "shop", "waiting egg"];

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryLabelFitsInsideTheShapeItIsWrittenOn(string screen)
    {
        using Play play = Play.House(() =>
        {
            SavedData.SetInt("Coins", 100);
            SavedData.SetInt("GamesUnlocked", 1);
            SavedData.SetInt("cat", (int)AnimalLifeTypes.Adult);
            SavedData.SetInt("AnimalId", 1);
        });
        SceneObject scope = OpenScreen(play, screen);
        play.Game.StepSeconds(1f);

        List<DrawnLabel> labels = Play.LabelsOf(scope);
        Assert.NotEmpty(labels);
        Assert.All(labels, l => Assert.True(l.Fits, l.ToString()));
    }

    private static SceneObject OpenScreen(Play play, string screen)
    {
        switch (screen)
        {
            case "title menu":
                return World.instance!.canvas!.SceneObject;
            case "house":
                return Play.Object(HouseScene.GameUiName);
            case "shop":
                play.Tap(HouseUi.ShopButtonName);
                play.Game.StepSeconds(1f);
                return Play.Object(HouseUi.ShopName);
            default:
                play.Tap(HouseUi.ShopButtonName);
                play.Game.StepSeconds(1f);
                play.Tap(HouseUi.PriceButtonName(ShopItem.Puppy));
                Assert.True(play.Game.StepUntil(() => Puppy() is not null, 3f));
                return Puppy()!.SceneObject;
        }
    }

    // Free eggs in the shop ------------------------------------------------------------------------

    [Theory]
    [InlineData(ShopItem.Deer)]
    [InlineData(ShopItem.Zebra)]
    [InlineData(ShopItem.Sheep)]
    [InlineData(ShopItem.Unicorn)]
    [InlineData(ShopItem.Dragon)]
    [InlineData(ShopItem.Unicat)]
    [InlineData(ShopItem.Puppy)]
    [InlineData(ShopItem.Boar)]
    public void AShopSlotShowsItsPriceOnlyWhenItCostsCoinsAndItsButtonGetsTheEgg(ShopItem item)
    {
        const int Coins = 100;
        using Play play = Play.House(() => SavedData.SetInt("Coins", Coins));
        play.Tap(HouseUi.ShopButtonName);
        play.Game.StepSeconds(1f);

        bool sold = HouseTuning.EggPrices.TryGetValue(item, out int price);
        SceneObject slot = Play.Object("Slot" + item);
        List<string> texts = Play.TextsOf(slot).ConvertAll(t => t.PlainText);
        Assert.DoesNotContain("0", texts);
        Assert.Equal(sold ? [price.ToString(CultureInfo.InvariantCulture)] : [], texts);

        SceneObject button = Play.Object(sold ? HouseUi.PriceButtonName(item) : HouseUi.ClaimButtonName(item));
        play.Tap(button);
        AnimalTypes kind = HouseTuning.KindOf(item);
        Assert.True(play.Game.StepUntil(() => World.instance!.babyAnimals.Exists(b => b != null && b.animalData?.type == kind), 3f), "no " + kind + " egg in the house");
        Assert.True(play.SavesWithin("Coins", (Coins - (sold ? price : 0)).ToString(CultureInfo.InvariantCulture)));
    }

    // The item bar ---------------------------------------------------------------------------------

    [Theory]
    [InlineData(HouseUi.FoodBoxName)]
    [InlineData(HouseUi.MilkBottleName)]
    public void ABarItemDraggedIntoTheRoomAndLetGoComesBackToExactlyWhereItFirstStood(string name)
    {
        // No banner is drawn over the house (the stand-in device keeps its top banner to itself), and none of the bar is moved for one.
        using Play play = Play.House(() =>
        {
            SavedData.SetInt("AnimalId", 2);
            SavedData.SetInt("cat", (int)AnimalLifeTypes.Adult);
            SavedData.SetInt("puppy", (int)AnimalLifeTypes.Newborn);
            SavedData.SetInt("puppyNumber", 1);
            SavedData.SetString("babyType1", nameof(AnimalLifeTypes.Newborn));
            SavedData.SetInt("babyStatus1", (int)AnimalBabyStatus.Hungry);
            SavedData.SetInt(SaveKeys.MilkBottleTutorial, 1);
        });
        Assert.True(play.Game.StepUntil(() => Play.IsDrawn(name), 3f), name + " is not shown");
        play.Game.StepSeconds(1f);
        SceneObject item = Play.Object(name);
        Rect first = Play.ScreenRectOf(item);
        Assert.True(Play.IsWhollyOnScreen(item), name + " starts at " + Play.Describe(first));

        for (int drag = 1; drag <= 2; drag++)
        {
            Finger finger = play.Press(item);
            finger.MoveTo(new Vector2(Engine.Device.Screen.Width * 0.5f, Engine.Device.Screen.Height * 0.8f)).Hold(0.2f);
            Assert.NotEqual(first, Play.ScreenRectOf(item));
            finger.Lift();
            play.Game.StepSeconds(ItemBehaviour.ReturnSeconds + 0.5f);

            Rect back = Play.ScreenRectOf(item);
            Assert.True(Math.Abs(back.X - first.X) < 0.01f && Math.Abs(back.Y - first.Y) < 0.01f, $"drag {drag}: {name} came back to {Play.Describe(back)}, not {Play.Describe(first)}");
            Assert.Equal(ItemState.None, item.GetComponent<ItemBehaviour>()!.state);
        }
    }
}
