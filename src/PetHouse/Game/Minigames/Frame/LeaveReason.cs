namespace PetHouse.Game.Minigames.Frame;

/// <summary>Why a mini-game was left, as "gameEnd" reports it.</summary>
public enum LeaveReason
{
    Left = 1,
    Finished = 2,
}
