/*
 * Tells the machine's start button whether a match may begin.
 */
namespace PetHouse.Game.House.Breeding;

public enum MachineResults
{
    Waiting = 0,
    Correct = 1,
    Wrong = 2,
}
