using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Device;
using Engine.Logging;
using Engine.Randomness;
using Engine.Rendering;

namespace PetHouse.Framework;

// The services built on the native protocol: ads, rewarded videos and their unlocks, more games,
// rating, dialogs, device and store queries, links, files and a few scene helpers.
public static partial class QVUtils
{
    public const char ADSIZE_BANNER = '1';
    public const char ADSIZE_IAB_MRECT = '2';
    public const char ADSIZE_IAB_BANNER = '3';
    public const char ADSIZE_IAB_LEADERBOARD = '4';
    public const char ADSIZE_BANNER_AUTO = '5';

    public const int ADPOS_X_LEFT = -1;
    public const int ADPOS_X_CENTER = -2;
    public const int ADPOS_Y_TOP = -1;
    public const int ADPOS_Y_BOTTOM = -2;

    public const string UnknownChannel = "unknown";

    /// <summary>How long a read of an address may block the main thread.</summary>
    public static readonly TimeSpan DefaultWebReadTimeout = TimeSpan.FromSeconds(10);

    private const string OpenInAppSuffix = "|||1";

    private static readonly Dictionary<string, bool> s_getFreeUnlockedMap = new();
    private static string s_lastWatchGetFreeLockKey = string.Empty;
    private static string? sChannelName;

    /// <summary>Key of the rewarded video requested last.</summary>
    public static string LastWatchGetFreeLockKey => s_lastWatchGetFreeLockKey;

    /// <summary>The limit of a blocking read of an address; tests shorten it.</summary>
    public static TimeSpan WebReadTimeout { get; set; } = DefaultWebReadTimeout;

    /// <summary>Turns a texture into PNG bytes; installed by the imaging layer.</summary>
    public static Func<Texture2D, byte[]?>? PngEncoder { get; set; }

    // Ads ------------------------------------------------------------------------------------

    public static void ShowAds(string adsId, char adSize, int x, int y) =>
        CallAction_Void(_ACTION_VOID_SHOW_ADS, string.Format(CultureInfo.InvariantCulture, "{0},{1},{2},{3},{4},{5},{6},{7}", adSize, x, y, 0, 0, adsId, 0, 0));

    public static void HideAds() => CallAction_Void(_ACTION_VOID_HIDE_ADS, string.Empty);

    public static bool IsAdsReallyVisible() => CallAction_Retstr(_ACTION_RETSTR_ADS_REALLY_VISIBLE, string.Empty) == ACTION_RESULT_YES;

    /// <summary>The banner's size in pixels from an answer of the form bracket, width, ",", height, bracket.</summary>
    public static Vector2 GetAdsRealSize(char adSize)
    {
        string? answer = CallAction_Retstr(_ACTION_RETSTR_GET_ADS_REAL_SIZE, adSize.ToString());
        if (answer is null || answer.Length < 2)
        {
            return Vector2.Zero;
        }

        int comma = answer.IndexOf(',', 1);
        if (comma < 0)
        {
            return Vector2.Zero;
        }

        float width = ParseFloatOrZero(answer[1..comma]);
        float height = comma + 1 <= answer.Length - 1 ? ParseFloatOrZero(answer[(comma + 1)..^1]) : 0f;
        return new Vector2(width, height);
    }

    public static bool IsInterstitialReady() => CallAction_Retstr(ACTION_RETSTR_INTERSTITIAL_READY, string.Empty) == "1";

    public static void ShowChartboost(ChartboostLocation location) =>
        CallAction_Void(ACTION_VOID_CHARTBOOST, ((int)location).ToString(CultureInfo.InvariantCulture));

    // Rewarded videos and unlocks ------------------------------------------------------------

    public static void PlayGetFreeRewardVideo(string getFreeLockKey, bool removeThisGetFreeUnlocked)
    {
        s_lastWatchGetFreeLockKey = getFreeLockKey ?? string.Empty;
        if (removeThisGetFreeUnlocked)
        {
            SetGetFreeUnlocked(s_lastWatchGetFreeLockKey, false);
        }

        CallAction_Void(ACTION_VOID_ADCOLONY_PLAY_VIDEO, s_lastWatchGetFreeLockKey);
    }

