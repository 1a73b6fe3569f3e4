using Engine.Core;

namespace PetHouse.Game.House.Ports;

/// <summary>
/// What the pets need of a bed: where it stands and whether a seat is free.
/// Filled by the bed (Game/Toys).
/// </summary>
public interface IAnimalBed
{
    SceneObject SceneObject { get; }

    bool HasEmptySeat();
}
