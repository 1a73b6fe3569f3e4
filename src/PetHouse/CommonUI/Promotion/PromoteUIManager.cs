using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using Engine.Randomness;
using Engine.Resources;
using PetHouse.Framework;

namespace PetHouse.CommonUI.Promotion;

/// <summary>
/// Decides, each time an interstitial is wanted, whether the makers' own one or the ad network's
/// shows, and opens the own one so that the rest of the game sees it as a native interstitial. On
/// the store channel it also hides the big more-games buttons while another surface is up.
/// </summary>
public static class PromoteUIManager
{
    public const string StoreChannel = "GOOGLE_PLAY";
    public const string TemplateFormat = "InterstitialPanel{0}_{1}";
    public const string NativeValue = "crosspromote";

    public static SceneObject? instertitialObject;
    public static bool isBannerShow;
    public static bool isMoreGameShow;
    public static bool isInterstitialShow;
    public static MoreGameBigButton[] moregameScripts = Array.Empty<MoreGameBigButton>();
    public static List<MoreGameBigButton> closedScripts = new();
    public static int showCount;

    private static bool subscribed;

    static PromoteUIManager() => StaticState.Register(static () =>
    {
        instertitialObject = null;
        isBannerShow = false;
        isMoreGameShow = false;
        isInterstitialShow = false;
        moregameScripts = Array.Empty<MoreGameBigButton>();
        closedScripts = new List<MoreGameBigButton>();
        showCount = 0;
        subscribed = false;
        Random = null;
        ownRandom = null;
    });

    private static PlatformRandom? ownRandom;

    /// <summary>Where the one-in-four draw comes from; a generator of its own when unset, so the draw leaves the game's dice alone.</summary>
    public static System.Random? Random { get; set; }

    /// <summary>Whether a more-games entry may be shown now.</summary>
    public static bool isMoreGameCanShow
    {
        get
        {
            bool enabled = PromoteManager.Running?.isMoreGameEnabled ?? false;
            return IsStoreChannel ? enabled && showCount <= 0 : enabled;
        }
    }

    private static bool IsStoreChannel => QVUtils.GetChannelName() == StoreChannel;

    /// <summary>Shows one interstitial: the own one for a draw of 0 when one is ready, the network's otherwise.</summary>
    public static void ShowAds(ChartboostLevel location) => ShowAds(location, () => QVAdUtils.ShowChartboost(location));

    /// <summary>As <see cref="ShowAds(ChartboostLevel)"/>, with the caller's own way to the network's interstitial.</summary>
    public static void ShowAds(ChartboostLevel location, Action network)
    {
        _ = location;
        int draw = Random?.Next(0, 4) ?? (ownRandom ??= new PlatformRandom()).Next(0, 4);
        if (draw == 0 && ShowInterstitial())
        {
            return;
        }

        network();
    }

    /// <summary>Opens the own interstitial when one is ready; true when it opened.</summary>
    public static bool ShowInterstitial()
    {
        if (EngineObject.IsAlive(instertitialObject))
        {
            return false;
        }

        PromoteManager? service = PromoteManager.Running;
        if (service is null || !service.isInterstitialReady)
        {
            Log.Info("INTERSTITIAL: failed to show interstitial <--- Not data or cached ready");
            return false;
        }

        bool video = service.isIntertitialVideo;
        DisplayInterstitialModel? model = service.GetInterstitialDisplayModel();
        string name = TemplateName(video, Screen.Width > Screen.Height);
        SceneObject? template = PackedResources.Load<SceneObject>(name);
        if (model is null || template is null)
        {
            Log.Error("INTERSTITIAL: no panel template " + name);
            return false;
        }

        SceneObject panel = SceneObject.Instantiate(template);
        instertitialObject = panel;
        SceneObject.KeepAcrossLoads(panel);
        SendNative(QVUtils._ACTION_VOID_CALLBACK_INTERSTITIAL_START);
        if (video)
        {
            panel.GetComponent<InterstitialVideoPanel>()?.SetData(model);
        }
        else
        {
            panel.GetComponent<InterstitialPicPanel>()?.SetData(model);
        }

        service.currentInterstitial = null;
        return true;
    }

    public static string TemplateName(bool video, bool landscape) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, TemplateFormat, video ? "Vid" : "Pic", landscape ? "L" : "P");

    /// <summary>Tells the framework, as the native side would, that the own interstitial started (119), stopped (120) or failed (121).</summary>
    public static void SendNative(int action) =>
        QVUtils.Native_Callback(string.Join(QVUtils.ACTION_MESSAGE_SEPARATOR[0], "0", NativeValue, action.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>Subscribes the visibility bookkeeping; only on the store channel.</summary>
    public static void InitCallback()
    {
        if (!IsStoreChannel || subscribed)
        {
            return;
        }

        subscribed = true;
        QVUtils.OnBannerShow += () => Flag("OnBannerShow", () => isBannerShow = true);
        QVUtils.OnBannerHide += () => Flag("OnBannerHide", () => isBannerShow = false);
        QVUtils.OnInterstitialStart += () => Flag("OnInterstitialStart", () => isInterstitialShow = true);
        QVUtils.OnInterstitialStop += () => Flag("OnInterstitialStop", () => isInterstitialShow = false);
        QVUtils.OnMoreGameShow += () => Flag("OnMoreGameShow", () => isMoreGameShow = true);
        QVUtils.OnMoreGameHide += () => Flag("OnMoreGameHide", () => isMoreGameShow = false);
    }

    private static void Flag(string name, Action set)
    {
        Log.Info(PromoteManager.LogPrefix + name);
        set();
        CheckAdStatus();
    }

    public static void CheckMoreGameStatus()
    {
        moregameScripts = EmbededMoreGameScript.GetAllVisibleBigMoreGame().ToArray();
        isMoreGameShow = moregameScripts.Length > 0;
    }

    public static void CheckAdStatus()
    {
        CheckMoreGameStatus();
        showCount = (isMoreGameShow ? 1 : 0) + (isBannerShow ? 1 : 0) + (isInterstitialShow ? 1 : 0);
        Log.Info(PromoteManager.LogPrefix + "showing count = " + showCount);
        if (showCount > 1)
        {
            foreach (MoreGameBigButton button in moregameScripts)
            {
                if (!EngineObject.IsAlive(button))
                {
                    continue;
                }

                Log.Info(PromoteManager.LogPrefix + "close " + button.SceneObject.Name);
                button.SceneObject.SetActive(false);
                closedScripts.Add(button);
            }
        }
        else if (showCount <= 0 && closedScripts.Count > 0)
        {
            foreach (MoreGameBigButton button in closedScripts)
            {
                if (EngineObject.IsAlive(button))
                {
                    Log.Info(PromoteManager.LogPrefix + "open " + button.SceneObject.Name);
                    button.SceneObject.SetActive(true);
                }
            }

            closedScripts.Clear();
        }
    }
}
