using Engine.Core;

namespace PetHouse.Game.House.Ports;

/// <summary>
/// A place a tired pet can sleep: where it stands and whether a seat is free.
/// Filled by the bed (Game/Toys).
/// </summary>
public interface ISleepSpot
{
    SceneObject SceneObject { get; }

    bool HasEmptySeat();
}
