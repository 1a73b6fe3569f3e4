/*
 * Names three basket heights, numbered from the top down.
 */
namespace PetHouse.Game.Minigames.Basketball;

public enum BasketPosition
{
    Top = 0,
    Middle = 1,
    Bottom = 2,
}
