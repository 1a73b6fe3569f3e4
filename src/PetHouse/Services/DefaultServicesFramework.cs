/*
 * Answers the framework's device, channel and ad queries from plain properties that a host or test
 * can change at any time, since each query reads its property when called. The network queries,
 * and the system name while no override is set, come from the engine instead. Ad notifications
 * fire only through the Raise methods, which pass their arguments on unchanged and do not touch
 * InterstitialReady or GetFreeType.
 */
using Engine.Device;

namespace PetHouse.Services;

/// <summary>
/// Framework answers without a native layer: the engine's device profile and settable values.
/// Its channel defaults to the store channel, on which game events stay local.
/// </summary>
public sealed class DefaultServicesFramework : IServicesFramework
{
    public string ChannelName { get; set; } = "GOOGLE_PLAY";

    public string DeviceUid { get; set; } = "00000000-0000-4000-8000-000000000001";

    public string DeviceType { get; set; } = "android_phone";

    /// <summary>Null follows the engine's device profile.</summary>
    public string? OsFullName { get; set; }

    public string IPv4Address { get; set; } = "127.0.0.1";

    public bool InterstitialReady { get; set; }

    public int GetFreeType { get; set; }

    public event Action<int>? OnAdsClick;

    public event Action? OnInterstitialStart;

    public event Action? OnInterstitialStop;

    public event Action? OnInterstitialFail;

    public event Action? OnBannerShow;

    public event Action<string, int>? OnGetFreeRewardVideoStart;

    public event Action<string, int>? OnGetFreeRewardVideoClose;

    /// <summary>
    /// Null and empty both become "unknown", so a caller never gets a blank channel.
    /// </summary>
    public string GetChannelName() => string.IsNullOrEmpty(ChannelName) ? "unknown" : ChannelName;

    public string GetDeviceUID() => DeviceUid;

    public string GetVantloStyleDeviceType() => DeviceType;

    /// <summary>
    /// Only null falls back to the device profile; an empty string is returned as it is.
    /// </summary>
    public string GetDeviceOSFullname() => OsFullName ?? DeviceInfo.Profile.OperatingSystem;

    public bool IsNetworkAvailable() => Application.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>
    /// Stricter than IsNetworkAvailable: a connection that is reachable but not over the local
    /// network gives true there and false here.
    /// </summary>
    public bool IsWifiNetworkAvailable() => Application.InternetReachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    public bool IsInterstitialReady() => InterstitialReady;

    public string GetIPv4Address() => IPv4Address;

    public void RaiseAdsClick(int kind) => OnAdsClick?.Invoke(kind);

    public void RaiseInterstitialStart() => OnInterstitialStart?.Invoke();

    public void RaiseInterstitialStop() => OnInterstitialStop?.Invoke();

    public void RaiseInterstitialFail() => OnInterstitialFail?.Invoke();

    public void RaiseBannerShow() => OnBannerShow?.Invoke();

    /// <summary>
    /// Both arguments reach the subscribers as given; without a subscriber the call does nothing.
    /// </summary>
    public void RaiseRewardVideoStart(string key, int rewarded) => OnGetFreeRewardVideoStart?.Invoke(key, rewarded);

    public void RaiseRewardVideoClose(string key, int rewarded) => OnGetFreeRewardVideoClose?.Invoke(key, rewarded);
}
