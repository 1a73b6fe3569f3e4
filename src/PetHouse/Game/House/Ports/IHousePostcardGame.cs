using PetHouse.Game.House.Coins;

namespace PetHouse.Game.House.Ports;

/// <summary>The pet-hat designer's coin side as its coins window reaches it. Filled by the hat designer (Game/Minigames).</summary>
public interface IHousePostcardGame
{
    CoinsBar? CoinsBar { get; }

    /// <summary>Hides its coins window, scales it to 0 and stops blocking touches.</summary>
    void CloseWatchAddPopUp();

    /// <summary>Refreshes the hats' prices after the coin total changed.</summary>
    void InitHats();
}
