using Engine.Core;

namespace PetHouse.Game.Minigames.Football;

/// <summary>On the root of a level template: the teammate that holds the ball when the level begins.</summary>
public sealed class FootballLevel : Behaviour
{
    public const string LevelTag = "GeneratedLevel";
    public const string EnemyHolderTag = "EnemyHolder";
    public const string PlayersName = "Players";

    public Player? player;
}
