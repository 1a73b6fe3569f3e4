/*
 * Selects the manager list a hint joins; HintOther has none, and Hint.Update skips it.
 */
namespace PetHouse.Game.House.Hints;

public enum HintType
{
    HintTapEgg = 0,
    HintTapGift = 1,
    HintOther = 2,
}
