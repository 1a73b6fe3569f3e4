using System.Numerics;
using System.Globalization;
using Engine.Core;
using Engine.Timing;
using Engine.UI;
using PetHouse.Game.House;
using Quoxabee;
using SceneData.House;
using Xunit;

namespace SceneData.Tests;

/// <summary>From a new install to the first egg, driven only through touches and the clock.</summary>
public sealed class TypicalRequestTests
{
    [Fact]
    public void NewInstallReachesTheMenuPlaysAndGetsTheFreeCatEgg()
    {
        using var game = new GameRun();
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
        var bottle = SceneObject.Find(HouseUi.MilkBottleName)!.GetComponent<PetHouse.Game.Toys.ItemMilkBottle>()!;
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
    }
}
