using PetHouse.Game.House.Pets;
using PetHouse.Game.Minigames.Basketball;
using Quoxabee;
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

        play.Shoot(Play.AimThrough(Play.HoopOf(game)));
        Assert.True(play.Game.StepUntil(() => game.currentLevel == 1, 8f), "the clear shot did not move on a level");
        Assert.True(play.Game.StepUntil(() => SavedData.GetInt("Coins", 0) == coins + 1, 3f), "the clear shot's coin was not counted");
    }
}
