namespace PetHouse.Services;

/// <summary>
/// The publisher's ad mediation as the game reaches it. Nothing in this game starts the
/// mediation, so it stays disabled: no ad can be shown and hiding the panel returns at once.
/// </summary>
public static class AdServices
{
    public const int STATE_DISABLED = 0;

    /// <summary>Result of an ad that was shown: true when it counted as completed.</summary>
    public delegate void OnAdFinished(bool completed);

    public static int state => STATE_DISABLED;

    public static bool CanShowAd(string location) => false;

    public static bool ShowAd(string location, OnAdFinished? callback) => false;

    public static void HidePanelAd(bool showAnimation)
    {
    }
}
