/*
 * Connects the game to the native Android layer in both directions. Outgoing requests carry an
 * action number and one string parameter through CallAction_Void, CallAction_Retstr or
 * CallAction_Void_Callback, which log native exceptions instead of passing them on. Incoming
 * messages enter at Native_Callback, which splits them and sends them to Broadcast, to
 * HandleActionCallback or, if neither takes them, to the delegate stored last.
 * HandleActionCallback updates shared state such as volume, ad sources and unlocks before it
 * raises an event, and Raise isolates each subscriber. All the mutable static state is put back by
 * ResetState, which the static constructor registers.
 */
using System.Globalization;
using Engine.Audio;
using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;
using Engine.Timing;
using Platform.Android;

namespace PetHouse.Framework;

/// <summary>
/// The static facade to the native Android layer: numbered actions out through the three calls
/// of the native class, callback messages ("tag#$#value#$#action") back in as events.
/// </summary>
public static partial class QVUtils
{
    /// <summary>
    /// Answers are compared with this by exact, case-sensitive equality, so a null answer or "y"
    /// counts as no.
    /// </summary>
    public const string ACTION_RESULT_YES = "Y";
    public const string ACTION_RESULT_NO = "N";
    public const string ACTION_RESULT_OK = "O";

    /// <summary>
    /// Must match the separator the native side writes between tag, value and action;
    /// Native_Callback splits on it and accepts exactly three fields.
    /// </summary>
    public static readonly string[] ACTION_MESSAGE_SEPARATOR = { "#$#" };

    // Outgoing actions.
    public const int ACTION_VOID_OPENURL = 1;
    public const int ACTION_VOID_SENDMAIL = 2;
    public const int ACTION_VOID_CALLBACK_DIALOG_OK = 7;
    public const int _ACTION_VOID_SHOW_ADS = 12;
    public const int _ACTION_VOID_HIDE_ADS = 13;
    public const int ACTION_VOID_GAME_INIT_COMPLETE = 14;
    /// <summary>
    /// Listed with the outgoing numbers, but HandleActionCallback also takes it as an incoming
    /// callback and quits the application.
    /// </summary>
    public const int ACTION_VOID_CONFIRM_QUIT = 16;
    public const int ACTION_RETSTR_GET_THISAPP_VERSION_NAME = 18;
    public const int _ACTION_VOID_RATE_CHECK_ONSTARTUP = 22;
    public const int _ACTION_VOID_RATE_PROMPT = 23;
    public const int _ACTION_VOID_MOREGAME_SHOW_DIALOG = 25;
    public const int ACTION_VOID_AWARD_SHOW_DIALOG = 29;
    public const int ACTION_VOID_CHARTBOOST = 31;
    public const int ACTION_RETSTR_TEMPORARY_PATH = 40;
    public const int ACTION_VOID_ADCOLONY_PLAY_VIDEO = 51;
    public const int ACTION_RETSTR_ADCOLONY_IS_READY = 52;
    public const int _ACTION_RETSTR_ADS_REALLY_VISIBLE = 57;
    public const int _ACTION_VOID_FORPARENTS_SHOW_DIALOG = 63;
    public const int _ACTION_RETSTR_CHECK_NETWORK_AVAILABLE = 64;
    public const int _ACTION_RETSTR_GET_ANDROID_PACKAGENAME = 73;
    public const int _ACTION_RETSTR_GET_MOREGAME_ENABLED = 79;
    public const int _ACTION_RETSTR_GET_ADS_REAL_SIZE = 102;
    public const int _ACTION_RETSTR_CHECK_WIFI_AVAILABLE = 104;
    public const int ACTION_RETSTR_GET_IDFA_ORIGINAL = 105;
    public const int _ACTION_RETSTR_GET_DEVICE_OS_FULLNAME = 106;
    public const int _ACTION_RETSTR_GET_VANTLO_STYLE_DEVICE = 107;
    public const int ACTION_RETSTR_GET_IDFV_ORIGINAL = 112;
    public const int ACTION_RETSTR_INTERSTITIAL_READY = 118;
    public const int _ACTION_RETSTR_GET_VORLIX_CHANNEL_NAME = 126;
    public const int _ACTION_RETSTR_VORLIX_ANDROID_NATIVE_VERSION = 136;
    public const int _ACTION_VOID_MOREGAME_BUTTON_SHOW = 145;
    public const int _ACTION_VOID_MOREGAME_BUTTON_CLICK = 146;
    public const int _ACTION_GET_PRAISE_REWARD_PARAMS = 148;
    public const int ACTION_VOID_TO_MINIGAME = 3003;
    public const int ACTION_VOID_REPORT_NATIVE_AD_CLICK = 3004;
    public const int ACTION_VOID_REPORT_NATIVE_AD_SHOW = 3007;

