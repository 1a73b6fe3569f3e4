using System.Numerics;
using PetHouse.Game.House.Shop;
using SceneData.House;
using PetHouse.Game.Minigames.Football;
using Xunit;

namespace SceneData.Tests.Play;

// Football from the house: opening it through the games list, and passing with taps on the teammates and the goal.
internal sealed partial class Play
{
    public static FootballController Football =>
        FootballController.instance ?? throw new Xunit.Sdk.XunitException("the football scene is not running");

    /// <summary>Opens the games list, taps Football and waits until the level stands and takes taps.</summary>
    public void OpenFootball()
    {
        Tap(HouseScene.GamesButtonName);
        Game.StepSeconds(1f);
        Tap(nameof(GamesList.Football));
        Assert.True(Game.StepUntil(() => FootballController.instance is { players.Count: > 0, canControl: true } && Ball.instance is not null, 8f), "the football scene did not open");
        Game.StepSeconds(0.5f);
    }

    /// <summary>The teammate <paramref name="index"/> of the level being played, in line order.</summary>
    public static Player Teammate(int index) => Football.players[index];

    /// <summary>A tap on the teammate's body, a little above where it catches the ball.</summary>
    public void TapTeammate(Player mate) => Tap(ScreenOf(mate.Transform.Position + new Vector3(0f, 1f, 0f)));

    /// <summary>Taps the next teammate and waits until the ball is in its zone and control is back.</summary>
    public void PassTo(Player mate)
    {
        TapTeammate(mate);
        Assert.True(Game.StepUntil(() => Football.activePlayer == mate && Football.canControl, 4f), $"the pass to {mate.Name} did not arrive");
        Game.StepSeconds(0.2f);
    }

    /// <summary>A tap on the goal at the height of <paramref name="dy"/> above its middle.</summary>
    public void ShootAtGoal(float dy = 0f) => Tap(ScreenOf(Goal.instance!.Transform.Position + new Vector3(0f, dy, 0f)));
}
