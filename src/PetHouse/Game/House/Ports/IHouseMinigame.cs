using Engine.Core;

namespace PetHouse.Game.House.Ports;

/// <summary>
/// The running mini-game as the coin counter reaches it: where flying coins are made while no
/// house runs. Filled by the mini-game frame (Game/Minigames/Frame) while its scene runs.
/// </summary>
public interface IHouseMinigame
{
    /// <summary>The flying-coin template.</summary>
    SceneObject? FlyingCoinTemplate { get; }

    /// <summary>The canvas the flying coins are made under.</summary>
    SceneObject? CoinCanvas { get; }
}
