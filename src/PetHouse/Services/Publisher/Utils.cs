using Platform.Android;

namespace PetHouse.Services.Publisher;

/// <summary>The names the ad SDK bridge and the native side agree on.</summary>
public static class Utils
{
    public const string QUOXA_ADS_OBJECT_NAME = "QuoxaAdsEvents";
    public const string METHOD_NAME_PRODUCTION_APP_ID_REQUEST = "RequestProductionAppId";
    public const string ANDROID_NATIVE_BRIDGE_CLASS = EngynBridge.ClassName;

    /// <summary>The engine's Android player class, whose static "currentActivity" holds the current activity.</summary>
    public const string ENGYN_ACTIVITY_CLASS = EngynPlayer.ClassName;

    /// <summary>The callback names the native side calls, in event id order.</summary>
    public static readonly string[] CallbackNames =
    [
        "OnInterstitialLoadedCallback",
        "OnInterstitialOpenedCallback",
        "OnInterstitialClickedCallback",
        "OnInterstitialClosedCallback",
        "OnInterstitialNoFillCallback",
        "OnInterstitialErrorCallback",
        "OnInterstitialVideoLoadedCallback",
        "OnInterstitialVideoOpenedCallback",
        "OnInterstitialVideoClosedCallback",
        "OnInterstitialVideoCompletedCallback",
        "OnInterstitialVideoClickedCallback",
        "OnInterstitialVideoNoFillCallback",
        "OnInterstitialVideoErrorCallback",
        "OnRewardedVideoLoadedCallback",
        "OnRewardedVideoOpenedCallback",
        "OnRewardedVideoClosedCallback",
        "OnRewardedVideoCompletedCallback",
        "OnRewardedVideoClickedCallback",
        "OnRewardedVideoNoFillCallback",
        "OnRewardedVideoErrorCallback",
        "OnPanelLoadedCallback",
        "OnPanelShowCallback",
        "OnPanelClickCallback",
        "OnPanelNoFillCallback",
        "OnPanelErrorCallback",
    ];
}
