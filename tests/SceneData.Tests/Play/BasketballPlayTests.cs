using System.Globalization;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Minigames.Basketball;
using Quoxabee;
using SceneData.House;
using SceneData.Minigames.Basketball;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>Basketball, opened from the house's games list and played with a finger on the cannon.</summary>
public sealed class BasketballPlayTests
{
    // A grown cow unlocks basketball in the games list.
    private static void GrownCowAndCat()
    {
        HouseSeed.GrownPets((AnimalTypes.cow, -4f, 1f), (AnimalTypes.cat, 4f, 1f));
        SavedData.SetInt("GamesUnlocked", 1);
    }

    [Fact]
    public void AClearShotPaysTheLevelsCoinsAMissLosesThePetAndTheFirstTrophyLevelWinsAndGoesHome()
    {
        using Play play = Play.House(GrownCowAndCat);
        int coins = SavedData.GetInt("Coins", 0);
        play.OpenBasketball();
        BasketballGameController game = Play.Basketball;

        // A clear shot pays the level's one coin with a flying coin and hangs the next basket.
        play.Shoot(Play.AimThrough(Play.HoopOf(game)));
        Assert.True(play.Game.StepUntil(() => game.currentLevel == 1, 8f), "the clear shot did not move on a level");
        Assert.True(play.Game.StepUntil(() => SavedData.GetInt("Coins", 0) == coins + 1, 3f), "the clear shot's coin was not counted");

        // Straight up: the pet comes down on the ground and is out; the next one comes to the cannon.
        play.WaitForAim();
        BasketballAnimal missed = game.cannon!.animal!;
        play.Shoot(0f);
        Assert.True(play.Game.StepUntil(() => missed.state == BasketballAnimalState.MoveOffScreen, 6f), $"the missed pet is {missed.state}");
        Assert.DoesNotContain(missed, game.gamePlayAnimals);
        Assert.Equal(1, game.currentLevel);

        // Two more clear shots reach the first trophy's level: the game is won.
        for (int level = 1; level < BasketballTuning.TrophyLevels[0]; level++)
        {
            play.WaitForAim();
            play.Shoot(Play.AimThrough(Play.HoopOf(game)));
            Assert.True(play.Game.StepUntil(() => game.currentLevel == level + 1, 8f), $"the shot at level {level} did not score");
        }

        Assert.True(play.Game.StepUntil(() => Play.IsDrawn(BasketballScene.WinPopupName), 3f), "no win popup");
        Assert.Equal(BasketballGameState.Win, game.state);
        int earned = BasketballTuning.Levels.Take(BasketballTuning.TrophyLevels[0]).Sum(l => l.coinValue);
        Assert.True(play.Game.StepUntil(() => game.coinsBar!.value == coins + earned, 3f), "the coins of the clear shots were not all counted");

        // Home: the scene fades out and the house opens without its title menu, the coins and trophy saved.
        play.Tap(BasketballScene.HomeButtonName);
        Assert.True(play.Game.StepUntil(() => World.instance != null && World.inGame, 6f), "the house did not open again");
        Assert.True(play.Game.StepUntil(() => Play.IsDrawn(HouseScene.CoinsBarName), 3f), "the house's coin counter did not show");
        Assert.False(Play.IsDrawn(HouseScene.PlayButtonName), "the house showed its title menu");
        Dictionary<string, string> saved = play.SaveFile();
        Assert.Equal((coins + earned).ToString(CultureInfo.InvariantCulture), saved["Coins"]);
        Assert.Equal("1", saved[BasketballGameController.TrophyKey(BasketballTuning.TrophyLevels[0])]);
        Assert.Equal("1", saved["trophieLevel"]);
        Assert.Equal(BasketballTuning.TrophyLevels[0].ToString(CultureInfo.InvariantCulture), saved[BasketballGameController.HighscoreKey]);
        Assert.Equal((coins + earned).ToString(CultureInfo.InvariantCulture), World.coinsBar!.text!.Value);

        // The house shows the new trophy on its shelf and clears the request.
        Assert.True(play.SavesWithin("scrollToTrophy", "0", 5f), "the house did not take the new trophy");
        Assert.Empty(play.Game.Problems.Select(p => p.Text));
    }
}
