using System.Numerics;
using Engine.Hosting;
using PetHouse.Framework;
using PetHouse.Services;
using QuoxabeeRoot = Quoxabee.Quoxabee;

namespace PetHouse.Game.House;

/// <summary>The game's thin layer over the framework's banner, interstitial and rewarded-video calls.</summary>
public static class Common
{
    public enum AdsPosition
    {
        Top = 0,
        Bottom = 1,
    }

    /// <summary>
    /// Build switch of a test channel: no banner, and the reward windows and continues pay without a
    /// video. Only a build with the PETHOUSE_TEST_CHANNEL symbol has it; nothing at run time turns it on.
    /// </summary>
#if PETHOUSE_TEST_CHANNEL
    public static readonly bool CHANNEL_TEST = true;
#else
    public static readonly bool CHANNEL_TEST = false;
#endif

    public static bool sIsGetFreeType1 = true;
    public static AdsPosition s_lastAdPos = AdsPosition.Bottom;

    static Common() => StaticState.Register(static () =>
    {
        sIsGetFreeType1 = true;
        s_lastAdPos = AdsPosition.Bottom;
    });

    public static void ShowAds(AdsPosition adPos)
    {
        if (CHANNEL_TEST)
        {
            return;
        }

        s_lastAdPos = adPos;
        int y = adPos == AdsPosition.Top ? QVUtils.ADPOS_Y_TOP : QVUtils.ADPOS_Y_BOTTOM;
        QVUtils.ShowAds(string.Empty, QVUtils.ADSIZE_BANNER_AUTO, QVUtils.ADPOS_X_CENTER, y);
    }

    public static void ShowAdsLastPos() => ShowAds(s_lastAdPos);

    public static AdsPosition GetAdsLastPos() => s_lastAdPos;

    /// <summary>The banner's size in pixels.</summary>
    public static Vector2 GetAdsRealSize() => CHANNEL_TEST ? Vector2.Zero : QVUtils.GetAdsRealSize(QVUtils.ADSIZE_BANNER_AUTO);

    public static bool IsAdsReallyVisible() => QVUtils.IsAdsReallyVisible();

    /// <summary>The interstitial between scenes; how often it really shows is the native layer's choice.</summary>
    public static void ShowChartBoostOutGame() => QVUtils.ShowChartboost(ChartboostLocation.LevelComplete);

    public static void ShowChartBoostInGame() => QVUtils.ShowChartboost(ChartboostLocation.Startup);

    public static void ShowChartBoostResume() => QVUtils.ShowChartboost(ChartboostLocation.HomeScreen);

    /// <summary>
    /// Whether a rewarded video may be requested. With a reachable network the answer is true
    /// even when no video was reported ready: the request then goes to the native layer anyway.
    /// </summary>
    public static bool IsGetFreeRewardVideoReady()
    {
        bool network = QVUtils.IsNetworkAvailable();
        bool ready = QVUtils.IsGetFreeRewardVideoReady(false, string.Empty);
        if (network && ready)
        {
            return true;
        }

        int type = QuoxabeeRoot.instance is { } root ? (int)root.getFreeType : 0;
        string reason = network ? "NotReady" : "NetworkNotReachable";
        KestruneHelper.Track("rewardedVideo", 3, type, reason, KSUtils.GetKSAdsNetState());
        return ready || network;
    }

    public static bool IsNewAndroidRule() => QVUtils.IsUseNewAndroidAdRule() && QVUtils.GetChannelName() != "HUAWEI";

    public static bool IsGetFreeType1() => sIsGetFreeType1;
}
