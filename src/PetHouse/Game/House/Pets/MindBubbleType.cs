/*
 * Decides the bubble's behaviour: GrowUp pulsates, AdultFeed and Communicate time out.
 */
namespace PetHouse.Game.House.Pets;

public enum MindBubbleType
{
    Feed = 0,
    AdultFeed = 1,
    GrowUp = 2,
    Communicate = 3,
}
