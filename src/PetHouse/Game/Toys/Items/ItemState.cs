/*
 * Phases of an item; the food box and bottle follow the finger only in Dragging.
 */
namespace PetHouse.Game.Toys.Items;

public enum ItemState
{
    None = 0,
    Returning = 1,
    Dragging = 2,
    Hidden = 3,
}
