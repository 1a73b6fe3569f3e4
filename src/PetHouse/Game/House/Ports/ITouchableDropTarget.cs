namespace PetHouse.Game.House.Ports;

/// <summary>
/// The same offer made by a touch target of the older kind; tried only when the collider's offer
/// took nothing.
/// Filled by the house's wrapper of a toy's touch target (World).
/// </summary>
public interface ITouchableDropTarget : IPetDropTarget
{
}