    public static bool IsGetFreeRewardVideoReady(bool removeGetFreeByAdsRemoved, string getFreeLockKey)
    {
        _ = removeGetFreeByAdsRemoved;
        return CallAction_Retstr(ACTION_RETSTR_ADCOLONY_IS_READY, getFreeLockKey) == "1";
    }

    public static void SetGetFreeUnlocked(string getFreeLockKey, bool value) => s_getFreeUnlockedMap[getFreeLockKey ?? string.Empty] = value;

    public static bool IsGetFreeUnlocked(string getFreeLockKey) =>
        s_getFreeUnlockedMap.TryGetValue(getFreeLockKey ?? string.Empty, out bool unlocked) && unlocked;

    public static void ClearGetFreeUnlocked() => s_getFreeUnlockedMap.Clear();

    public static string GetLastRewardVideoLockKey() => s_lastWatchGetFreeLockKey;

    // More games and promotion ---------------------------------------------------------------

    public static void InitPromote()
    {
        Action? init = CrossPromotion.DoInit;
        if (init is not null)
        {
            Guard(init);
        }
    }

    public static void ShowMoreGameDialog(string thisAppId, string defUrl) =>
        ParentalGate.Pass("more games", () => CallAction_Void(_ACTION_VOID_MOREGAME_SHOW_DIALOG, thisAppId + "," + defUrl));

    /// <summary>True unless the native side answers exactly "0"; no answer counts as enabled.</summary>
    public static bool IsMoreGameEnabled() => CallAction_Retstr(_ACTION_RETSTR_GET_MOREGAME_ENABLED, string.Empty) != "0";

    public static void ReportMoreGameShow(string param) => CallAction_Void(_ACTION_VOID_MOREGAME_BUTTON_SHOW, param);

    public static void ReportMoreGameClick(string param) => CallAction_Void(_ACTION_VOID_MOREGAME_BUTTON_CLICK, param);

    public static void InvokeMoreGameEvent(bool isShow)
    {
        if (isShow)
        {
            Raise(OnMoreGameShow, h => h());
        }
        else
        {
            Raise(OnMoreGameHide, h => h());
        }
    }

    public static void NavigateToMiniGame(string packageId) =>
        ParentalGate.Pass("mini-game", () => CallAction_Void(ACTION_VOID_TO_MINIGAME, packageId));

    /// <summary>A tap on a native ad's install button: the native side opens the ad's store page, so only after the parental gate.</summary>
    public static void ReportNativeAdClick(string nativeAdId) =>
        ParentalGate.Pass("install", () => CallAction_Void(ACTION_VOID_REPORT_NATIVE_AD_CLICK, nativeAdId));

    public static void ReportNativeAdShow(string nativeAdId) => CallAction_Void(ACTION_VOID_REPORT_NATIVE_AD_SHOW, nativeAdId);

    // Rating ---------------------------------------------------------------------------------

    public static void PromptForRating(string title, string msg, string rateUrl, bool bnewVersionRateAgain) =>
        CallRating(true, title, msg, rateUrl, bnewVersionRateAgain);

    public static void CallRating(bool prompt, string title, string msg, string rateUrl, bool bnewVersionRateAgain)
    {
        int action = prompt ? _ACTION_VOID_RATE_PROMPT : _ACTION_VOID_RATE_CHECK_ONSTARTUP;
        string param = string.Join(",", title, msg, rateUrl, bnewVersionRateAgain ? "1" : "0");
        ParentalGate.Pass("rating", () => CallAction_Void(action, param));
    }

    // Actions that leave the app -------------------------------------------------------------

    /// <summary>Sends an action that opens something outside the app (mail, account pages), after the parental gate.</summary>
    public static void CallLeavingAction(int actiontype, string param) =>
        ParentalGate.Pass("action " + actiontype.ToString(CultureInfo.InvariantCulture), () => CallAction_Void(actiontype, param));

    // Dialogs --------------------------------------------------------------------------------

