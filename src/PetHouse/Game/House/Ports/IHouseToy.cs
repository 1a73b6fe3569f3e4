using System.Numerics;
using Engine.Core;
using PetHouse.Game.House.Pets;

namespace PetHouse.Game.House.Ports;

/// <summary>
/// What the house needs of a toy a pet can be given to or ride.
/// Filled by every toy (Game/Toys, ToyBase).
/// </summary>
public interface IHouseToy
{
    SceneObject SceneObject { get; }

    /// <summary>Where the pet is put back when the ride ends.</summary>
    Vector3 beginPos { get; set; }

    void EquipToy(AnimalBehaviour animal, bool selfEquipped);

    void BeginRemove();
}
