/*
 * Passes ad commands to the Android bridge object and raises the SDK's answers as events. The
 * order of calls matters: the component must exist, InitNativeBridge tells the SDK which scene
 * object to message, the settings follow, and Init comes last. Load, show and hide commands are
 * dropped until Init has been called, while settings need only the native bridge. The bridge
 * object, the init flag and the live component are static, so they are shared by the whole game
 * and put back together by one registered reset.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;

namespace PetHouse.Services.Publisher;

/// <summary>
/// The game's end of the publisher's native ad SDK: commands go to the platform variant, and the
/// SDK's answers arrive as messages to this persistent object and leave as typed events.
/// </summary>
public sealed partial class QuoxaAds : Behaviour
{
    public static QuoxaAdsAndroid? quoxaAds = new();
    public static bool is_initialized;
    public static QuoxaAds? instance;

    /// <summary>
    /// The registered reset repeats the field initializers by hand, so a new static field needs a
    /// line here too, or it keeps its old value through a reset.
    /// </summary>
    static QuoxaAds() => StaticState.Register(static () =>
    {
        // The fresh bridge object holds no activity or native bridge, so InitNativeBridge has to
        // be called again after a reset, and Init too, since its flag is cleared below.
        quoxaAds = new QuoxaAdsAndroid();
        is_initialized = false;
        instance = null;
        ResetEvents();
    });

    /// <summary>The live component, made on first use.</summary>
    public static QuoxaAds? Instance
    {
        get
        {
            if (instance == null)
            {
                // Create's result is not used: Awake is what stores the component in `instance`,
                // and the getter reads that field again below.
                Create();
            }

            return instance;
        }
    }

    /// <summary>A new object with the component; null when one already exists.</summary>
    public static QuoxaAds? Create()
    {
        if (instance != null)
        {
            return null;
        }

        // The object's name matters beyond the scene: InitNativeBridge hands it to the SDK as the
        // address for its messages.
        var host = new SceneObject(Utils.QUOXA_ADS_OBJECT_NAME);
        return host.AddComponent<QuoxaAds>();
    }

    protected override void Awake()
    {
        // A second component removes its own object and leaves before touching `instance`, so the
        // first one stays in charge.
        if (instance != null && instance != this)
        {
            Destroy(SceneObject);
            return;
        }

        // The SDK addresses its messages to this object by name, so the object has to outlive
        // scene changes for answers to find it.
        instance = this;
        SceneObject.KeepAcrossLoads(SceneObject);
    }

    protected override void OnDestroy()
    {
        // Only the owner clears the field. A duplicate destroyed by Awake also ends up here, and
        // without this check it would wipe the reference to the live component.
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>
    /// Has to come before the settings and Init: it fills the fields that the Android bridge checks
    /// before each call, and until then those calls do nothing.
    /// </summary>
    public void InitNativeBridge() => quoxaAds?.InitNativeBridge(SceneObject.Name);

    /// <summary>
    /// Sends the SDK's start command once; later calls return early until the static reset. The
    /// flag means that Init was called, not that the SDK confirmed anything.
    /// </summary>
    public void Init()
    {
        if (is_initialized)
        {
            return;
        }

        quoxaAds?.Init();
        is_initialized = true;
    }

    /// <summary>
    /// The commands from here to HidePanel go through AfterInit. One that comes before Init is
    /// dropped, not queued, so the caller has to ask again.
    /// </summary>
    public void LoadInterstitial() => AfterInit(v => v.LoadInterstitial());

    public void ShowInterstitial() => AfterInit(v => v.ShowInterstitial());

    public void LoadInterstitialVideo() => AfterInit(v => v.LoadInterstitialVideo());

    public void ShowInterstitialVideo() => AfterInit(v => v.ShowInterstitialVideo());

    public void LoadRewardedVideo() => AfterInit(v => v.LoadRewardedVideo());

    public void ShowRewardedVideo() => AfterInit(v => v.ShowRewardedVideo());

    public void LoadPanel() => AfterInit(v => v.LoadPanel());

    public void ShowPanel(bool animated) => AfterInit(v => v.ShowPanel(animated));

    public void HidePanel(bool animated) => AfterInit(v => v.HidePanel(animated));

    /// <summary>
    /// Settings skip the init flag so that they can be sent before Init, as QuoxaBeeWrapper does.
    /// The call is made by name, so the text must match the SDK's static method exactly; renaming
    /// the C# method is harmless, changing the string is not.
    /// </summary>
    public void SetDebugMode(bool value) => quoxaAds?.Flag("SetDebugMode", value);

    /// <summary>
    /// The native name differs from the C# one here, and null is sent as an empty string because
    /// Text takes no null.
    /// </summary>
    public void SetInstallTrackingUrl(string? url) => quoxaAds?.Text("SetTrackingUrl", url ?? string.Empty);

    /// <summary>
    /// ActivityValue and ActivityFlag put the activity before the value, while Value and Flag send
    /// the value alone. So ConnectionSpeedLimit(5) goes out with the arguments (activity, 5), but
    /// SetGameInRowLimit(5) with just (5). The helper chosen for a setting has to fit the native
    /// method's parameters.
    /// </summary>
    public void ConnectionSpeedLimit(int value) => quoxaAds?.ActivityValue("ConnectionSpeedLimit", value);

    public void AutoCacheDelayFailed(int value) => quoxaAds?.ActivityValue("AutoCacheDelayFailed", value);

    public void AutoCacheDelayIdle(int value) => quoxaAds?.ActivityValue("AutoCacheDelayIdle", value);

    public void AutoCacheDelaySuccess(int value) => quoxaAds?.ActivityValue("AutoCacheDelaySuccess", value);

    public void AutoCacheInterstitial(bool value) => quoxaAds?.ActivityFlag("AutoCacheInterstitial", value);

    public void InterstitialCacheLimit(int value) => quoxaAds?.ActivityValue("InterstitialCacheLimit", value);

    public void AutoCacheInterstitialVideo(bool value) => quoxaAds?.ActivityFlag("AutoCacheInterstitialVideo", value);

    public void InterstitialVideoCacheLimit(int value) => quoxaAds?.ActivityValue("InterstitialVideoCacheLimit", value);

    /// <summary>
    /// Sent without the activity, unlike the cache settings around it.
    /// </summary>
    public void InterstitialVideoDuration(int value) => quoxaAds?.Value("InterstitialVideoDuration", value);

    public void AutoCacheRewardedVideo(bool value) => quoxaAds?.ActivityFlag("AutoCacheRewardedVideo", value);

    public void RewardedVideoCacheLimit(int value) => quoxaAds?.ActivityValue("RewardedVideoCacheLimit", value);

    public void SetCloseableVideo(bool value) => quoxaAds?.ActivityFlag("SetCloseableVideo", value);

    public void AutoCachePanel(bool value) => quoxaAds?.ActivityFlag("AutoCachePanel", value);

    public void PanelCacheLimit(int value) => quoxaAds?.ActivityValue("PanelCacheLimit", value);

    public void SetCampaignCappingState(bool value) => quoxaAds?.Flag("SetCampaignCappingState", value);

    public void SetCreativeCappingState(bool value) => quoxaAds?.Flag("SetCreativeCappingState", value);

    public void SetGameCappingState(bool value) => quoxaAds?.Flag("SetGameCappingState", value);

    public void SetCampaignInRowCappingState(bool value) => quoxaAds?.Flag("SetCampaignInRowCappingState", value);

    public void SetCreativeInRowCappingState(bool value) => quoxaAds?.Flag("SetCreativeInRowCappingState", value);

    public void SetGameInRowCappingState(bool value) => quoxaAds?.Flag("SetGameInRowCappingState", value);

    public void SetCampaignMaxLoadsCappingState(bool value) => quoxaAds?.Flag("SetCampaignMaxLoadsCappingState", value);

    public void SetCreativeMaxLoadsCappingState(bool value) => quoxaAds?.Flag("SetCreativeMaxLoadsCappingState", value);

    public void SetGameMaxLoadsCappingState(bool value) => quoxaAds?.Flag("SetGameMaxLoadsCappingState", value);

    public void SetCampaignsCappedByAdType(bool value) => quoxaAds?.Flag("SetCampaignsCappedByAdType", value);

    public void SetCreativeCappedByAdType(bool value) => quoxaAds?.Flag("SetCreativeCappedByAdType", value);

    public void SetGamesCappedByAdType(bool value) => quoxaAds?.Flag("SetGamesCappedByAdType", value);

    public void SetCampaignsInRowLimit(int value) => quoxaAds?.Value("SetCampaignsInRowLimit", value);

    public void SetCreativeInRowLimit(int value) => quoxaAds?.Value("SetCreativeInRowLimit", value);

    public void SetGameInRowLimit(int value) => quoxaAds?.Value("SetGameInRowLimit", value);

    public void SetCappingPerCampaign(int value) => quoxaAds?.Value("SetCappingPerCampaign", value);

    public void SetCappingPerCreative(int value) => quoxaAds?.Value("SetCappingPerCreative", value);

    public void SetCappingPerGame(int value) => quoxaAds?.Value("SetCappingPerGame", value);

    /// <summary>Nothing on Android.</summary>
    public void TrackInstall()
    {
    }

    /// <summary>Nothing on Android.</summary>
    public void Print(string tag, string message)
    {
    }

    /// <summary>
    /// Answers the SDK's request by sending the configured id back through the bridge; the text of
    /// the message is not read.
    /// </summary>
    [MessageHandler]
    public void RequestProductionAppId(string? message)
    {
        if (quoxaAds is not null && instance != null)
        {
            quoxaAds.Text("SetProductionAppId", AppConfig.production_app_id);
        }
    }

    /// <summary>
    /// The one gate for commands that need a started SDK. It hands the command a bridge already
    /// checked for null, so the lambdas above need no check of their own.
    /// </summary>
    private static void AfterInit(Action<QuoxaAdsAndroid> command)
    {
        if (is_initialized && quoxaAds is not null)
        {
            command(quoxaAds);
        }
    }

    /// <summary>
    /// Works on the handler list as it was when passed in. Delegates are immutable, so a handler
    /// that subscribes or unsubscribes while running changes only later events.
    /// </summary>
    private static void Raise(Action<QuoxaAdsEvent>? handlers, QuoxaAdsEvent.eventId id, string? message)
    {
        if (handlers is null)
        {
            return;
        }

        try
        {
            // One try covers the whole list: if the first of three handlers throws, the other two
            // are not called for this event, and the error is logged instead of reaching the
            // caller.
            handlers(new QuoxaAdsEvent(id, message));
        }
        catch (Exception e)
        {
            Log.Error("QuoxaAds: a handler of " + id + " failed: " + e.Message);
        }
    }

    /// <summary>
    /// Adds a handler without a lock by retrying until no other thread has changed the field in
    /// between. Say the field holds A while two threads add B and C: B's exchange stores A+B, C's
    /// exchange then gets back A+B instead of the A it saw, and its second round stores A+B+C.
    /// </summary>
    private static void Subscribe(ref Action<QuoxaAdsEvent>? field, Action<QuoxaAdsEvent>? handler)
    {
        Action<QuoxaAdsEvent>? seen;
        Action<QuoxaAdsEvent>? current = Volatile.Read(ref field);
        do
        {
            seen = current;
            current = Interlocked.CompareExchange(ref field, (Action<QuoxaAdsEvent>?)Delegate.Combine(seen, handler), seen);
        }
        while (current != seen);
    }

    /// <summary>
    /// The same retry loop with Remove. A handler that is not in the list leaves it unchanged, and
    /// removing the last one leaves null, which Raise treats as nobody listening.
    /// </summary>
    private static void Unsubscribe(ref Action<QuoxaAdsEvent>? field, Action<QuoxaAdsEvent>? handler)
    {
        Action<QuoxaAdsEvent>? seen;
        Action<QuoxaAdsEvent>? current = Volatile.Read(ref field);
        do
        {
            seen = current;
            current = Interlocked.CompareExchange(ref field, (Action<QuoxaAdsEvent>?)Delegate.Remove(seen, handler), seen);
        }
        while (current != seen);
    }
}
