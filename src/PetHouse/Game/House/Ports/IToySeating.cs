using System.Numerics;
using Engine.Core;
using PetHouse.Game.House.Pets;

namespace PetHouse.Game.House.Ports;

/// <summary>
/// A toy that takes a pet in, given to it or dropped on it, and lets it out again.
/// Filled by every toy (Game/Toys, ToyBase).
/// </summary>
public interface IToySeating
{
    SceneObject SceneObject { get; }

    /// <summary>Where the pet is put back when the ride ends.</summary>
    Vector3 beginPos { get; set; }

    void EquipToy(AnimalBehaviour animal, bool selfEquipped);

    void BeginRemove();
}