    // Callback actions.
    public const int _ACTION_VOID_CALLBACK_ADCOLONY_REWARD = 53;
    public const int _ACTION_VOID_CALLBACK_ADCOLONY_VIDEO_START = 54;
    public const int _ACTION_VOID_CALLBACK_ADCOLONY_VIDEO_STOP = 55;
    /// <summary>
    /// Handled in Native_Callback before the switch, because its value holds a method name and an
    /// argument; HandleActionCallback itself returns false for it.
    /// </summary>
    public const int _ACTION_BACK_WITH_NOTIFICATION = 56;
    /// <summary>
    /// This number and the next two must stay consecutive and in the order of MoreGameEvent: the
    /// handler subtracts 68 to get the enum value, so 68, 69 and 70 become 0, 1 and 2.
    /// </summary>
    public const int _ACTION_VOID_CALLBACK_MOREGAME_SHOW = 68;
    public const int _ACTION_VOID_CALLBACK_MOREGAME_CLOSE = 69;
    public const int _ACTION_VOID_CALLBACK_MOREGAME_SELECTED = 70;
    public const int _ACTION_VOID_CALLBACK_MOREGAME_BUTTON_CLICKED = 74;
    public const int _ACTION_VOID_CALLBACK_CB_SHOWPARENTCONTROL = 81;
    public const int _ACTION_VOID_CALLBACK_MOREGAME_DIALOG_CLICKED = 84;
    public const int _ACTION_VOID_CALLBACK_RATE_CLICKED = 87;
    public const int _ACTION_VOID_CALLBACK_OFFERWALL = 91;
    public const int _ACTION_VOID_CALLBACK_PAUSE_SOUND = 94;
    public const int _ACTION_VOID_CALLBACK_RESUME_SOUND = 95;
    public const int _ACTION_VOID_CALLBACK_INTERSTITIAL_START = 119;
    public const int _ACTION_VOID_CALLBACK_INTERSTITIAL_STOP = 120;
    public const int _ACTION_VOID_CALLBACK_INTERSTITIAL_FAIL = 121;
    public const int _ACTION_VOID_CALLBACK_ADS_CLICK = 122;
    public const int _ACTION_VOID_CALLBACK_SHOW_GDPR_DIALOG = 131;
    public const int _ACTION_VOID_CALLBACK_FEEDLIST_SHOW = 141;
    public const int _ACTION_VOID_CALLBACK_FEEDLIST_HIDE = 142;
    public const int _ACTION_VOID_CALLBACK_MOREGAME_DATA_READY = 144;
    public const int _ACTION_VOID_CALLBACK_BANNER_START = 153;
    public const int _ACTION_VOID_CALLBACK_BANNER_STOP = 154;
    public const int ACTION_VOID_CALLBACK_SHARE_RESULT = 999;
    public const int _ACTION_VOID_CALLBACK_REQUEST_PERMISSION = 6002;

    /// <summary>
    /// Preference key written by SetVorlixNativeAndroidVersion and read by IsUseNewAndroidAdRule; 1
    /// means the native side answered "Y".
    /// </summary>
    public const string PREF_NEW_NATIVE_VERSION = "IsNewVorlixAndroidNativeVersion";

    /// <summary>
    /// Callers of CanClick without a key share this entry, so a click accepted for one of them
    /// holds back the others too.
    /// </summary>
    private const string DefaultClickKey = "_default_";

    /// <summary>
    /// Only one receiver is kept: each CallAction_Void_Callback replaces it, and delivering a
    /// message does not clear it, so it goes on receiving unhandled callbacks until the next such
    /// call or a reset.
    /// </summary>
    private static OnActionCallbackDelegate? last_callback_delegate;
    /// <summary>
    /// Real time in seconds of the last accepted click for each key; refused clicks are not
    /// recorded.
    /// </summary>
    private static readonly Dictionary<string, float> s_canClickLastTimeMap = new();

