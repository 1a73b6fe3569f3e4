/*
 * A two-way show or hide switch whose default value is Hide.
 */
namespace PetHouse.Game.House;

public enum MindBubbleDisplayState
{
    Hide = 0,
    Show = 1,
}
