namespace PetHouse.Framework;

/// <summary>Screen zones of a hidden tap sequence.</summary>
public enum CommandPosEnum
{
    LeftTop = 0,
    Top = 1,
    RightTop = 2,
    Right = 3,
    RightBottom = 4,
    Bottom = 5,
    LeftBottom = 6,
    Left = 7,
}
