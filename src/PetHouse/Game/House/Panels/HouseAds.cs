using Engine.Hosting;
using PetHouse.Framework;

namespace PetHouse.Game.House.Panels;

/// <summary>
/// The house's banner and interstitial requests. The ad placement installs the hooks; the banner
/// is hidden through the bridge in any case.
/// </summary>
public static class HouseAds
{
    // The placement installs the same request; until one has, the house asks the shared one itself.
    public static Action? interstitialOutGame = Common.ShowChartBoostOutGame;
    public static Action? topBanner;

    static HouseAds() => StaticState.Register(static () =>
    {
        interstitialOutGame = Common.ShowChartBoostOutGame;
        topBanner = null;
    });

    public static void HideBanner() => QVUtils.HideAds();

    public static void ShowInterstitialOutGame() => interstitialOutGame?.Invoke();

    public static void ShowTopBanner() => topBanner?.Invoke();
}
