/*
 * CanShowHint sets Show when it grants a turn, and HintManager.Update returns to None after
 * showTime.
 */
namespace PetHouse.Game.House.Hints;

public enum HintManState
{
    None = 0,
    Show = 1,
}
