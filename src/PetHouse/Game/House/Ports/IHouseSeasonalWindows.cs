namespace PetHouse.Game.House.Ports;

/// <summary>
/// The seasonal tree and calendar controllers as the house reaches them. Filled by the seasonal
/// toys (Game/Toys).
/// </summary>
public interface IHouseSeasonalWindows
{
    void HideTreePopup();

    void HideCalendarPopup();

    /// <summary>A toy-car gift box was opened: the tree shows the toy car; the calendar does nothing.</summary>
    void OnChristmasGiftTouched();
}
