using PetHouse.Game.House.Shop;
using PetHouse.Game.Minigames.Jumper;
using SceneData.House;
using SceneData.Minigames.Jumper;
using Xunit;

namespace SceneData.Tests.Play;

// The jumper from the house: opening it through the games list, and hopping with the hop buttons.
internal sealed partial class Play
{
    public static JumperControllerV2 Jumper =>
        JumperControllerV2.instance ?? throw new Xunit.Sdk.XunitException("the jumper scene is not running");

    /// <summary>Opens the games list, taps the jumper and waits until its fade-in is over.</summary>
    public void OpenJumper()
    {
        Tap(HouseScene.GamesButtonName);
        Game.StepSeconds(1f);
        Tap(nameof(GamesList.Jumper));
        Assert.True(Game.StepUntil(() => JumperControllerV2.instance is { jumperState: JumperState.GAMEPLAY, fade: <= 0f }, 8f), "the jumper did not open");
        Game.Step(2);
    }

    /// <summary>Taps the hop button of <paramref name="side"/> (-1 left, +1 right) and waits until the hop has ended.</summary>
    public void Hop(int side)
    {
        Tap(side < 0 ? JumperScene.LeftButtonName : JumperScene.RightButtonName);
        Assert.True(Game.StepUntil(() => !Jumper.jumping, 2f), "the hop did not end");
        Game.Step(1);
    }

    /// <summary>The side of the path platform in the row above the pet.</summary>
    public static int PathSide()
    {
        JumperControllerV2 game = Jumper;
        int row = (game.AnimalRow + 1) % game.gridHeight;
        for (int column = 0; column < game.gridWidth; column++)
        {
            if (game.gridPlatforms[row][column]?.GetComponent<JumperPlatformV2>() is { isCorrectPath: true })
            {
                return column > game.animalX ? 1 : -1;
            }
        }

        throw new Xunit.Sdk.XunitException($"no path platform above the pet (row {game.animalY})");
    }

    /// <summary>A side whose slot in the row above is empty, or 0 when both hold platforms.</summary>
    public static int EmptySide()
    {
        JumperControllerV2 game = Jumper;
        int row = (game.AnimalRow + 1) % game.gridHeight;
        foreach (int side in new[] { -1, 1 })
        {
            int column = game.animalX + side;
            if (column >= 0 && column < game.gridWidth && game.gridPlatforms[row][column] is null)
            {
                return side;
            }
        }

        return 0;
    }
}
