namespace PetHouse.Services.Publisher;

/// <summary>The ad SDK bridge for a platform without the SDK: every command does nothing.</summary>
public class QuoxaAdsDummy
{
    public virtual void InitNativeBridge(string objectName) => _ = objectName;

    public virtual void Init()
    {
    }

    public void LoadInterstitial()
    {
    }

    public void ShowInterstitial()
    {
    }

    public void LoadInterstitialVideo()
    {
    }

    public void ShowInterstitialVideo()
    {
    }

    public void LoadRewardedVideo()
    {
    }

    public void ShowRewardedVideo()
    {
    }

    public void LoadPanel()
    {
    }

    public void ShowPanel(bool animated) => _ = animated;

    public void HidePanel(bool animated) => _ = animated;

    public void SetGoogleAnalyticsId(string id) => _ = id;

    /// <summary>The settings commands (a name and its value), as the Android variant takes them.</summary>
    public virtual void Setting(string method, object value) => _ = (method, value);
}
