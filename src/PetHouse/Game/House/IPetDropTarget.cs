namespace PetHouse.Game.House;

/// <summary>A toy or bed a dropped pet can be given to; answers whether it took the pet.</summary>
public interface IPetDropTarget
{
    bool TryTakeAnimal(AnimalBehaviour animal);
}
