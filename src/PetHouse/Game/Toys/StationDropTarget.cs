using Engine.Core;
using PetHouse.Game.House;

namespace PetHouse.Game.Toys;

/// <summary>On a toy's or bed's collider: hands a pet the child dropped there to that toy or bed.</summary>
public class StationDropTarget : Behaviour, IPetDropTarget
{
    public ToyBase? toy;
    public BedBehaviour? bed;

    public bool TryTakeAnimal(AnimalBehaviour animal)
    {
        if (toy is not null && toy != null)
        {
            toy.EquipToy(animal, false);
            return true;
        }

        return bed is not null && bed != null && bed.TakeDroppedAnimal(animal);
    }
}
