/*
 * Lists the stages of a bed, from empty to removed.
 */
namespace PetHouse.Game.House.Pets;

public enum AnimalBedState
{
    Empty = 0,
    Equipping = 1,
    Equipped = 2,
    Removing = 3,
    Removed = 4,
}
