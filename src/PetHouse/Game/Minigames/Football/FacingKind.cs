namespace PetHouse.Game.Minigames.Football;

/// <summary>Which idle a teammate plays for the ball's direction.</summary>
public enum FacingKind
{
    Right = 0,
    Straight = 1,
    Left = 2,
}
