using Engine.Core;

namespace PetHouse.Game.House.Ports;

/// <summary>
/// What the house needs of a colouring picture hung in the room.
/// Filled by the colouring game's house picture (Game/Minigames).
/// </summary>
public interface IHousePainting
{
    bool willDestroy { get; }

    Transform Transform { get; }

    void InitPainting();
}
