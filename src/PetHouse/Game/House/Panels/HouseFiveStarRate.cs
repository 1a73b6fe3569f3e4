using PetHouse.CommonUI.Dialogs;
using PetHouse.Game.House.Ports;

namespace PetHouse.Game.House.Panels;

/// <summary>The common UI's rate-us widget as the house's <see cref="SetFiveStar"/> sets it up.</summary>
public sealed class HouseFiveStarRate : FiveStarRateScript, IHouseFiveStarRate
{
    string IHouseFiveStarRate.url
    {
        get => url;
        set => url = value ?? string.Empty;
    }

    Action? IHouseFiveStarRate.OnFinishRate
    {
        get => OnFinishRate;
        set => OnFinishRate = value;
    }
}
