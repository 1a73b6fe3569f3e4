/*
 * Names the phases of a jump; the default value is Start, not Neutral.
 */
namespace PetHouse.Game.House.Pets;

public enum AnimalJumpState
{
    Start = 0,
    InAir = 1,
    End = 2,
    Neutral = 3,
}
