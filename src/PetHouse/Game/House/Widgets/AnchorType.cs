namespace PetHouse.Game.House.Widgets;

/// <summary>The screen edge a UI element hangs on.</summary>
public enum AnchorType
{
    Top = 0,
    Bottom = 1,
}
