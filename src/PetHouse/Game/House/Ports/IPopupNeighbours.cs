using Engine.Hosting;
using PetHouse.Game.House.Coins;

namespace PetHouse.Game.House.Ports;

/// <summary>The pet-hat designer's coin side as its coins window reaches it.</summary>
public interface IHousePostcardGame
{
    CoinsBar? CoinsBar { get; }

    /// <summary>Hides its coins window, scales it to 0 and stops blocking touches.</summary>
    void CloseWatchAddPopUp();
}

/// <summary>The dress-up scene's coin side as a coins window reaches it.</summary>
public interface IHouseDressUpCoins
{
    CoinsBar? CoinsBar { get; }

    void HideWatchAdGetCoinsPopup();
}

/// <summary>The seasonal tree and calendar controllers as their windows reach them.</summary>
public interface IHouseSeasonalWindows
{
    void HideTreePopup();

    void HideCalendarPopup();
}

/// <summary>
/// Scene controllers of other subsystems that popups consult; each registers itself while its
/// scene runs.
/// </summary>
public static class PopupNeighbours
{
    public static IHouseDressUpCoins? dressUp;
    public static IHouseSeasonalWindows? tree;
    public static IHouseSeasonalWindows? calendar;

    static PopupNeighbours() => StaticState.Register(static () =>
    {
        dressUp = null;
        tree = null;
        calendar = null;
    });
}
