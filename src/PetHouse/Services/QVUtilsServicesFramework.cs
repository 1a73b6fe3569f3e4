using PetHouse.Framework;

namespace PetHouse.Services;

/// <summary>
/// The analytics services' view of the framework: device and channel queries go to the native
/// facade, the ad notifications are relayed from its events, and the get-free type comes from the
/// publisher's root component. The facade's events belong to one runtime, and so does this adapter.
/// </summary>
public sealed class QVUtilsServicesFramework : IServicesFramework
{
    public QVUtilsServicesFramework()
    {
        QVUtils.OnAdsClick += kind => OnAdsClick?.Invoke(kind);
        QVUtils.OnInterstitialStart += () => OnInterstitialStart?.Invoke();
        QVUtils.OnInterstitialStop += () => OnInterstitialStop?.Invoke();
        QVUtils.OnInterstitialFail += () => OnInterstitialFail?.Invoke();
        QVUtils.OnBannerShow += () => OnBannerShow?.Invoke();
        QVUtils.OnGetFreeRewardVideoStart += (key, rewarded) => OnGetFreeRewardVideoStart?.Invoke(key, rewarded);
        QVUtils.OnGetFreeRewardVideoClose += (key, rewarded) => OnGetFreeRewardVideoClose?.Invoke(key, rewarded);
    }

    public event Action<int>? OnAdsClick;

    public event Action? OnInterstitialStart;

    public event Action? OnInterstitialStop;

    public event Action? OnInterstitialFail;

    public event Action? OnBannerShow;

    public event Action<string, int>? OnGetFreeRewardVideoStart;

    public event Action<string, int>? OnGetFreeRewardVideoClose;

    public int GetFreeType => Quoxabee.Quoxabee.instance is { } root ? (int)root.getFreeType : 0;

    public string GetChannelName()
    {
        string? channel = QVUtils.GetChannelName();
        return string.IsNullOrEmpty(channel) ? QVUtils.UnknownChannel : channel;
    }

    public string GetDeviceUID() => QVUtils.GetDeviceUID() ?? string.Empty;

    public string GetVantloStyleDeviceType() => QVUtils.GetVantloStyleDeviceType() ?? string.Empty;

    public string GetDeviceOSFullname() => QVUtils.GetDeviceOSFullname() ?? string.Empty;

    public bool IsNetworkAvailable() => QVUtils.IsNetworkAvailable();

    public bool IsWifiNetworkAvailable() => QVUtils.IsWifiNetworkAvailable();

    public bool IsInterstitialReady() => QVUtils.IsInterstitialReady();

    public string GetIPv4Address() => NetWorkUtils.GetIP(ADDRESSFAM.IPv4) ?? string.Empty;
}
