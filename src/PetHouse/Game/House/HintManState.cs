/*
 * HintManager does not use this enum: inside the Hints namespace the name binds to the one
 * declared there.
 */
namespace PetHouse.Game.House;

public enum HintManState
{
    None = 0,
    Show = 1,
}
