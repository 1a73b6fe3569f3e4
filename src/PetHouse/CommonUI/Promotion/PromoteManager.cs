/*
 * Drives the promotion traffic from one coroutine. DoInit starts DoWork, which loads the picture
 * index and then loops: ask for the entry icons until an answer settles them, ask for an
 * interstitial while fewer than two are queued, pause, send queued reports. Replies arrive through
 * callbacks that set the instance's state, and OnEntryReply also raises the event and starts the
 * icon preload. The report queue is static and is swapped for a merged one when Start loads the
 * saved events, so it has to be read through its field. Pausing and destroying the service write
 * the queue back to the preferences.
 */
using System.Collections;
using System.Globalization;
using Engine.Audio;
using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Json;
using Engine.Routines;
using Engine.Storage;
using Engine.Timing;
using PetHouse.DevTools;
using PetHouse.Framework;

namespace PetHouse.CommonUI.Promotion;

/// <summary>
/// Client of the makers' promotion and tracking servers: fetches the more-games entry icons once
/// per run, keeps up to two interstitials ready, caches their pictures and videos on disk, and
/// sends the queued report events, signed, a few per pass of its work loop.
/// </summary>
public sealed partial class PromoteManager : NodoSingleton<PromoteManager>
{
    public const string CACHE_KEY = "more_game_texs";
    public const string MORE_GAME_REPORT_EVENT = "MORE_GAME_REPORT_EVENT";
    public const string SESSION_ID_KEY = "session_id";
    public const string LogSwitcherName = "PromoteLogSwitcher";
    /// <summary>
    /// At this size ReportAd drops the oldest event to make room for the new one, and loading trims
    /// the merged queue the same way.
    /// </summary>
    public const int SaveMaxNum = 2000;
    /// <summary>
    /// With PassPause this caps the sending rate: a full queue of 2000 events takes at least 400
    /// passes, over an hour of pauses.
    /// </summary>
    public const int SendNumPer = 5;
    public const float PassPause = 10f;
    public const float IconPreloadPause = 5f;
    public const string DeviceModel = "IOS";

    public static MoreGameDataModel? mMoreGameData;
    public static Queue<string> mReportLog = new();
    /// <summary>
    /// Set by ReportAd and cleared by a save that succeeds; while offline, SendReports reads it to
    /// avoid writing an unchanged queue every pass.
    /// </summary>
    public static bool mNeedToSave;
    public static bool isPromoteLogEnabled;

    // The live service, for readers that must not create it.
    private static PromoteManager? running;

    public Dictionary<string, string> mCachedTextures = new(StringComparer.Ordinal);
    public List<string> mDownloading = new();
    private readonly Dictionary<string, DecodedPicture> decodedPictures = new(StringComparer.Ordinal);
    public MoreGameEntryData[]? mMoreGameEntryDataList;
    public Queue<InterstitialDataModel> mInterstitialData = new();
    public bool isInited;
    /// <summary>
    /// Set by an answer of act 1 or act 0; until then each pass of DoWork asks again.
    /// </summary>
    public bool isMoreGameEntryDataFetchFinished;

    /// <summary>
    /// Stays -1 until sessionId is first read in this run.
    /// </summary>
    private int mSessionId = -1;
    private AudioSource? audioSource;
    /// <summary>
    /// Makes the merge with the saved events happen once per instance; a second merge would queue
    /// the saved events twice.
    /// </summary>
    private bool reportQueueLoaded;

    /// <summary>
    /// The registered callback puts the mutable static fields back to their starting values, so a
    /// new one needs a line here too.
    /// </summary>
    static PromoteManager() => StaticState.Register(static () =>
    {
        mMoreGameData = null;
        mReportLog = new Queue<string>();
        mNeedToSave = false;
        isPromoteLogEnabled = false;
        running = null;
    });

    /// <summary>Raised when an entry-icon answer is handled: true when it brought data, false when more games are off.</summary>
    public event Action<bool>? OnMoreGameEntryDataFinished;

    /// <summary>The service when it exists; never creates it.</summary>
    public static PromoteManager? Running => running != null ? running : null;

    /// <summary>
    /// False when the server turned more games off, because the list then stays null, and also
    /// false for an empty list.
    /// </summary>
    public bool isMoreGameEnabled => isMoreGameEntryDataFetchFinished && mMoreGameEntryDataList is { Length: > 0 };

