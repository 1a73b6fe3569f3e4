/*
 * Tells a strong swipe from a drop, with None as the default value.
 */
namespace PetHouse.Game.House;

public enum InteractionTypes
{
    None = 0,
    StrongSwipe = 1,
    Drop = 2,
}
