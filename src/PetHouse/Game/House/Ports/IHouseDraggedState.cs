namespace PetHouse.Game.House.Ports;

/// <summary>
/// What the banner layout asks of a draggable feeding item on a UI element it moves.
/// Filled by the item bar items (Game/Toys).
/// </summary>
public interface IHouseDraggedState
{
    /// <summary>True while a finger drags the item.</summary>
    bool IsDragging { get; }
}
