/*
 * Selects the bubble's icon by number, so renumbering changes the pictures shown.
 */
namespace PetHouse.Game.House.Pets;

public enum MindBubbleState
{
    BabyEat = 0,
    AdultEat = 1,
    Poop = 2,
    Growup = 3,
    Love = 4,
    Heart = 5,
    Happy = 6,
    Sleepy = 7,
}