    /// <summary>A native OK dialog; it also clears the stored callback delegate.</summary>
    public static void ShowMessageBox(string titleAndMessage) =>
        CallAction_Void_Callback(ACTION_VOID_CALLBACK_DIALOG_OK, -1, titleAndMessage, null);

    public static void ShowMessageBox(string title, string message) => ShowMessageBox(title + "|" + message);

    /// <summary>The native award page, which links to the makers' site: after the parental gate.</summary>
    public static void ShowAwardDialog(string thisAppId, string url) =>
        ParentalGate.Pass("awards", () => CallAction_Void(ACTION_VOID_AWARD_SHOW_DIALOG, thisAppId + "|" + url));

    /// <summary>The native for-parents page, which links out of the app: after the parental gate.</summary>
    public static void ShowForParentDialog(string thisAppId, string url) =>
        ParentalGate.Pass("for parents", () => CallAction_Void(_ACTION_VOID_FORPARENTS_SHOW_DIALOG, thisAppId + "|" + url));

    // Device and store -----------------------------------------------------------------------

    /// <summary>The distribution channel: asked once and cached; an empty answer reads "unknown"; no answer is asked again next time.</summary>
    public static string? GetChannelName()
    {
        sChannelName ??= CallAction_Retstr(_ACTION_RETSTR_GET_VORLIX_CHANNEL_NAME, string.Empty);
        if (sChannelName == string.Empty)
        {
            sChannelName = UnknownChannel;
        }

        return sChannelName;
    }

    public static string? GetAppBundleID() => CallAction_Retstr(_ACTION_RETSTR_GET_ANDROID_PACKAGENAME, string.Empty);

    public static string? GetThisAppVerName() => CallAction_Retstr(ACTION_RETSTR_GET_THISAPP_VERSION_NAME, string.Empty);

    public static string? GetDeviceUID()
    {
        string? id = CallAction_Retstr(ACTION_RETSTR_GET_IDFA_ORIGINAL, string.Empty);
        return id == string.Empty ? CallAction_Retstr(ACTION_RETSTR_GET_IDFV_ORIGINAL, string.Empty) : id;
    }

    public static string? GetDeviceOSFullname() => CallAction_Retstr(_ACTION_RETSTR_GET_DEVICE_OS_FULLNAME, string.Empty);

    public static string? GetVantloStyleDeviceType() => CallAction_Retstr(_ACTION_RETSTR_GET_VANTLO_STYLE_DEVICE, string.Empty);

    public static bool IsNetworkAvailable() => CallAction_Retstr(_ACTION_RETSTR_CHECK_NETWORK_AVAILABLE, string.Empty) == ACTION_RESULT_YES;

    public static bool IsWifiNetworkAvailable() => CallAction_Retstr(_ACTION_RETSTR_CHECK_WIFI_AVAILABLE, string.Empty) == ACTION_RESULT_YES;

    // Links ----------------------------------------------------------------------------------

    /// <summary>Opens a link after the parental gate; "|||1" asks the native side to open it inside the app.</summary>
    public static void OpenURL(string? url, bool openInApp)
    {
        string? param = url?.Trim();
        if (openInApp)
        {
            param += OpenInAppSuffix;
        }

        ParentalGate.Pass("link", () => CallAction_Void(ACTION_VOID_OPENURL, param!));
    }

    // Files and paths ------------------------------------------------------------------------

    public static string ReadFileAllText(string fullPath) => ReadFileAllText(fullPath, Encoding.UTF8);

