/*
 * Answers the ad bridge's calls by method name: CallBridge records each call, then registers
 * callbacks, loads or shows an ad, or sets a flag. A kind's callbacks must be registered before it
 * can be answered, Init must precede a load, and a show needs an earlier filled load. Answers do
 * not run inside the call: SendAdCallback queues them, AdvanceBridge releases those due as the
 * layer's clock moves, and DeliverTo passes them to the scene object. Full-screen ads share
 * adBusyUntil with the layer's own ads, so each blocks the other.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;

namespace Platform.Android;

/// <summary>
/// The publisher's ad SDK on the simulated device: loads answer after a short while from the
/// same readiness settings as the layer's own ads, shows play on the layer's clock, and every
/// answer goes by name to the object and callback names the game registered.
/// </summary>
public sealed partial class AndroidLayer
{
    public const string KindInterstitial = "interstitial";
    public const string KindInterstitialVideo = "interstitial_video";
    public const string KindRewardedVideo = "video";
    public const string KindPanel = "panel";

    // Callback positions in each registered list, in the order the game registers them.
    private static readonly Dictionary<string, string[]> Slots = new(StringComparer.Ordinal)
    {
        [KindInterstitial] = ["loaded", "opened", "clicked", "closed", "nofill", "error"],
        [KindInterstitialVideo] = ["loaded", "opened", "closed", "completed", "clicked", "nofill", "error"],
        [KindRewardedVideo] = ["loaded", "opened", "closed", "completed", "clicked", "nofill", "error"],
        [KindPanel] = ["loaded", "show", "click", "nofill", "error"],
    };

    private readonly Dictionary<string, (string Receiver, string[] Names)> adCallbacks = new(StringComparer.Ordinal);
    /// <summary>
    /// Kinds with an ad ready to show. As a set it holds one ad per kind, however often that kind
    /// is loaded.
    /// </summary>
    private readonly HashSet<string> adsLoaded = new(StringComparer.Ordinal);
    private readonly List<(double Due, string Receiver, string Method, string Text)> bridgeMessages = new();
    private bool sdkInitialized;

    /// <summary>The activity the engine's player holds; null as before the activity exists.</summary>
    public EngynActivity? Activity { get; set; } = new();

    /// <summary>Whether the publisher's panel ad is on screen.</summary>
    public bool PanelVisible { get; private set; }

    /// <summary>The production id the game last told the SDK.</summary>
    public string? ProductionAppId { get; private set; }

    /// <summary>Calls into the ad SDK bridge, in order.</summary>
    public IEnumerable<NativeCall> BridgeCalls => calls.Where(c => c.ClassName == EngynBridge.ClassName);

    /// <summary>
    /// Bridge calls have no action number and are stored with 0, so CallsOf(0) returns them too.
    /// </summary>
    internal void RecordBridge(string method, params object?[] args) =>
        calls.Add(new NativeCall(EngynBridge.ClassName, method, 0, null, string.Join(",", args.Select(EngynBridge.Describe)), null));

    internal void CallBridge(string method, object?[] args)
    {
        // Recorded before the switch, so calls with an unknown name or made before Init still
        // appear in BridgeCalls.
        RecordBridge(method, args);
        switch (method)
        {
            case "setInterstitialEvents":
                Register(KindInterstitial, args);
                break;
            case "setInterstitialVideoEvents":
                Register(KindInterstitialVideo, args);
                break;
            case "setRewardedVideoEvents":
                Register(KindRewardedVideo, args);
                break;
            case "setPanelEvents":
                Register(KindPanel, args);
                break;
            case "SetProductionAppId":
                ProductionAppId = args.Length > 0 ? args[0] as string : null;
                break;
            case "Init":
                sdkInitialized = true;
                break;
            case "LoadInterstitial":
                Load(KindInterstitial, Settings.InterstitialReady);
                break;
            case "LoadInterstitialVideo":
                Load(KindInterstitialVideo, Settings.InterstitialReady);
                break;
            case "LoadRewardedVideo":
                Load(KindRewardedVideo, Settings.RewardedVideoReady && Settings.RewardedVideoOutcome != RewardedVideoOutcome.Failed);
                break;
            case "LoadPanel":
                Load(KindPanel, Settings.PanelReady);
                break;
            case "ShowInterstitial":
                ShowFullScreen(KindInterstitial, Settings.InterstitialSeconds, completes: false);
                break;
            case "ShowInterstitialVideo":
                ShowFullScreen(KindInterstitialVideo, Settings.InterstitialSeconds, completes: true);
                break;
            case "ShowRewardedVideo":
                if (Settings.RewardedVideoOutcome == RewardedVideoOutcome.Failed)
                {
                    // Loaded earlier, but it cannot play now.
                    adsLoaded.Remove(KindRewardedVideo);
                    SendAdCallback(KindRewardedVideo, "error");
                    break;
                }

                // Only the Rewarded outcome sends "completed"; a skipped video still plays its
                // full time and sends "opened" and "closed" alone.
                ShowFullScreen(KindRewardedVideo, Settings.RewardedVideoSeconds, Settings.RewardedVideoOutcome == RewardedVideoOutcome.Rewarded);
                break;
            case "ShowPanel":
                ShowPanel();
                break;
            case "HidePanel":
                PanelVisible = false;
                break;
        }
    }

    /// <summary>Sends one of the registered ad callbacks now, as the SDK would (tests use it for odd orders).</summary>
    public void SendAdCallback(string kind, string slot, double afterSeconds = 0)
    {
        if (!adCallbacks.TryGetValue(kind, out (string Receiver, string[] Names) registered))
        {
            Log.Warning($"Android layer: the game registered no {kind} ad callbacks");
            return;
        }

        // The slot's position in Slots picks the registered name: "closed" is 3 for an
        // interstitial but 2 for an interstitial video. A game that registered a shorter list gets
        // the warning below for the missing tail.
        int index = Array.IndexOf(Slots[kind], slot);
        if (index < 0 || index >= registered.Names.Length)
        {
            Log.Warning($"Android layer: no {kind} callback \"{slot}\" registered");
            return;
        }

        // Receiver, method name and ad source are fixed here, so a later registration or settings
        // change does not alter messages already queued.
        bridgeMessages.Add((clock + Math.Max(0d, afterSeconds), registered.Receiver, registered.Names[index], Settings.AdSource));
    }

    private void Register(string kind, object?[] args)
    {
        if (args.Length < 1 || args[0] is not string receiver)
        {
            return;
        }

        // A name that is not a string becomes empty rather than being dropped, which keeps the
        // later names at their positions. Registering a kind again replaces its whole entry.
        adCallbacks[kind] = (receiver, args.Skip(1).Select(a => a as string ?? string.Empty).ToArray());
    }

    private void Load(string kind, bool fills)
    {
        if (!sdkInitialized)
        {
            return;
        }

        // The ad counts as loaded at once, while the "loaded" answer waits AdLoadSeconds. A load
        // without fill leaves an earlier loaded ad in place.
        if (fills)
        {
            adsLoaded.Add(kind);
        }

        SendAdCallback(kind, fills ? "loaded" : "nofill", Settings.AdLoadSeconds);
    }

    private void ShowFullScreen(string kind, float seconds, bool completes)
    {
        // Remove comes first, so a show refused because another ad is playing also uses up the
        // loaded ad, and the game must load again.
        if (!adsLoaded.Remove(kind) || clock < adBusyUntil)
        {
            SendAdCallback(kind, "error");
            return;
        }

        FullScreenAdShown?.Invoke(kind == KindRewardedVideo ? "video" : "interstitial", seconds);
        // With the clock at 10 and 5 seconds of play, shows fail until the clock reaches 15.
        adBusyUntil = clock + seconds;
        SendAdCallback(kind, "opened");
        if (completes && kind != KindInterstitial)
        {
            // Queued ahead of "closed" with the same due time; AdvanceBridge keeps queue order, so
            // the game hears of completion before the close.
            SendAdCallback(kind, "completed", seconds);
        }

        SendAdCallback(kind, "closed", seconds);
    }

    private void ShowPanel()
    {
        // Unlike full-screen ads, the panel stays loaded after a show, so it can be hidden and
        // shown again without a new load.
        if (!adsLoaded.Contains(KindPanel))
        {
            SendAdCallback(KindPanel, "error");
            return;
        }

        PanelVisible = true;
        SendAdCallback(KindPanel, "show");
    }

    private void AdvanceBridge()
    {
        for (int i = 0; i < bridgeMessages.Count;)
        {
            (double due, string receiver, string method, string text) = bridgeMessages[i];
            // The small margin absorbs rounding in summed frame times: ten steps of 0.1 add up to
            // just under 1, yet a message due at 1 still goes out.
            if (due <= clock + 1e-9)
            {
                // The next message moves into position i, so i advances only when nothing was
                // removed.
                bridgeMessages.RemoveAt(i);
                MainThread.Post(() => DeliverTo(receiver, method, text));
            }
            else
            {
                i++;
            }
        }
    }

    private static void DeliverTo(string receiver, string method, string text)
    {
        // The object is looked up on delivery, so it may be created after the ad call, but a
        // message that finds none is dropped.
        SceneObject? target = SceneObject.Find(receiver);
        if (target is null)
        {
            Log.Warning($"Android layer: no object named {receiver} to receive {method}");
            return;
        }

        target.SendMessage(method, text, requireReceiver: true);
    }
}
