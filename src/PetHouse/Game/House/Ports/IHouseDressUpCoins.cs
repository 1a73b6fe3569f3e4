using PetHouse.Game.House.Coins;

namespace PetHouse.Game.House.Ports;

/// <summary>The dress-up scene's coin side as a coins window reaches it. Filled by the dress-up scene (Game/Dressup).</summary>
public interface IHouseDressUpCoins
{
    CoinsBar? CoinsBar { get; }

    void HideWatchAdGetCoinsPopup();
}
