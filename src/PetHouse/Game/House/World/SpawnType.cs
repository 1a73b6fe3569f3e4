/*
 * Tells what kind of thing a SpawnData entry describes.
 */
namespace PetHouse.Game.House;

public enum SpawnType
{
    Animal = 0,
    Toy = 1,
    ToyNoDecorate = 2,
    Bed = 3,
    MatchingMachine = 4,
}
