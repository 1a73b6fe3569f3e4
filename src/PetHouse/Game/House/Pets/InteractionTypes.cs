/*
 * Tells a strong swipe from a drop, with None as the default.
 */
namespace PetHouse.Game.House.Pets;

public enum InteractionTypes
{
    None = 0,
    StrongSwipe = 1,
    Drop = 2,
}
