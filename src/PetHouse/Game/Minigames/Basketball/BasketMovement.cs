/*
 * Names five basket motions, from none through vertical to horizontal.
 */
namespace PetHouse.Game.Minigames.Basketball;

public enum BasketMovement
{
    None = 0,
    VerticalSlow = 1,
    VerticalFast = 2,
    HorizontalSlow = 3,
    HorizontalFast = 4,
}
