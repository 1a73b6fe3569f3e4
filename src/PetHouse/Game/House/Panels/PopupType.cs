namespace PetHouse.Game.House.Panels;

/// <summary>What the breeding hint bubble shows.</summary>
public enum PopupType
{
    /// <summary>Both parents are grown in the house.</summary>
    Hint = 0,

    /// <summary>One parent is missing; it is drawn as an egg.</summary>
    OptionalHint = 1,
}
