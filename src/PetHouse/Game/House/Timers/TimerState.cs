/*
 * Names three timer states; an unset field reads as None.
 */
namespace PetHouse.Game.House.Timers;

public enum TimerState
{
    None = 0,
    Counting = 1,
    Completed = 2,
}
