/*
 * Names the stages that steer the pet's walks, flight and removal.
 */
namespace PetHouse.Game.Minigames.Basketball;

public enum BasketballAnimalState
{
    Init = 0,
    Ready = 1,
    MoveToTarget = 2,
    InAir = 3,
    RemoveFromScreen = 4,
    AddToRow = 5,
    Removed = 6,
    MoveOffScreen = 7,
}
