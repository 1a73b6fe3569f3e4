using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Timing;
using Engine.UI;
using PetHouse.Game.House;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Shop;
using PetHouse.Game.Toys.Stations;
using Quoxabee;
using SceneData.House;
using SceneData.House.Toys;
using Xunit;

namespace SceneData.Tests;

/// <summary>From a new install to the first egg, driven only through touches and the clock.</summary>
public sealed class TypicalRequestTests
{
    [Fact]
    public void NewInstallReachesTheMenuPlaysAndGetsTheFreeCatEgg()
    {
        using var game = new GameRun();

        // The coins for the shop later on, as a store carried over from an earlier install would hold them.
        SavedData.Init();
        SavedData.SetInt("Coins", StartCoins);
        SavedData.Save();
        game.Launch();

        // The launch screen's label cycles "Loading" with zero to three dots.
        game.Step(2);
        var label = SceneObject.Find("LoadingText_EN")!.GetComponent<Text>()!;
        var shown = new HashSet<string>();
        for (int i = 0; i < 8; i++)
        {
            shown.Add(label.Value);
            game.StepSeconds(0.25f);
        }

        Assert.Superset(new HashSet<string> { "Loading", "Loading.", "Loading..", "Loading..." }, shown);
        Assert.True(shown.Count >= 3, string.Join("|", shown));

        // The launch screen holds for at least 3 s, then the house shows its title menu.
        Assert.True(game.StepUntil(() => World.instance != null, 10f));
        Assert.True(Time.ElapsedAsDouble >= 3.0, "house loaded at " + Time.ElapsedAsDouble.ToString(CultureInfo.InvariantCulture));
        game.Step(2);
        SceneObject menu = SceneObject.Find(HouseScene.MenuName)!;
        Assert.True(menu.ActiveInHierarchy);
        Assert.False(World.inGame);

        // The first launch asks no grown-up anything: the menu is the child's at once.
        game.StepSeconds(2f);
        Assert.False(Play.GatePlay.GateShows(), "the first launch showed a parental gate");

        // Play fades out and starts the house: an empty house gets the free cat egg.
        var play = SceneObject.Find(HouseScene.PlayButtonName)!.GetComponent<RectTransform>()!;
        game.Tap(GameRun.ScreenCentre(play));
        Assert.True(game.StepUntil(() => World.inGame, 5f));
        Assert.False(menu.ActiveInHierarchy);
        Assert.True(SceneObject.Find(HouseScene.GameUiName)!.ActiveInHierarchy);
        Assert.True(game.StepUntil(() => World.instance!.babyAnimals.Count == 1));
        AnimalBabyBehaviour egg = World.instance!.babyAnimals[0];
        game.Step();
        Assert.Equal(AnimalTypes.cat, egg.animalData!.type);
        Assert.Equal(AnimalLifeTypes.Egg, egg.type);
        Assert.True(egg.eggSkelo!.Valid);
        Assert.Equal(nameof(AnimalTypes.cat), egg.eggSkelo.Skeleton!.Skin?.Name);

        // The hatch timer saved its target, and the save reaches the file within a second.
        int id = egg.animalData.id;
        string key = "Egg" + id.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(1, SavedData.GetInt("EggHatching" + id, 0));
        DateTime target = SavedData.GetDateTime(key, DateTime.MinValue);
        Assert.NotEqual(DateTime.MinValue, target);
        game.StepSeconds(1.1f);
        string file = File.ReadAllText(Path.Combine(game.Harness.Folders.PersistentData, "saved_data.json"));
        Assert.Contains("EggHatching" + id, file, StringComparison.Ordinal);

        // The wall clock moves past the target: the egg is ready to be tapped open.
        game.Harness.AdvanceClock(target - Clock.Now + TimeSpan.FromMinutes(1));
        Assert.True(game.StepUntil(() => egg.state == AnimalBabyState.CanGrow, 3f));

        // Three taps crack the egg open into a newborn.
        Vector3 eggTouch = egg.Transform.Position + new Vector3(0f, 0.7f, 0f);
        for (int tap = 1; tap <= HouseTuning.TapsToHatch; tap++)
        {
            game.TapWorld(eggTouch);
            Assert.Equal(tap, egg.tapToHatchCounter);
            game.StepSeconds(AnimalBabyBehaviour.TapCooldown + 0.1f);
        }

        Assert.True(game.StepUntil(() => egg.type == AnimalLifeTypes.Newborn, 2f));
        Assert.True(egg.newbornSkelo!.SceneObject.ActiveSelf);
        Assert.True(game.StepUntil(() => egg.status == AnimalBabyStatus.Hungry, egg.affectionTime + 1f));

        // The milk bottle shows after its delay; dragged onto the hungry newborn and held, it feeds it,
        // meal after meal, until the newborn can grow.
        var bottle = SceneObject.Find(HouseUi.MilkBottleName)!.GetComponent<PetHouse.Game.Toys.Items.ItemMilkBottle>()!;
        Assert.True(game.StepUntil(() => bottle.image!.Enabled, HouseTuning.MilkBottleFirstDelay + 1f));
        Vector2 bottleAt = GameRun.ScreenCentre(bottle.GetComponent<RectTransform>()!);
        Vector2 mouth = GameRun.ScreenOf(eggTouch);
        for (int meal = 1; egg.state != AnimalBabyState.CanGrow; meal++)
        {
            Assert.True(meal <= HouseTuning.FeedsToGrow, "still not grown after " + meal + " meals");
            Assert.True(game.StepUntil(() => egg.status == AnimalBabyStatus.Hungry || egg.state == AnimalBabyState.CanGrow, 60f));
            if (egg.state == AnimalBabyState.CanGrow)
            {
                break;
            }

            game.Press(bottleAt, mouth);
            Assert.True(game.StepUntil(() => egg.status == AnimalBabyStatus.Eat, 1f), "meal " + meal + " did not start");
            Assert.Equal(meal, egg.feedToGrowCounter);
            game.Lift(mouth);
            Assert.True(game.StepUntil(() => egg.status != AnimalBabyStatus.Eat || egg.state == AnimalBabyState.CanGrow, 30f));
            game.StepSeconds(0.5f);
        }

        Assert.Equal(AnimalBabyState.CanGrow, egg.state);
        Assert.False(SceneObject.Find(HouseScene.GamesButtonName)?.ActiveInHierarchy ?? false);

        // A tap grows it into a grown cat, and the games list unlocks.
        game.TapWorld(eggTouch);
        Assert.True(game.StepUntil(() => World.instance!.animals.Count == 1, 2f));
        AnimalBehaviour cat = World.instance!.animals[0];
        Assert.Equal(AnimalTypes.cat, cat.animalData!.type);
        Assert.Equal(AnimalLifeTypes.Adult, cat.animalData.lifeType);
        Assert.True(egg == null);
        Assert.Equal(1, SavedData.GetInt("GamesUnlocked", 0));
        Assert.True(World.instance.uiGames!.ActiveInHierarchy);
        game.Tap(GameRun.ScreenCentre(World.instance.uiGames.GetComponent<RectTransform>()!));
        Assert.True(World.instance.uiGamesList!.ActiveInHierarchy);
        var jumper = World.instance.gamesManager!.lockData.Single(g => g.game == GamesList.Jumper);
        Assert.False(jumper.displayObject!.GetComponent<GameListGame>()!.gameLock!.ActiveSelf);
        game.StepSeconds(1f);
        game.Tap(GameRun.ScreenCentre(SceneObject.Find("GamesClose")!.GetComponent<RectTransform>()!));
        Assert.False(World.instance.uiGamesList.ActiveInHierarchy);

        // The grown pet's food and sleep fall in steps every 5 s, and nowhere in between.
        AnimalAI needs = cat.animalAI!;
        Assert.True(game.StepUntil(() => needs.meterUpdateTimer < GameRun.Frame * 2, AnimalAI.METER_UPDATE_INTERVAL + 1f));
        game.Step(2);
        (float food, float sleep) = (needs.foodMeter, needs.sleepMeter);
        game.StepSeconds(AnimalAI.METER_UPDATE_INTERVAL - 0.5f);
        Assert.Equal((food, sleep), (needs.foodMeter, needs.sleepMeter));
        game.StepSeconds(1f);
        Assert.True(needs.foodMeter < food, "food stayed at " + food);
        Assert.True(needs.sleepMeter < sleep, "sleep stayed at " + sleep);
        Assert.Empty(game.Problems.Select(p => p.Text));

        // Sleepy after an hour of play: the needs send it to the bed, where it sleeps. The toys stand
        // between it and the bed and take a walking pet for a ride now and then, so the way may be long.
        BedBehaviour bed = World.instance.bedBehaviours.OfType<BedBehaviour>().Single();
        Assert.True(game.Harness.StepUntil(() => (needs.sleepMeter <= 0f && cat.state != AnimalState.InToy) || cat.state == AnimalState.InBed, (int)(2 * 3600 / LongFrame), LongFrame));
        Assert.True(game.StepUntil(() => cat.state == AnimalState.InBed, 600f), $"sleepy pet ({cat.state}, {cat.animalAI!.sleepMeter}) at {cat.Transform.Position} never got to bed");
        Assert.Same(cat, bed.animals[0]);
        float asleep = needs.sleepMeter;
        Assert.True(game.StepUntil(() => cat.state != AnimalState.InBed, BedBehaviour.SleepSeconds(1) + 5f));
        Assert.True(needs.sleepMeter > asleep, "sleep did not come back");
        AssertSaved(game, SaveKeys.BedSeatActive(0, bed.bedType), SaveKeys.BedSeatWake(0, bed.bedType), "catSleepValue");

        // Full, it goes to the toilet when its turn comes.
        var toilet = SceneObject.Find(HouseStations.ToiletName)!.GetComponent<ToyToilet>()!;
        Assert.True(game.StepUntil(() => toilet.animal == cat, 600f), "the pet never went to the toilet");
        Assert.True(game.StepUntil(() => toilet.animal == null && toilet.status == ToiletStatus.Ready, 60f));
        AssertSaved(game, "catHungerValue", "catSleepValue");

        // A second egg from the shop, paid in coins.
        int coinsBefore = SavedData.GetInt("Coins", 0);
        game.Tap(GameRun.ScreenCentre(SceneObject.Find(HouseUi.ShopButtonName)!.GetComponent<RectTransform>()!));
        Assert.True(game.StepUntil(() => World.instance.uiShop!.ActiveInHierarchy, 2f));
        game.StepSeconds(1f);
        game.Tap(GameRun.ScreenCentre(SceneObject.Find(HouseUi.PriceButtonName(ShopItem.Puppy))!.GetComponent<RectTransform>()!));
        Assert.True(game.StepUntil(() => World.instance.babyAnimals.Count == 1, 3f));
        AnimalBabyBehaviour puppy = World.instance.babyAnimals[0];
        Assert.Equal(AnimalTypes.puppy, puppy.animalData!.type);
        Assert.True(game.StepUntil(() => SavedData.GetInt("Coins", 0) == coinsBefore - HouseTuning.EggPrices[ShopItem.Puppy], 3f));
        Assert.Equal(1, SavedData.GetInt("ShopPuppy", 0));
        game.StepSeconds(2f);
        AssertSaved(game, "ShopPuppy", "Coins", "puppy");

        // Quit, and come back two hours later.
        // A pet's place is saved each second, so it comes back where it stood at the last of those saves.
        float catAtX = (float)SavedData.GetDouble("catx", double.NaN);
        Assert.Equal(cat.Transform.Position.X, catAtX, 2f);
        Vector3 eggAt = puppy.Transform.Position;
        float food2 = needs.foodMeter, sleep2 = needs.sleepMeter;
        int trashBefore = World.instance.listTrash.list.Count;
        game.Harness.Restart();
        game.Harness.AdvanceClock(TimeSpan.FromHours(2));
        game.Launch();
        Assert.True(game.StepUntil(() => World.instance != null, 10f));
        game.Step(2);
        game.Tap(GameRun.ScreenCentre(SceneObject.Find(HouseScene.PlayButtonName)!.GetComponent<RectTransform>()!));
        Assert.True(game.StepUntil(() => World.inGame && World.instance!.animals.Count == 1 && World.instance.babyAnimals.Count == 1, 5f));
        game.StepSeconds(1f);
        AnimalBehaviour catAgain = World.instance!.animals[0];
        AnimalBabyBehaviour eggAgain = World.instance.babyAnimals[0];
        Assert.Equal(AnimalTypes.cat, catAgain.animalData!.type);
        Assert.Equal(AnimalTypes.puppy, eggAgain.animalData!.type);
        // Across the room, that is: the pet's depth is drawn again at each launch.
        Assert.Equal(catAtX, catAgain.Transform.Position.X, 0.5f);
        Assert.Equal(eggAt.X, eggAgain.Transform.Position.X, 0.1f);

        // Two hours away take their share off both needs, and trash has piled up meanwhile, up to the cap
        // (an hour of play has already left the pet's own droppings about).
        float away = 120f / AnimalAI.OFFLINE_DECREASE_TIME;
        Assert.Equal(MathF.Max(food2 - away, 0f), catAgain.animalAI!.foodMeter, 0.01f);
        Assert.Equal(MathF.Max(sleep2 - away, 0f), catAgain.animalAI.sleepMeter, 0.01f);
        Assert.Equal(Math.Max(trashBefore, World.TrashCap(1)), World.instance.listTrash.list.Count);
        Assert.True(World.instance.listTrash.list.All(t => t.go != null && t.go.ActiveInHierarchy));
        AssertSaved(game, "TrashList", "catHungerValue", "catSleepValue");
        Assert.Empty(game.Problems.Select(p => p.Text));
    }

    private const int StartCoins = 25;

    // Frames for the hour of play: long, but under the longest frame time the clock lets through.
    private const float LongFrame = 0.25f;

    // What the store holds for each key reaches the file within a second of its last change (the
    // meters change every few seconds, so a value may have moved just before the check).
    private static void AssertSaved(GameRun game, params string[] keys)
    {
        Dictionary<string, string?> saved = [];
        bool Matches()
        {
            string file = File.ReadAllText(Path.Combine(game.Harness.Folders.PersistentData, "saved_data.json"));
            using var json = System.Text.Json.JsonDocument.Parse(file);
            saved = json.RootElement.GetProperty("pairs").EnumerateArray()
                .ToDictionary(p => p.GetProperty("k").GetString()!, p => p.GetProperty("v").GetString());
            return keys.All(k => saved.TryGetValue(k, out string? v) && v == SavedData.GetString(k, null));
        }

        game.StepUntil(Matches, 2.5f);
        foreach (string key in keys)
        {
            Assert.True(saved.TryGetValue(key, out string? value), key + " is not in the file");
            Assert.Equal(SavedData.GetString(key, null), value);
        }
    }
}
