using Engine.Hosting;
using PetHouse.Framework;

namespace PetHouse.Game.House.Panels;

/// <summary>
/// The house's banner and interstitial requests. The ad placement installs the hooks; the banner
/// is hidden through the bridge in any case.
/// </summary>
public static class HouseAds
{
    public static Action? interstitialOutGame;
    public static Action? topBanner;

    static HouseAds() => StaticState.Register(static () =>
    {
        interstitialOutGame = null;
        topBanner = null;
    });

    public static void HideBanner() => QVUtils.HideAds();

    public static void ShowInterstitialOutGame() => interstitialOutGame?.Invoke();

    public static void ShowTopBanner() => topBanner?.Invoke();
}
