namespace PetHouse.Game.Dressup;

/// <summary>Which way the character faces; from the side it plays no tap animations.</summary>
public enum eModelDirection
{
    tFront = 0,
    tSide = 1,
}
