namespace PetHouse.Game.House;

public enum Direction
{
    Right = 0,
    Left = 1,
}
