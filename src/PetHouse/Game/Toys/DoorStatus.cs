/*
 * Tells whether a door is open, closed or moving between them.
 */
namespace PetHouse.Game.Toys;

public enum DoorStatus
{
    Open = 0,
    Transition = 1,
    Closed = 2,
}
