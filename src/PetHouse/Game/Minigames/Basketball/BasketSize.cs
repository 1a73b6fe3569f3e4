/*
 * Names three basket sizes, numbered from the smallest up.
 */
namespace PetHouse.Game.Minigames.Basketball;

public enum BasketSize
{
    Small = 0,
    Medium = 1,
    Large = 2,
}
