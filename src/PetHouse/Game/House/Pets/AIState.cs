/*
 * Tells AnimalAI which of its meters may fall.
 */
namespace PetHouse.Game.House.Pets;

public enum AIState
{
    Active = 0,
    Sleeping = 1,
    Eating = 2,
    Paused = 3,
}
