using System.Numerics;
using Engine.Hosting;
using PetHouse.Framework;
using PetHouse.Services;
using PetHouse.Services.Publisher;
using Quoxabee;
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

    /// <summary>The rewarded-video placement of the reward windows at the mediation.</summary>
    public const string RewardedVideoLocation = AdLocation.KEYWORD_REWARD_COINS;

    /// <summary>Whether the publisher's mediation has its configuration and serves ads.</summary>
    public static bool MediationRuns => AdServices.state is AdServices.STATE_ENABLED or AdServices.STATE_SHOWING_AD;

    /// <summary>
    /// Plays a rewarded video for <paramref name="getFreeLockKey"/>: from the mediation when it has
    /// one loaded, else from the native layer. Either way the result reaches the root component as
    /// the key (earned) or "GetFreeFailed", and only a video watched to the end earns.
    /// </summary>
    public static void PlayGetFreeRewardVideo(string getFreeLockKey, bool removeThisGetFreeUnlocked)
    {
        if (!MediationHasVideo())
        {
            QVUtils.PlayGetFreeRewardVideo(getFreeLockKey, removeThisGetFreeUnlocked);
            return;
        }

        string key = getFreeLockKey ?? string.Empty;
        QVUtils.SetGetFreeUnlocked(key, false);
        bool started = AdServices.ShowAd(RewardedVideoLocation, completed =>
        {
            QVUtils.SetGetFreeUnlocked(key, completed);
            PublisherServices.RaiseGetFreeRewardVideoClose(key, completed ? 1 : 0);
        });
        if (!started)
        {
            PublisherServices.RaiseGetFreeRewardVideoClose(key, 0);
        }
    }

    public static void ShowChartBoostInGame() => QVUtils.ShowChartboost(ChartboostLocation.Startup);

    public static void ShowChartBoostResume() => QVUtils.ShowChartboost(ChartboostLocation.HomeScreen);

    /// <summary>
    /// Whether a rewarded video may be requested. With a reachable network the answer is true
    /// even when no video was reported ready: the request then goes to the native layer anyway.
    /// </summary>
    public static bool IsGetFreeRewardVideoReady()
    {
        if (MediationHasVideo())
        {
            return true;
        }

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

    // Offline the reward windows say so rather than play a video kept from earlier.
    private static bool MediationHasVideo() => AdServices.CanShowAd(RewardedVideoLocation) && QVUtils.IsNetworkAvailable();

    public static bool IsNewAndroidRule() => QVUtils.IsUseNewAndroidAdRule() && QVUtils.GetChannelName() != "HUAWEI";

    public static bool IsGetFreeType1() => sIsGetFreeType1;
}
