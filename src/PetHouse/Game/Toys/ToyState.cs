/*
 * Names the stages StepToy dispatches on; a ride runs through them in order.
 */
namespace PetHouse.Game.Toys;

public enum ToyState
{
    Empty = 0,
    Equipping = 1,
    Equipped = 2,
    Removing = 3,
    Removed = 4,
}
