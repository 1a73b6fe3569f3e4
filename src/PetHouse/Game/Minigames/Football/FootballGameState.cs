namespace PetHouse.Game.Minigames.Football;

/// <summary>Where a football run stands.</summary>
public enum FootballGameState
{
    Playing = 0,
    Lost = 1,
    Won = 2,
}
