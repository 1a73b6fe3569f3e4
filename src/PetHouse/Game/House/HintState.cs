/*
 * Hint does not use this enum: inside the Hints namespace the name binds to the one declared
 * there.
 */
namespace PetHouse.Game.House;

public enum HintState
{
    Disable = 0,
    Enable = 1,
    Destroy = 2,
}
