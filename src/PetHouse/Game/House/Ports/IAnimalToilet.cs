using System.Numerics;
using PetHouse.Game.House.Pets;

namespace PetHouse.Game.House.Ports;

/// <summary>
/// What the needs AI reads and claims of the toilet (a component on <see cref="Shop.ItemsDisplay.toiletObject"/>).
/// Filled by the toilet (Game/Toys).
/// </summary>
public interface IAnimalToilet
{
    ToiletStatus status { get; set; }

    /// <summary>Where a pet waits before entering.</summary>
    Vector3 startPoint { get; }

    AnimalBehaviour? incommingAnimal { get; set; }
}
