namespace PetHouse.Game.Minigames.Basketball;

/// <summary>The cannon's seat, numbered as a toy's seat states (the cannon uses the first three).</summary>
public enum CannonSeatState
{
    Empty = 0,
    Equipping = 1,
    Equipped = 2,
}
