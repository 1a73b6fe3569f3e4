namespace PetHouse.Game.House.Ports;

/// <summary>
/// The framework's rate-us widget as the house sets it up. The widget opens <see cref="url"/>
/// through <c>QVUtils.OpenURL</c>, which asks the parental gate before anything leaves the app.
/// Filled by the house's rate-us widget (<c>HouseFiveStarRate</c>, over the common UI's widget).
/// </summary>
public interface IHouseFiveStarRate
{
    /// <summary>The store page the widget opens when tapped.</summary>
    string url { get; set; }

    /// <summary>Called once, when the app comes back more than 5 s after the store page opened.</summary>
    Action? OnFinishRate { get; set; }
}
