/*
 * Names two kinds of pet interaction, each with a fixed number.
 */
namespace PetHouse.Game.House.Pets;

public enum AIInteractionType
{
    Food = 0,
    Sleep = 1,
}
