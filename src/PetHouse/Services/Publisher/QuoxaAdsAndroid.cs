/*
 * Calls the SDK's static methods by name. InitNativeBridge has to run first: it stores the
 * activity, the application context and the native bridge, and registers the names of the methods
 * the SDK should message. Each command checks those fields and silently does nothing while one it
 * needs is missing. The private and internal helpers differ only in the arguments they send: the
 * value alone, the activity first, or the activity and the context.
 */
using Engine.Device;
using Platform.Android;

namespace PetHouse.Services.Publisher;

/// <summary>The Android variant of the ad SDK bridge: static methods of the SDK's bridge class, with the activity.</summary>
public sealed class QuoxaAdsAndroid
{
    public EngynBridge? nativeBridge;
    public EngynActivity? activity;
    public EngynContext? context;

    public void InitNativeBridge(string objectName)
    {
        // The editor has no Android activity; leaving here keeps the fields unset, so later
        // commands do nothing.
        if (Application.IsEditor)
        {
            return;
        }

        activity = EngynPlayer.currentActivity;
        context = activity?.getApplicationContext();
        nativeBridge = EngynBridge.getInstance(activity);
        if (nativeBridge is null)
        {
            return;
        }

        // The slices go by position, so the order of CallbackNames is a contract. Range ends are
        // exclusive: 0..6 gives the six interstitial names, 6..13 and 13..20 seven for each video
        // type, and 20..25 five for the panel, the same positions as the values of
        // QuoxaAdsEvent.eventId. Moving a name would connect an answer to the wrong method.
        string[] names = Utils.CallbackNames;
        nativeBridge.CallStatic("setInterstitialEvents", [objectName, .. names[0..6]]);
        nativeBridge.CallStatic("setInterstitialVideoEvents", [objectName, .. names[6..13]]);
        nativeBridge.CallStatic("setRewardedVideoEvents", [objectName, .. names[13..20]]);
        nativeBridge.CallStatic("setPanelEvents", [objectName, .. names[20..25]]);
        nativeBridge.CallStatic("setProductionAppIdRequest", objectName, Utils.METHOD_NAME_PRODUCTION_APP_ID_REQUEST);
    }

    public void Init() => WithActivity("Init");

    public void LoadInterstitial() => WithActivity("LoadInterstitial");

    public void ShowInterstitial() => WithActivity("ShowInterstitial");

    public void LoadInterstitialVideo() => WithActivity("LoadInterstitialVideo");

    public void ShowInterstitialVideo() => WithActivity("ShowInterstitialVideo");

    public void LoadRewardedVideo() => WithActivity("LoadRewardedVideo");

    public void ShowRewardedVideo() => WithActivity("ShowRewardedVideo");

    /// <summary>
    /// Panels need the context as well as the activity, so this cannot use WithActivity like the
    /// other loads.
    /// </summary>
    public void LoadPanel()
    {
        if (Ready && context is not null)
        {
            nativeBridge!.CallStatic("LoadPanel", activity, context);
        }
    }

    public void ShowPanel(bool animated) => Panel("ShowPanel", animated);

    public void HidePanel(bool animated) => Panel("HidePanel", animated);

    internal void ActivityFlag(string method, bool value)
    {
        if (Ready)
        {
            nativeBridge!.CallStatic(method, activity, value);
        }
    }

    internal void ActivityValue(string method, int value)
    {
        if (Ready)
        {
            nativeBridge!.CallStatic(method, activity, value);
        }
    }

    internal void Flag(string method, bool value)
    {
        if (Ready)
        {
            nativeBridge!.CallStatic(method, value);
        }
    }

    internal void Value(string method, int value)
    {
        if (Ready)
        {
            nativeBridge!.CallStatic(method, value);
        }
    }

    internal void Text(string method, string value)
    {
        if (Ready)
        {
            nativeBridge!.CallStatic(method, value);
        }
    }

    /// <summary>
    /// The `!` on nativeBridge in the callers relies on this check having passed first.
    /// </summary>
    private bool Ready => nativeBridge is not null && activity is not null;

    private void WithActivity(string method)
    {
        if (Ready)
        {
            nativeBridge!.CallStatic(method, activity);
        }
    }

    private void Panel(string method, bool animated)
    {
        if (Ready && context is not null)
        {
            nativeBridge!.CallStatic(method, activity, context, animated);
        }
    }
}
