/*
 * Sets MindBubble's target size: zero for Hide, full for Show.
 */
namespace PetHouse.Game.House.Pets;

public enum MindBubbleDisplayState
{
    Hide = 0,
    Show = 1,
}
