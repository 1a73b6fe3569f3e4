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
    }
}
