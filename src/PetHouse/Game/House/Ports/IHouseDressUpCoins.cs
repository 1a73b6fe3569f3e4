using Engine.Core;
using PetHouse.Game.House.Coins;

namespace PetHouse.Game.House.Ports;

/// <summary>The dress-up scene's coin side as a coins window and the coin counter reach it. Filled by the dress-up scene (Game/Dressup).</summary>
public interface IHouseDressUpCoins
{
    CoinsBar? CoinsBar { get; }

    /// <summary>The flying-coin template.</summary>
    SceneObject? FlyingCoinTemplate { get; }

    /// <summary>The canvas the flying coins are made under.</summary>
    SceneObject? CoinCanvas { get; }

    void HideWatchAdGetCoinsPopup();
}
