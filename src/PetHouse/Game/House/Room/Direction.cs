/*
 * Names the side of the view an object is placed at.
 */
namespace PetHouse.Game.House.Room;

public enum Direction
{
    Right = 0,
    Left = 1,
}