    /// <summary>Reads a file, or an address containing "://" with a wait of at most 10 s; empty text on failure.</summary>
    public static string ReadFileAllText(string fullPath, Encoding encoding)
    {
        if (fullPath.Contains("://", StringComparison.Ordinal))
        {
            return ReadAddress(fullPath, encoding);
        }

        try
        {
            if (File.Exists(fullPath))
            {
                return File.ReadAllText(fullPath, encoding);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Cannot read " + fullPath + ": " + e.Message);
            return string.Empty;
        }

        Log.Error("File not exist at: " + fullPath);
        return string.Empty;
    }

    public static string ReadStreamingAssetsFileAllText(string path) =>
        ReadFileAllText(Path.Combine(Application.StreamingAssetsPath, path));

    public static string? GetTemporaryFolderPath()
    {
        string? path = CallAction_Retstr(ACTION_RETSTR_TEMPORARY_PATH, string.Empty);
        if (!string.IsNullOrEmpty(path) && !path.EndsWith('/'))
        {
            path += "/";
        }

        return path;
    }

    /// <summary>Writes the texture as PNG; the path on success, an empty text when it could not be written.</summary>
    public static string SaveTextureToDisk(Texture2D texture, string fileNameFullPath)
    {
        Func<Texture2D, byte[]?>? encoder = PngEncoder;
        if (encoder is null)
        {
            Log.Error("Cannot save " + fileNameFullPath + ": no PNG encoder is available");
            return string.Empty;
        }

        try
        {
            byte[]? png = encoder(texture);
            if (png is null)
            {
                Log.Error("Cannot save " + fileNameFullPath + ": the texture could not be encoded");
                return string.Empty;
            }

            File.WriteAllBytes(fileNameFullPath, png);
            return fileNameFullPath;
        }
        catch (Exception e)
        {
            Log.Error("Cannot save " + fileNameFullPath + ": " + e.Message);
            return string.Empty;
        }
    }

    // Scene helpers --------------------------------------------------------------------------

    /// <summary>Direct children first, then each child's subtree in order; the parent itself is not compared.</summary>
    public static SceneObject? FindGameObjectByNameInAllChildren(SceneObject? parent, string name)
    {
        if (!EngineObject.IsAlive(parent))
        {
            return null;
        }

        IReadOnlyList<Transform> children = parent.Transform.Children;
        foreach (Transform child in children)
        {
            if (child.SceneObject.Name == name)
            {
                return child.SceneObject;
            }
        }

        foreach (Transform child in children)
        {
            SceneObject? found = FindGameObjectByNameInAllChildren(child.SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public static T? FindComponent<T>(SceneObject? parent, string name) where T : class =>
        FindGameObjectByNameInAllChildren(parent, name)?.GetComponent<T>();

    /// <summary>Instantiates the object template at <paramref name="path"/> under parent; null when the path names none.</summary>
    public static SceneObject? InstantiatePrefab(string path, SceneObject? parent)
    {
        SceneObject? template = FrameworkResources.Load<SceneObject>(path);
        if (template is null)
        {
            return null;
        }

        return SceneObject.Instantiate(template, parent?.Transform);
    }

    public static SceneObject AddChild(SceneObject? parent, SceneObject child, bool layerFollowParent)
    {
        if (layerFollowParent && EngineObject.IsAlive(parent))
        {
            child.Layer = parent.Layer;
        }

        child.Transform.SetParent(parent?.Transform, keepWorld: false);
        child.Transform.LocalScale = Vector3.One;
        child.Transform.LocalRotation = Quaternion.Identity;
        child.Transform.LocalPosition = Vector3.Zero;
        return child;
    }

    // Other ----------------------------------------------------------------------------------

    public static int RandomInt(int count) => Rng.Range(0, count);

    /// <summary>MD5 of the text's ASCII bytes (other characters become "?"), upper-case hexadecimal.</summary>
    public static string Md5(string input) => CryptUtils.Md5(input, Encoding.ASCII);

    private static string ReadAddress(string url, Encoding encoding)
    {
        try
        {
            using var cancel = new CancellationTokenSource();
            Task<byte[]> read = WebRead.Begin(url, cancel.Token);
            if (!read.Wait(WebReadTimeout))
            {
                cancel.Cancel();
                Log.Warning("Read of " + url + " timed out");
                return string.Empty;
            }

            return encoding.GetString(read.Result);
        }
        catch (Exception e)
        {
            Log.Error("Cannot read " + url + ": " + (e is AggregateException a ? a.GetBaseException().Message : e.Message));
            return string.Empty;
        }
    }

    private static float ParseFloatOrZero(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) ? value : 0f;
}
