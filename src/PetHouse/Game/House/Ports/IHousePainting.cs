using Engine.Core;

namespace PetHouse.Game.House.Ports;

/// <summary>What the house needs of a colouring picture hung in the room.</summary>
public interface IHousePainting
{
    bool willDestroy { get; }

    Transform Transform { get; }

    void InitPainting();
}
