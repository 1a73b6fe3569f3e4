/*
 * Names three states with fixed numbers; Paused is the default, zero.
 */
namespace PetHouse.Game.Toys.Stations;

public enum AnimalBubbleState
{
    Paused = 0,
    Increasing = 1,
    Decreasing = 2,
}
