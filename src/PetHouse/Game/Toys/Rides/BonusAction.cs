namespace PetHouse.Game.Toys.Rides;

/// <summary>The trick a trampoline bounce turns the pet by.</summary>
public enum BonusAction
{
    Rotate360 = 0,
    Rotate720 = 1,
    RotateNegative360 = 2,
    Rotate180 = 3,
    None = 4,
}
