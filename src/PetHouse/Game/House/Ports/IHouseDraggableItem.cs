namespace PetHouse.Game.House.Ports;

/// <summary>
/// What the house needs of the food box and the milk bottle.
/// Filled by the item bar items (Game/Toys).
/// </summary>
public interface IHouseDraggableItem
{
    void CancelInteraction();

    void ShowWithDelay();

    void Hide();
}
