using Engine.Core;

namespace PetHouse.Game.House.Ports;

/// <summary>
/// What the house needs of the football trophy.
/// Filled by the football game's shirt trophy (Game/Minigames).
/// </summary>
public interface IHouseFootballTrophies
{
    Transform Transform { get; }

    void Init();

    bool IsActive();
}