    public bool IsEntryDataReady => isMoreGameEnabled;

    // Values the records carry ------------------------------------------------------------

    public string channel => QVUtils.GetChannelName() ?? string.Empty;

    public string appId => QVUtils.GetAppBundleID() ?? string.Empty;

    public string appKey => appId;

    public string udid => QVUtils.GetDeviceUID() ?? string.Empty;

    public string version => QVUtils.GetThisAppVerName() ?? string.Empty;

    public string deviceModel => DeviceModel;

    public string language => isChinese ? "cn" : "en";

    public bool isChinese => I18N.isChinese;

    /// <summary>Local wall-clock start of the app as milliseconds since 1970, to 15 significant digits.</summary>
    public double launchTime
    {
        get
        {
            // Now minus the running time: at 12:00:00 after 90 seconds this gives 11:58:30. It is
            // worked out again at each read.
            DateTime started = Clock.Now - TimeSpan.FromSeconds(Time.RealtimeSinceStartup);
            double ms = (started - new DateTime(1970, 1, 1)).TotalMilliseconds;
            // The whole milliseconds take 13 digits at present, so 15 significant digits keep two
            // decimals: 1700000000000.1234 becomes 1700000000000.12.
            return double.Parse(ms.ToString("G15", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Run counter of the promotion client.</summary>
    public int sessionId
    {
        get
        {
            if (mSessionId > 0)
            {
                return mSessionId;
            }

            int stored = Preferences.GetInt(SESSION_ID_KEY, -1);
            // The first read of a run advances the counter: nothing stored gives 1, a stored 7
            // gives 8. Later reads return the cached number, so records of one run share it.
            mSessionId = stored == -1 ? 1 : stored + 1;
            Preferences.SetInt(SESSION_ID_KEY, mSessionId);
            return mSessionId;
        }
    }

    public string sessionFlag => sessionId.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Request bodies carry this upper-case form, while language gives the same choice in lower
    /// case.
    /// </summary>
    private static string ServerLanguage => I18N.isChinese ? "CN" : "EN";

    public static string EntryUrl => PromotionSettings.Join(PromotionSettings.Current.PromotionBaseUrl, "/promote_app/more/icon_info/v1");

    public static string InterstitialUrl => PromotionSettings.Join(PromotionSettings.Current.PromotionBaseUrl, "/promote_app/cross/ad_info/v1");

    // Start and work loop ------------------------------------------------------------------

    protected override void Init() => DoInit();

    public void DoInit()
    {
        // A second call would start a second work loop, which would send from the same queue
        // alongside the first.
        if (isInited)
        {
            return;
        }

        running = this;
        StartRoutine(DoWork());
        isInited = true;
        CommandPosEnum[] sequence = PromotionSettings.Current.PromoteLogSequence.ToArray();
        RuntimeDebug.CreateRuntimeCommand(LogSwitcherName, sequence, enabled => isPromoteLogEnabled = enabled);
    }

    protected override void Start() => LoadReportQueue();

    // The same wait every pass: a wait keeps no state of its own.
    private static readonly WaitForSeconds passPause = new(PassPause);

    private IEnumerator DoWork()
    {
        // The first pass waits a frame: the house starts the service among the creation calls of
        // the whole house, and reading the image index and making the first request there added
        // 3-5 ms to the frame that first shows the title.
        yield return null;
        LoadCachedTextures();
        while (true)
        {
            // A missing reply or an unknown act leaves the flag unset, so the request is repeated
            // after the next pause.
            if (!isMoreGameEntryDataFetchFinished)
            {
                string body = JsonUtility.ToJson(new MoreGameEntryDataRequestModel
                {
                    channel = channel,
                    appId = appId,
                    language = ServerLanguage,
                });
                yield return Requests.RequestInfo<MoreGameEntryDataResponseModel>(EntryUrl, body, (_, reply) => OnEntryReply(reply), null);
            }

            if (mInterstitialData.Count < 2)
            {
                string body = InterstitialRequestBody();
                yield return Requests.RequestInfo<json.JSONObject>(InterstitialUrl, body, (_, reply) => OnInterstitialReply(reply, body), null);
            }

            yield return passPause;
            // Checked after the pause, so events queued during the wait go out in this pass. The
            // loop waits for SendReports to end, which keeps two sends from overlapping.
            if (mReportLog.Count > 0)
            {
                yield return SendReports();
            }
        }
    }

    /// <summary>
    /// Orientation is read when the body is built; a square screen counts as PORT.
    /// </summary>
    private string InterstitialRequestBody() => JsonUtility.ToJson(new InterstitialRequestModel
    {
        appId = appId,
        channel = channel,
        deviceType = DeviceModel,
        landOrPort = Screen.Width > Screen.Height ? "LAND" : "PORT",
        language = ServerLanguage,
        udid = udid,
        launchTime = launchTime,
        installList = Array.Empty<string>(),
    });

    private void OnEntryReply(MoreGameEntryDataResponseModel? reply)
    {
        if (reply is null)
        {
            return;
        }

        switch (reply.act)
        {
            case 1:
                // The flag and the list are set before the event is raised, so subscribers already
                // see the final state.
                isMoreGameEntryDataFetchFinished = true;
                // A reply without app data becomes an empty array: the event still reports true,
                // but isMoreGameEnabled stays false.
                mMoreGameEntryDataList = reply.data?.appInfo ?? Array.Empty<MoreGameEntryData>();
                StartRoutine(PreloadEntryIcons(mMoreGameEntryDataList));
                RaiseEntryFinished(true);
                break;
            case 0:
                isMoreGameEntryDataFetchFinished = true;
                Log("Server disable moregame");
                RaiseEntryFinished(false);
                break;
        }
    }

    private void RaiseEntryFinished(bool hasData)
    {
        // An exception from a subscriber is logged here and does not travel up into the request
        // that delivered the reply. Subscribers after the failing one are not called.
        try
        {
            OnMoreGameEntryDataFinished?.Invoke(hasData);
        }
        catch (Exception e)
        {
            Engine.Logging.Log.Exception(e, this);
        }
    }

    private IEnumerator PreloadEntryIcons(MoreGameEntryData[] entries)
    {
        foreach (MoreGameEntryData entry in entries)
        {
            if (entry is null)
            {
                continue;
            }

            GetTexture(entry.highIconUrl, true);
            GetTexture(entry.lowIconUrl, true);
            // Spreads the loading out: two pictures per entry, then five seconds, so four entries
            // take 20 seconds. Null entries cost no wait.
            yield return new WaitForSeconds(IconPreloadPause);
        }
    }

    // Sound -----------------------------------------------------------------------------------

    public AudioSource AudioSource => audioSource ??= SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();

    public void PlayClickSound()
    {
    }

    // Lifecycle -------------------------------------------------------------------------------

    protected override void OnApplicationPause(bool paused)
    {
        // A mobile system may end a paused app without any further callback, so the queue is
        // written now.
        if (paused)
        {
            SaveReportQueue();
        }
    }

    protected override void OnDestroy()
    {
        // An instance that neither started nor loaded the queue must leave the shared static queue
        // and its saved copy alone.
        if (isInited || reportQueueLoaded)
        {
            SaveCachedTextures();
            SaveReportQueue();
            // The events are in the preferences by now. Left in memory, they would be added a
            // second time when a later instance merges the saved queue with this one.
            mReportLog.Clear();
        }

        isInited = false;
        // Another instance may have taken over the reference, and that one must stay reachable.
        if (ReferenceEquals(running, this))
        {
            running = null;
        }

        base.OnDestroy();
    }

    // Log -------------------------------------------------------------------------------------

    public const string LogPrefix = "PROMOTE: ";

    /// <summary>
    /// Prints only while the runtime switch is on; the caller still pays for building the message.
    /// </summary>
    public static void Log(string msg, object? context = null)
    {
        if (isPromoteLogEnabled)
        {
            Engine.Logging.Log.Info(LogPrefix + msg, context);
        }
    }

    public static void LogWarning(string msg, object? context = null)
    {
        if (isPromoteLogEnabled)
        {
            Engine.Logging.Log.Warning(LogPrefix + msg, context);
        }
    }

    /// <summary>
    /// Errors obey the switch as well, so a failure that must be seen with logging off has to go to
    /// the engine log directly.
    /// </summary>
    public static void LogError(string msg, object? context = null)
    {
        if (isPromoteLogEnabled)
        {
            Engine.Logging.Log.Error(LogPrefix + msg, context);
        }
    }

    public static void LogError(Exception e, object? context = null)
    {
        if (isPromoteLogEnabled)
        {
            Engine.Logging.Log.Exception(e, context);
        }
    }
}
