namespace PetHouse.Game.House;

/// <summary>What the house needs of the food box and the milk bottle.</summary>
public interface IHouseDraggableItem
{
    void CancelInteraction();

    void ShowWithDelay();

    void Hide();
}