    /// <summary>
    /// Field initializers run before this body, so the dictionaries that ResetState clears already
    /// exist when it is registered.
    /// </summary>
    static QVUtils() => StaticState.Register(ResetState);

    /// <summary>
    /// Value text of the latest interstitial start or stop message; a fail message leaves it
    /// unchanged.
    /// </summary>
    public static string interstitialSource { get; private set; } = string.Empty;

    /// <summary>
    /// Value text of the latest rewarded video message, whether start, stop or reward; it is set
    /// before the matching event, so handlers can read it.
    /// </summary>
    public static string rewardedVideoSource { get; private set; } = string.Empty;

    /// <summary>
    /// Second part of the latest ad-click message that had one; a message without "|" leaves the
    /// earlier source in place.
    /// </summary>
    public static string adClickSource { get; private set; } = string.Empty;

    /// <summary>
    /// Handlers receive the key of the video requested last and the message's tag. The key is
    /// already marked unlocked when they run, so IsGetFreeUnlocked returns true for it.
    /// </summary>
    public static event RewardVideoCallbackDelegate? OnGetFreeRewardVideoCallback;

    public static event RewardVideoCallbackDelegate? OnGetFreeRewardVideoStart;

    public static event RewardVideoCallbackDelegate? OnGetFreeRewardVideoClose;

    public static event MoreGameButtonClickedCallbackDelegate? OnMoreGameButtonClickedCallback;

    public static event ChartboostParentControlCallbackDelegate? OnChartboostParentControlCallback;

    public static event MoreGameDialogClickedCallbackDelegate? OnMoreGameDialogClickedCallback;

    public static event RateClickedCallbackDelegate? OnRateClickedCallback;

    public static event OfferwallCallbackDelegate? OnOfferwallCallback;

    public static event Action? OnInterstitialStart;

    public static event Action? OnInterstitialStop;

    public static event Action? OnInterstitialFail;

    public static event Action<int>? OnAdsClick;

    public static event Action? OnShowGDPRDialog;

    public static event Action? OnFeedListShow;

    public static event Action? OnFeedListHide;

    public static event Action? OnBannerShow;

    public static event Action? OnBannerHide;

    /// <summary>
    /// The first argument is true only when the message's tag is 1; the second is its value text
    /// unchanged.
    /// </summary>
    public static event ShareResultCallbackDelegate? OnShareResultCallback;

    public static event Action<bool>? OnRequestCameraPermissionCallback;

    /// <summary>
    /// Raised by InvokeMoreGameEvent, not by the callback switch, which passes the native show,
    /// close and selected messages to the application object instead.
    /// </summary>
    public static event Action? OnMoreGameShow;

    public static event Action? OnMoreGameHide;

    // Native calls ---------------------------------------------------------------------------

