namespace PetHouse.Services;

/// <summary>
/// What the analytics services need of the application framework's native facade and of the
/// publisher's root component: device and channel queries and the ad notifications. The
/// framework's adapter implements it over its facade; <see cref="DefaultServicesFramework"/>
/// stands in until then and in tests.
/// </summary>
public interface IServicesFramework
{
    /// <summary>The distribution channel's name ("unknown" when the native side has none).</summary>
    string GetChannelName();

    string GetDeviceUID();

    /// <summary>The device type in the makers' device-reporting style.</summary>
    string GetVantloStyleDeviceType();

    /// <summary>The operating system's full name ("Android ..." on Android).</summary>
    string GetDeviceOSFullname();

    bool IsNetworkAvailable();

    bool IsWifiNetworkAvailable();

    bool IsInterstitialReady();

    /// <summary>The device's IPv4 address text; empty when there is none.</summary>
    string GetIPv4Address();

    /// <summary>What the current rewarded video is for (the publisher root component's get-free type number).</summary>
    int GetFreeType { get; }

    /// <summary>An ad was tapped: 1 banner, 2 interstitial, 3 rewarded video.</summary>
    event Action<int>? OnAdsClick;

    event Action? OnInterstitialStart;

    event Action? OnInterstitialStop;

    event Action? OnInterstitialFail;

    event Action? OnBannerShow;

    /// <summary>A rewarded video started (lock key, rewarded).</summary>
    event Action<string, int>? OnGetFreeRewardVideoStart;

    /// <summary>A rewarded video closed (lock key, rewarded).</summary>
    event Action<string, int>? OnGetFreeRewardVideoClose;
}
