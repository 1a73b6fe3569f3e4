namespace PetHouse.Game.Dressup;

/// <summary>The screen side of the dress-up menu; only left differs from the rest.</summary>
public enum eDirection
{
    eDirectionLeft = 0,
    eDirectionRight = 1,
    eDirectionUp = 2,
    eDirectionDown = 3,
    eDirectionRightUp = 4,
}