    public static void CallAction_Void(int actiontype, string param)
    {
        try
        {
            KRLibraryAndroidEngyn.android_callaction_void(actiontype, param);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        // Reached after a caught exception as well, so this log line shows that the call was
        // attempted, not that it succeeded.
        Log.Info("android_callaction_void: " + actiontype + ", param:" + param);
    }

    /// <summary>The native answer unchanged; null when the native side has none.</summary>
    public static string? CallAction_Retstr(int actiontype, string param)
    {
        try
        {
            return KRLibraryAndroidEngyn.android_callaction_retstring(actiontype, param);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            // A failed call looks the same as no answer. Tests such as == "Y" then give false,
            // while IsMoreGameEnabled, which tests != "0", gives true.
            return null;
        }
    }

    /// <summary>Stores <paramref name="callbackDelegate"/> (also null) as the one receiver of unhandled callbacks, then calls.</summary>
    public static void CallAction_Void_Callback(int actiontype, int callbackTag, string param, OnActionCallbackDelegate? callbackDelegate)
    {
        // Stored before the native call, so a callback that arrives while the call is still
        // running already finds its receiver. It stays stored if the call throws.
        last_callback_delegate = callbackDelegate;
        try
        {
            KRLibraryAndroidEngyn.android_callaction_void_callback(actiontype, callbackTag, param);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    // Callback messages ----------------------------------------------------------------------

    /// <summary>Entry of every callback message: "tag#$#value#$#action".</summary>
    public static void Native_Callback(string? param)
    {
        if (param is null)
        {
            Log.Warning("Native callback ignored: no message");
            return;
        }

        // Empty fields are kept, so "#$##$#53" still yields three: an empty tag read as 0, an
        // empty value and action 53. A value that itself contains the separator yields more than
        // three, and the message is ignored.
        string[] fields = param.Split(ACTION_MESSAGE_SEPARATOR, StringSplitOptions.None);
        if (fields.Length != 3)
        {
            Log.Warning("Native callback ignored: expected 3 fields, got " + fields.Length + ": " + param);
            return;
        }

        // An empty action also parses, as 0; no case handles 0, so such a message goes on to the
        // stored delegate.
        if (!TryParseField(fields[0], out int tag) || !TryParseField(fields[2], out int action))
        {
            Log.Error("Native callback dropped: tag and action must be decimal integers: " + param);
            return;
        }

        string value = fields[1];
        if (action == _ACTION_BACK_WITH_NOTIFICATION)
        {
            int comma = value.IndexOf(',');
            if (comma < 0)
            {
                Log.Warning("Native broadcast ignored: no method name in " + value);
                return;
            }

            // Only the first comma separates, so "OnPaid,a,b" calls OnPaid with the single text
            // "a,b".
            Broadcast(value[..comma], value[(comma + 1)..]);
            return;
        }

        // A handled action stops here; the stored delegate sees only numbers for which the switch
        // returns false.
        if (HandleActionCallback(tag, value, action))
        {
            return;
        }

        OnActionCallbackDelegate? callback = last_callback_delegate;
        if (callback is not null)
        {
            Raise(callback, h => h(tag, value));
        }
    }

    /// <summary>Turns a callback action into its event; false for actions it does not handle.</summary>
    public static bool HandleActionCallback(int tag, string value, int action)
    {
        // A new callback number needs a case here that returns true, otherwise its messages go to
        // the stored delegate. State is changed before the event is raised, so that subscribers
        // see the new values.
        switch (action)
        {
            case ACTION_VOID_CONFIRM_QUIT:
                Application.Quit();
                return true;
            case _ACTION_VOID_CALLBACK_ADCOLONY_REWARD:
                // The message does not name the unlock, so the reward goes to the key that
                // PlayGetFreeRewardVideo stored last.
                SetGetFreeUnlocked(s_lastWatchGetFreeLockKey, true);
                rewardedVideoSource = value;
                Raise(OnGetFreeRewardVideoCallback, h => h(s_lastWatchGetFreeLockKey, tag));
                return true;
            case _ACTION_VOID_CALLBACK_ADCOLONY_VIDEO_START:
                // Silences the game while the video plays; the stop message brings the sound back
                // through RestoreListenerVolume.
                AudioListener.Volume = 0f;
                rewardedVideoSource = value;
                Raise(OnGetFreeRewardVideoStart, h => h(s_lastWatchGetFreeLockKey, tag));
                return true;
            case _ACTION_VOID_CALLBACK_ADCOLONY_VIDEO_STOP:
                RestoreListenerVolume();
                rewardedVideoSource = value;
                Raise(OnGetFreeRewardVideoClose, h => h(s_lastWatchGetFreeLockKey, tag));
                return true;
            case _ACTION_VOID_CALLBACK_MOREGAME_SHOW:
            case _ACTION_VOID_CALLBACK_MOREGAME_CLOSE:
            case _ACTION_VOID_CALLBACK_MOREGAME_SELECTED:
                QVApplication? app = QVApplication.AppInstance;
                // Without a live application object the event is dropped, yet the action still
                // counts as handled and does not reach the stored delegate.
                if (EngineObject.IsAlive(app))
                {
                    var e = (MoreGameEvent)(action - _ACTION_VOID_CALLBACK_MOREGAME_SHOW);
                    Guard(() => app.OnMoreGameEvent(e));
                }

                return true;
            case _ACTION_VOID_CALLBACK_MOREGAME_BUTTON_CLICKED:
                Raise(OnMoreGameButtonClickedCallback, h => h());
                return true;
            case _ACTION_VOID_CALLBACK_CB_SHOWPARENTCONTROL:
                Raise(OnChartboostParentControlCallback, h => h());
                return true;
            case _ACTION_VOID_CALLBACK_MOREGAME_DIALOG_CLICKED:
                Raise(OnMoreGameDialogClickedCallback, h => h());
                return true;
            case _ACTION_VOID_CALLBACK_RATE_CLICKED:
                Raise(OnRateClickedCallback, h => h());
                return true;
            case _ACTION_VOID_CALLBACK_OFFERWALL:
                Raise(OnOfferwallCallback, h => h(tag));
                return true;
            case _ACTION_VOID_CALLBACK_PAUSE_SOUND:
                AudioListener.Volume = 0f;
                return true;
            case _ACTION_VOID_CALLBACK_RESUME_SOUND:
                RestoreListenerVolume();
                return true;
            case _ACTION_VOID_CALLBACK_INTERSTITIAL_START:
                AudioListener.Volume = 0f;
                interstitialSource = value;
                Raise(OnInterstitialStart, h => h());
                return true;
            case _ACTION_VOID_CALLBACK_INTERSTITIAL_STOP:
                RestoreListenerVolume();
                interstitialSource = value;
                Raise(OnInterstitialStop, h => h());
                return true;
            case _ACTION_VOID_CALLBACK_INTERSTITIAL_FAIL:
                Raise(OnInterstitialFail, h => h());
                return true;
            case _ACTION_VOID_CALLBACK_ADS_CLICK:
                HandleAdsClick(value);
                return true;
            case _ACTION_VOID_CALLBACK_SHOW_GDPR_DIALOG:
                Raise(OnShowGDPRDialog, h => h());
                return true;
            case _ACTION_VOID_CALLBACK_FEEDLIST_SHOW:
                Raise(OnFeedListShow, h => h());
                return true;
            case _ACTION_VOID_CALLBACK_FEEDLIST_HIDE:
                Raise(OnFeedListHide, h => h());
                return true;
            case _ACTION_VOID_CALLBACK_MOREGAME_DATA_READY:
                // Accepted without any effect, which keeps the message away from the stored
                // delegate.
                return true;
            case _ACTION_VOID_CALLBACK_BANNER_START:
                Raise(OnBannerShow, h => h());
                return true;
            case _ACTION_VOID_CALLBACK_BANNER_STOP:
                Log.Info("OnBannerHide!!!!");
                // Raise copes with null by itself; the check is here for the extra log line.
                if (OnBannerHide is not null)
                {
                    Log.Info("OnBannerHide not null!!!!");
                    Raise(OnBannerHide, h => h());
                }

                return true;
            case ACTION_VOID_CALLBACK_SHARE_RESULT:
                Raise(OnShareResultCallback, h => h(tag == 1, value));
                return true;
            case _ACTION_VOID_CALLBACK_REQUEST_PERMISSION:
                Raise(OnRequestCameraPermissionCallback, h => h(value == ACTION_RESULT_YES));
                return true;
            default:
                return false;
        }
    }

    /// <summary>Calls the declared message handler <paramref name="funcName"/> on every active object that has one.</summary>
    public static void Broadcast(string funcName, object param) => Messages.BroadcastToAll(funcName, param);

    public static void Broadcast(string funcName) => Messages.BroadcastToAll(funcName);

    // Start-up -------------------------------------------------------------------------------

    /// <summary>The framework's start-up, made once by the launch component.</summary>
    public static void Start(string packageName)
    {
        _ = packageName;
        // Tells the native side version 2 and records whether it agrees; the package name is not
        // used.
        SetVorlixNativeAndroidVersion(2);
    }

    public static void SetVorlixNativeAndroidVersion(int version)
    {
        string? answer = CallAction_Retstr(_ACTION_RETSTR_VORLIX_ANDROID_NATIVE_VERSION, version.ToString(CultureInfo.InvariantCulture));
        // Any other answer, including null after a failed call, leaves the stored preference as it
        // was.
        if (answer == ACTION_RESULT_YES)
        {
            Preferences.SetInt(PREF_NEW_NATIVE_VERSION, 1);
        }
    }

    /// <summary>
    /// The default 0 makes this false until a "Y" answer has been stored.
    /// </summary>
    public static bool IsUseNewAndroidAdRule() => Preferences.GetInt(PREF_NEW_NATIVE_VERSION, 0) == 1;

    // Click throttle -------------------------------------------------------------------------

    /// <summary>True at most once per <paramref name="t"/> seconds of real time for a key; the first call always passes.</summary>
    public static bool CanClick(string key, float t)
    {
        float now = Time.RealtimeSinceStartup;
        // The limit itself is still refused. With t = 0.5 and a click accepted at 10.0, one at
        // 10.5 is refused and one at 10.6 passes. A refused click returns before the time is
        // stored, so repeated tapping does not lengthen the wait.
        if (s_canClickLastTimeMap.TryGetValue(key, out float last) && now - last <= t)
        {
            return false;
        }

        s_canClickLastTimeMap[key] = now;
        return true;
    }

    public static bool CanClick(float t) => CanClick(DefaultClickKey, t);

    /// <summary>The facade's late step, run by the application object after every frame's updates.</summary>
    public static void LateUpdate()
    {
        // The watermark capture that would finish here is not used by this game.
    }

    // Helpers --------------------------------------------------------------------------------

    private static bool TryParseField(string field, out int result)
    {
        // An empty field counts as 0 instead of an error, so the native side may leave out the
        // tag; other text must be a decimal integer in int range.
        if (field.Length == 0)
        {
            result = 0;
            return true;
        }

        return int.TryParse(field, NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
    }

    private static void HandleAdsClick(string value)
    {
        // Form "number|source": "3|home" raises OnAdsClick with 3 and sets adClickSource to
        // "home". Split returns at least one part, so parts[0] exists even for an empty value,
        // which then fails to parse and is dropped.
        string[] parts = value.Split('|');
        if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int clicked))
        {
            Log.Error("Native ad-click callback dropped: not a number: " + value);
            return;
        }

        if (parts.Length >= 2)
        {
            adClickSource = parts[1];
        }

        Raise(OnAdsClick, h => h(clicked));
    }

    private static void RestoreListenerVolume()
    {
        // While the game is muted the volume stays as it is, so the end of an ad does not undo the
        // player's mute. Otherwise it becomes full volume, not the level from before the ad.
        if (!QVSound2D.Mute)
        {
            AudioListener.Volume = 1f;
        }
    }

    // A subscriber's failure is logged and does not keep the others from their call.
    private static void Raise<T>(T? handlers, Action<T> call) where T : Delegate
    {
        if (handlers is null)
        {
            return;
        }

        // Calling the combined delegate directly would stop at the first exception, so each
        // subscriber is called under its own Guard. The list is a snapshot: handlers added or
        // removed during the run take effect at the next raise.
        foreach (Delegate d in handlers.GetInvocationList())
        {
            Guard(() => call((T)d));
        }
    }

    private static void Guard(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>
    /// Covers the state of the whole partial class, including the unlock map, channel name, read
    /// timeout and PNG encoder declared with the services. A new static field or event has to be
    /// added here, or its value or subscribers outlive the reset.
    /// </summary>
    private static void ResetState()
    {
        last_callback_delegate = null;
        s_canClickLastTimeMap.Clear();
        interstitialSource = string.Empty;
        rewardedVideoSource = string.Empty;
        adClickSource = string.Empty;
        s_lastWatchGetFreeLockKey = string.Empty;
        s_getFreeUnlockedMap.Clear();
        // Null, unlike an empty text, makes GetChannelName ask the native side again.
        sChannelName = null;
        WebReadTimeout = DefaultWebReadTimeout;
        PngEncoder = null;
        // Setting an event to null drops all its subscribers at once, so objects that still need
        // it must subscribe again after a reset.
        OnGetFreeRewardVideoCallback = null;
        OnGetFreeRewardVideoStart = null;
        OnGetFreeRewardVideoClose = null;
        OnMoreGameButtonClickedCallback = null;
        OnChartboostParentControlCallback = null;
        OnMoreGameDialogClickedCallback = null;
        OnRateClickedCallback = null;
        OnOfferwallCallback = null;
        OnInterstitialStart = null;
        OnInterstitialStop = null;
        OnInterstitialFail = null;
        OnAdsClick = null;
        OnShowGDPRDialog = null;
        OnFeedListShow = null;
        OnFeedListHide = null;
        OnBannerShow = null;
        OnBannerHide = null;
        OnShareResultCallback = null;
        OnRequestCameraPermissionCallback = null;
        OnMoreGameShow = null;
        OnMoreGameHide = null;
    }
}
