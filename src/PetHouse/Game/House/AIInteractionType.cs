/*
 * Tells a pet's food interactions apart from its sleep ones.
 */
namespace PetHouse.Game.House;

public enum AIInteractionType
{
    Food = 0,
    Sleep = 1,
}
