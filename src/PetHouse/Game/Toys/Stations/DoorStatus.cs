/*
 * Names the toilet door's positions; taps are ignored during Transition.
 */
namespace PetHouse.Game.Toys.Stations;

public enum DoorStatus
{
    Open = 0,
    Transition = 1,
    Closed = 2,
}
