namespace PetHouse.Game.Toys.Music;

/// <summary>Which way the musical double strikes: towards the left, the middle or the right of its instrument.</summary>
public enum AnimationDirection
{
    None = 0,
    Left = 1,
    Center = 2,
    Right = 3,
}
