/*
 * Tells whether an item rests, glides home, is dragged or hidden.
 */
namespace PetHouse.Game.Toys;

public enum ItemState
{
    None = 0,
    Returning = 1,
    Dragging = 2,
    Hidden = 3,
}
