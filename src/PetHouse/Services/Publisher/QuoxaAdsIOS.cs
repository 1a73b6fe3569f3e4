using Engine.Hosting;
using Engine.Logging;

namespace PetHouse.Services.Publisher;

/// <summary>
/// The ad SDK bridge of the other phone platform: the SDK calls back through delegates it is given
/// instead of messages; in this game its commands do nothing but note the production id.
/// </summary>
public sealed class QuoxaAdsIOS : QuoxaAdsDummy
{
    /// <summary>The native event names of that SDK, in its order; nothing here uses them.</summary>
    public static readonly string[] NativeEventNames =
    [
        "INTERSTITIAL_LOADED", "INTERSTITIAL_OPENED", "INTERSTITIAL_CLICKED", "INTERSTITIAL_CLOSED", "INTERSTITIAL_NOFILL", "INTERSTITIAL_ERROR",
        "INTERSTITIAL_VIDEO_LOADED", "INTERSTITIAL_VIDEO_OPENED", "INTERSTITIAL_VIDEO_CLOSED", "INTERSTITIAL_VIDEO_COMPLETED", "INTERSTITIAL_VIDEO_CLICKED", "INTERSTITIAL_VIDEO_NOFILL", "INTERSTITIAL_VIDEO_ERROR",
        "REWARDED_VIDEO_LOADED", "REWARDED_VIDEO_OPENED", "REWARDED_VIDEO_CLOSED", "REWARDED_VIDEO_COMPLETED", "REWARDED_VIDEO_CLICKED", "REWARDED_VIDEO_NOFILL", "REWARDED_VIDEO_ERROR",
        "PANEL_LOADED", "PANEL_SHOW", "PANEL_CLICK", "PANEL_NOFILL", "PANEL_ERROR",
        "PLAYABLE_LOADED", "PLAYABLE_NOFILL", "PLAYABLE_ERROR",
    ];

    /// <summary>The direct callbacks, by event id, kept for the SDK to call.</summary>
    public static Action<string>?[] eventCallbacks = new Action<string>?[Utils.CallbackNames.Length];

    static QuoxaAdsIOS() => StaticState.Register(static () => Array.Clear(eventCallbacks));

    public static void setEventCallbacks(IReadOnlyList<Action<string>?> callbacks)
    {
        for (int i = 0; i < eventCallbacks.Length; i++)
        {
            eventCallbacks[i] = i < callbacks.Count ? callbacks[i] : null;
        }
    }

    public void SetProductionAppId(string id) => Log.Info("XXXXXXXY prod app id " + id);
}
