/*
 * Builds analytics records and delivers them over HTTP. Track filters game events by channel,
 * client and value count, then calls TrackKSEvent, which the client's own events call directly.
 * TrackKSEvent writes the JSON at once and either stores it as offline or passes a post to Send,
 * which holds it through the first frames. Post hands failures to KSBrokenNetworkLog, which gets
 * both ResendTrackKSEvent overloads from Init. Init must come first, as it sets the app id and key
 * and adds the component whose Awake reports the install. Pausing stores a session's end time, and
 * resuming compares the new start with it.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using Engine.Routines;
using Engine.Storage;
using Engine.Timing;

namespace PetHouse.Services;

/// <summary>
/// The developer's analytics client: turns an event and up to eight values into a signed
/// one-event JSON record and posts it to the tracking service; records made offline wait in
/// <see cref="KSBrokenNetworkLog"/>. Also reports the first run and keeps simple sessions.
/// </summary>
public sealed class KestruneHelper : Behaviour
{
    public const string ObjectName = "__Kestra__Runel__Helper__";

    public const string KS_EVENT_DAMN_IT = "damnit";
    public const string KS_EVENT_INSTALL = "install";
    public const string KS_EVENT_DEVICEINFO = "deviceinfo";
    public const string KS_EVENT_LOGIN = "login";
    public const string KS_EVENT_LEVELSTART = "levelStart";
    public const string KS_EVENT_LEVELEND = "levelEnd";
    public const string KS_EVENT_BACKGROUND = "background";
    public const string KS_EVENT_ADS = "ads";
    public const string KS_EVENT_SKINS = "skins";
    public const string KS_EVENT_MISSION = "mission";
    public const string KS_EVENT_MISSIONSKIP = "missionSkip";
    public const string KS_EVENT_SESSION = "sessionRecord";

    public const string SESSION_INDEX_KEY = "SessionIndex";
    /// <summary>
    /// Preference holding the Unix seconds of the last pause as text; UpdateSessionIndex parses it
    /// on resume.
    /// </summary>
    public const string SESSION_OVER_KEY = "SessionOver";
    /// <summary>
    /// Seconds. A break of exactly this length still continues the session; a longer one starts a
    /// new index.
    /// </summary>
    public const int SESSION_INTERUPTION_THRESHOLD = 60;

    public const string LEVEL_KEY = "KS_LEVEL";
    /// <summary>
    /// Awake looks for this exact key, so changing the text makes devices that have already
    /// reported their install report it again.
    /// </summary>
    public const string INSTALL_KEY = "_KS_INSTALL_2.0.2";
    public const string TrackPath = "/track.do";
    /// <summary>
    /// Limit that Track enforces; the values become the members "v1" to "v8" of the record.
    /// </summary>
    public const int MaxValues = 8;

    private const string NotInitialisedWarning = "未正确初始化[KestruneHelper],请在游戏启动调用KestruneHelper.Init!此次操作将不做统计!";
    private const string TooManyValuesWarning = "Kestrune 统计参数不能超过8个!此次操作将不做统计!";

    private static string appKey = string.Empty;

    /// <summary>
    /// A new mutable static has to be added to this reset as well, or it would keep its old value
    /// when the registered action runs.
    /// </summary>
    static KestruneHelper() => StaticState.Register(static () =>
    {
        AppID = string.Empty;
        appKey = string.Empty;
        Instance = null;
        sIsStartLogin = true;
    });

    public static string AppID { get; private set; } = string.Empty;

    public static KestruneHelper? Instance { get; private set; }

    /// <summary>The next "login" is the first one since the process started.</summary>
    public static bool sIsStartLogin { get; private set; } = true;

    /// <summary>Events the game sends pass only on these channels; the client's own events go everywhere.</summary>
    public static bool IsKestruneEnabled => ServicesFramework.Current.GetChannelName() is "TOUTIAO" or "XYX233";

    /// <summary>
    /// Local time from which the open session is measured; Awake, a resume and midnight each move
    /// it to now.
    /// </summary>
    public DateTime sessionStartTime = Clock.Now;

    // Until the start's first picture is made, records are written at once (their time is the
    // event's) but signed and sent, in order, from the frame after it: the first picture does not
    // wait for hashing and sockets, and the stand-in servers answer only after it anyway.
    private Queue<Action>? heldSends = new();

    /// <summary>
    /// Stored on the device and saved at each set, because ToJson writes the current level into
    /// each record. It reads 0 until first set.
    /// </summary>
    public static int Level
    {
        get => Preferences.GetInt(LEVEL_KEY, 0);
        set
        {
            Preferences.SetInt(LEVEL_KEY, value);
            Preferences.Save();
        }
    }

    public static void Init(string appId, string appKey)
    {
        // Stored before the component is added: Awake may build the install record, and ToJson
        // reads AppID at that moment.
        AppID = appId ?? string.Empty;
        KestruneHelper.appKey = appKey ?? string.Empty;
        // A malformed key causes a warning and nothing more; it is kept, and records are still
        // signed with it.
        if (KestruneHelper.appKey.Length != 16 || !KestruneHelper.appKey.All(static c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f'))
        {
            Log.Warning("KestruneHelper: the signing key setting is not 16 lower-case hexadecimal characters; the service will refuse the records");
        }

        // A repeated Init replaces the id and key but keeps the living client, together with its
        // held sends and running routines.
        if (Instance == null)
        {
            var holder = new SceneObject(ObjectName);
            SceneObject.KeepAcrossLoads(holder);
            Instance = holder.AddComponent<KestruneHelper>();
        }

        KestruneHelper client = Instance!;
        // The same method name is passed twice; each parameter's delegate type picks the overload,
        // for a stored JSON text or for a failed request with its body, headers and try count.
        KSBrokenNetworkLog.Init(client.Transform, client.ResendTrackKSEvent, client.ResendTrackKSEvent);
        if (Application.IsDevelopmentBuild)
        {
            Track(KS_EVENT_DAMN_IT);
        }
    }

    /// <summary>Sends a game event (up to eight values) on the channels that collect them.</summary>
    public static void Track(string eventName, params object?[]? values)
    {
        // Tested before the other checks, so a channel without collection gets no warnings either,
        // even when Init was not called.
        if (!IsKestruneEnabled)
        {
            return;
        }

        if (Instance == null)
        {
            Log.Warning(NotInitialisedWarning);
            return;
        }

        // Nine values drop the whole event; the list is not cut down to eight.
        if (values is not null && values.Length > MaxValues)
        {
            Log.Warning(TooManyValuesWarning);
            return;
        }

        Instance.TrackKSEvent(eventName, values);
    }

    /// <summary>
    /// Checks neither the channel nor the number of values, so a direct caller has to keep to the
    /// limit itself.
    /// </summary>
    public void TrackKSEvent(string eventName, params object?[]? values)
    {
        // Built before the network check and outside the delegate, so that the level and time
        // belong to the event and not to the moment of sending.
        string json = ToJson(eventName, values ?? Array.Empty<object?>());
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            // Stored without a signature; the text overload of ResendTrackKSEvent signs it when it
            // is sent.
            KSBrokenNetworkLog.AddNewLog(json);
            return;
        }

        Send(() =>
        {
            Log.Info("<color=#00FF00>TRACK-KS-EVENT:</color> <color=#F020F0>" + eventName + "</color>\n" + json);
            // The body and the signature come from the same string. Changing the text between the
            // two would leave a digest that no longer matches the bytes posted.
            StartRoutine(Post(TrackingUrl, Encoding.UTF8.GetBytes(json), ToHeader(json)));
        });
    }

    /// <summary>Posts a record that waited in the offline queue, signed afresh.</summary>
    public void ResendTrackKSEvent(string json)
    {
        Send(() =>
        {
            Log.Info("<color=#00FF00>RESEND-TRACK-KS-EVENT:</color>\n" + json);
            StartRoutine(Post(TrackingUrl, Encoding.UTF8.GetBytes(json), ToHeader(json)));
        });
    }

    /// <summary>Posts a failed request again, after a pause that grows with each try.</summary>
    public void ResendTrackKSEvent(byte[] body, IReadOnlyDictionary<string, string> headers, int tries)
    {
        Log.Info("<color=#00FF00>RESENDFAILED-TRACK-KS-EVENT:</color>");
        // The body and headers go out again unchanged, so the signature still fits. The pause is 2
        // to the power tries - 2 with the exponent held at 0 or above: tries 1 and 2 wait 1 s, and
        // 3 waits 2 s.
        StartRoutine(PostAfterPause(RetryPause(tries), body, headers, tries));
    }

    /// <summary>Real seconds before try <paramref name="tries"/>: 1 s before the second, 2 s before the third.</summary>
    public static float RetryPause(int tries) => (float)Math.Pow(2, Math.Max(0, tries - 2));

    public IEnumerator Post(string url, byte[] body, IReadOnlyDictionary<string, string> headers, int tries = 1)
    {
        AnalyticsResponse response = AnalyticsTransport.Current.Post(url, body, headers);
        // Hands control back until the response is finished; the result is looked at after that.
        yield return response;
        if (!response.IsSuccess)
        {
            Log.Warning("KS error is :" + response.Error);
            // Passes on the number of the try that failed, without raising it here.
            KSBrokenNetworkLog.AddNewLog(response.Error!, body, headers, tries);
        }
        else
        {
            Log.Info("KS request successed");
        }
    }

    /// <summary>
    /// A failure is logged and not given to KSBrokenNetworkLog, so a GET is not repeated from here.
    /// </summary>
    public IEnumerator Get(string url, IReadOnlyDictionary<string, string> headers)
    {
        AnalyticsResponse response = AnalyticsTransport.Current.Get(url, headers);
        yield return response;
        if (!response.IsSuccess)
        {
            Log.Warning("KS Get Method Error is " + response.Error);
        }
        else
        {
            Log.Info("KS Get Method succeeds.");
        }
    }

    /// <summary>
    /// Goes through Track and so obeys the channel check. ADS_FAILED.None is sent as empty text,
    /// which keeps the network state in fourth place.
    /// </summary>
    public static void TrackADS(int actionID, int originID, ADS_FAILED failed) =>
        Track(KS_EVENT_ADS, actionID, originID, failed == ADS_FAILED.None ? string.Empty : failed.ToString(), KSUtils.GetKSAdsNetState());

    /// <summary>
    /// Raises the flag before OnResume so that this login counts as a first one; OnResume lowers it
    /// again. Without a client, the flag stays up for the next login.
    /// </summary>
    public static void TriggerAppStartEvent()
    {
        Log.Info("---------->>>>>TriggerAppStartEvent");
        sIsStartLogin = true;
        Instance?.OnResume();
    }

    public static int GetLoginStyle() => sIsStartLogin ? 1 : 0;

    public static int GetNetworkStyle()
    {
        IServicesFramework framework = ServicesFramework.Current;
        // Gives the same codes as KSUtils.GetNetworkStyle: 1 Wi-Fi, 2 another network, 3 none.
        // Here they go into the login event.
        return framework.IsWifiNetworkAvailable() ? 1 : framework.IsNetworkAvailable() ? 2 : 3;
    }

    public static string GetIpAddress() => ServicesFramework.Current.GetIPv4Address() ?? string.Empty;

    /// <summary>Whole Unix seconds (floored) of a date-time; local date-times use the engine clock's offset.</summary>
    public static long ConvertToUnixTimestamp(DateTime date)
    {
        // A date-time of unspecified kind is treated as local too. With an offset of 8 hours,
        // local 08:00 becomes 00:00 UTC.
        DateTime utc = date.Kind == DateTimeKind.Utc ? date : date - LocalOffset();
        return (long)Math.Floor((utc - DateTime.UnixEpoch).TotalSeconds);
    }

    /// <summary>
    /// The result is UTC, since the epoch it starts from is; nothing is turned into local time.
    /// </summary>
    public static DateTime ConvertFromUnixTimestamp(double timestamp) => DateTime.UnixEpoch.AddSeconds(timestamp);

    /// <summary>
    /// Compares calendar days, not elapsed time: 23:59:59 and 00:00:01 of the next day differ,
    /// though they are 2 s apart.
    /// </summary>
    public static bool CheckDateChange(DateTime a, DateTime b) => a.Year != b.Year || a.Month != b.Month || a.Day != b.Day;

    /// <summary>
    /// Writes to the log and sends nothing. Null values are left out together with their comma, so
    /// the values 1, null, 2 read ",1,2" and positions can shift.
    /// </summary>
    public static void DebugLogKS(string eventName, params object?[]? values)
    {
        var text = new StringBuilder("<color=#00FF00>TRACK-KS-EVENT:</color> <color=#F020F0>").Append(eventName);
        foreach (object? value in values ?? Array.Empty<object?>())
        {
            if (value is not null)
            {
                text.Append(',').Append(KestruneRecord.ValueText(value));
            }
        }

        Log.Error(text.Append("</color>").ToString());
    }

    /// <summary>"confVersion": the app version without dots, then the A/B digit ("0" while the split is off).</summary>
    public static string getConfVersion() =>
        Application.Version.Replace(".", string.Empty, StringComparison.Ordinal) + (DrombUtils.IsOpenABTest ? DrombUtils.GetABConfVersionEndNumString() : "0");

    /// <summary>The one-event record, compact, members in the service's fixed order.</summary>
    public static string ToJson(string action, IReadOnlyList<object?> values)
    {
        IServicesFramework framework = ServicesFramework.Current;
        var json = new StringBuilder(256);
        json.Append("{\"app\":");
        Quoted(json, AppID);
        json.Append(",\"client\":\"Android\",\"uid\":");
        Quoted(json, framework.GetDeviceUID() ?? string.Empty);
        json.Append(",\"ver\":");
        Quoted(json, Application.Version);
        // Written without quotes, so it has to be a valid JSON number: version 1.2.3 with the
        // split off gives 1230.
        json.Append(",\"confVersion\":").Append(getConfVersion());
        json.Append(",\"fbid\":null,\"events\":[{\"action\":");
        Quoted(json, action ?? string.Empty);
        json.Append(",\"level\":").Append(Level.ToString(CultureInfo.InvariantCulture));
        double seconds = (Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds;
        // Rounded to the nearest second, with halves going to the even one (10.5 to 10, 11.5 to
        // 12), whereas ConvertToUnixTimestamp floors. It is sent as quoted text.
        json.Append(",\"time\":\"").Append(Math.Round(seconds, MidpointRounding.ToEven).ToString("F0", CultureInfo.InvariantCulture)).Append('"');
        for (int i = 0; i < values.Count; i++)
        {
            // Numbering starts at 1 and each value is sent as text: "house", 12.5 and null become
            // "v1":"house", "v2":"12.5" and "v3":"". The empty text keeps later values in their
            // places.
            json.Append(",\"v").Append((i + 1).ToString(CultureInfo.InvariantCulture)).Append("\":");
            Quoted(json, KestruneRecord.ValueText(values[i]));
        }

        return json.Append("}]}").ToString();
    }

    /// <summary>
    /// Reads the key when called, so a held record is signed with the key in force when it leaves.
    /// </summary>
    public static Dictionary<string, string> ToHeader(string json) => new()
    {
        ["Content-Type"] = "application/json",
        ["sign"] = KestruneRecord.Sign(json, appKey),
    };

    /// <summary>The supported texture format codes as runs: codes 1, 3, 4, 5, 7 give "1|3-3|7".</summary>
    public static string TextureFormatRuns(IEnumerable<int> supportedCodes)
    {
        var text = new StringBuilder();
        int start = 0;
        int count = 0;
        // Sorting and removing duplicates is what lets a run be recognised by comparing each code
        // with start + count.
        foreach (int code in supportedCodes.Distinct().Order())
        {
            if (count == 0)
            {
                text.Append(code.ToString("X", CultureInfo.InvariantCulture));
                start = code;
                count = 1;
            }
            else if (code == start + count)
            {
                count++;
            }
            else
            {
                if (count > 1)
                {
                    // The number after the dash is the length of the run, not its last code, and
                    // both are hexadecimal: codes 10 and 11 give "A-2".
                    text.Append('-').Append(count.ToString("X", CultureInfo.InvariantCulture));
                }

                text.Append('|').Append(code.ToString("X", CultureInfo.InvariantCulture));
                start = code;
                count = 1;
            }
        }

        // The last run has no following code to close it, so its length is written here. A single
        // code gets no dash, and an empty input gives empty text.
        if (count > 1)
        {
            text.Append('-').Append(count.ToString("X", CultureInfo.InvariantCulture));
        }

        return text.ToString();
    }

    protected override void Awake()
    {
        sessionStartTime = Clock.Now;
        StartRoutine(SendHeldAfterFirstPicture());
        if (Preferences.GetInt(INSTALL_KEY, 0) == 0)
        {
            // Has to come before the first record, because confVersion may take its last digit
            // from DrombUtils.
            DrombUtils.SetInstallABConfVersion();
            // Saved before the events are made, so the install is not reported again at the next
            // start, even if sending fails; delivery is then up to KSBrokenNetworkLog.
            Preferences.SetInt(INSTALL_KEY, 1);
            Preferences.Save();
            IServicesFramework framework = ServicesFramework.Current;
            TrackKSEvent(KS_EVENT_INSTALL, framework.GetVantloStyleDeviceType(), framework.GetDeviceOSFullname(), 0, DeviceInfo.Profile.TimeZoneStandardName);
            TrackDeviceInfo();
            TrackDomesticActiveUser();
        }

        InvokeRepeating(nameof(OnTickBySecond), 1f, 1f);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            OnPause();
        }
        else
        {
            OnResume();
        }
    }

    protected override void OnDestroy()
    {
        // A component that is not the current client must not clear the reference to the one that
        // is.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    public void TrackDeviceInfo()
    {
        DeviceProfile device = DeviceInfo.Profile;
        // Three facts share one value, divided by "|", because the event already uses the other
        // seven of the eight places.
        string limits = device.MaxTextureSize.ToString(CultureInfo.InvariantCulture) + "|"
            + device.GraphicsShaderLevel.ToString(CultureInfo.InvariantCulture) + "|" + device.ProcessorType;
        TrackKSEvent(
            KS_EVENT_DEVICEINFO,
            device.Model,
            device.OperatingSystem,
            device.SystemMemoryMb,
            device.GraphicsDeviceName,
            device.GraphicsMemoryMb,
            device.GraphicsApi,
            TextureFormatRuns(device.SupportedTextureFormats),
            limits);
    }

    /// <summary>Reports the install to the domestic service; the answer is only logged.</summary>
    public void TrackDomesticActiveUser()
    {
        IServicesFramework framework = ServicesFramework.Current;
        // "Android 13" becomes "13"; the query names the system separately in osName.
        string os = (framework.GetDeviceOSFullname() ?? string.Empty).Replace("Android ", string.Empty, StringComparison.Ordinal);

        // Every value is escaped, so the signed text is exactly what the service receives.
        string pathAndQuery = "/installs.do/kestra/" + Uri.EscapeDataString(AppID)
            + "?id=" + Uri.EscapeDataString(framework.GetDeviceUID() ?? string.Empty)
            + "&network=" + Uri.EscapeDataString(framework.GetChannelName() ?? string.Empty)
            + "&country=CN"
            + "&deviceName=" + Uri.EscapeDataString(framework.GetVantloStyleDeviceType() ?? string.Empty)
            + "&osName=android"
            + "&osVersion=" + Uri.EscapeDataString(os);
        string url = AnalyticsSettings.Join(AnalyticsSettings.Current.DomesticBaseUrl, pathAndQuery);
        Send(() =>
        {
            Log.Info("Domestic Install Request URL : " + url);
            // The signature covers the path and query but not the base address, so the order and
            // escaping of the parameters must stay the same in both.
            var headers = new Dictionary<string, string> { ["sign"] = KestruneRecord.Sign(pathAndQuery, appKey) };
            StartRoutine(Get(url, headers));
        });
    }

    [MessageHandler]
    public void OnTickBySecond()
    {
        // Splits a session at midnight. One begun at 23:50:00 is reported at 23:59:59 with 599 s
        // under the old index; a second later a login is sent, the start moves to now and the
        // index goes up by one.
        DateTime now = Clock.Now;
        if (now.Hour == 23 && now.Minute == 59 && now.Second == 59)
        {
            double seconds = SessionSeconds();
            TrackKSEvent(KS_EVENT_BACKGROUND, seconds);
            TrackKSEvent(KS_EVENT_SESSION, (long)Math.Floor(seconds), Preferences.GetInt(SESSION_INDEX_KEY, 0));
        }
        else if (now.Hour == 0 && now.Minute == 0 && now.Second == 0)
        {
            TrackLogin();
            sessionStartTime = Clock.Now;
            Preferences.SetInt(SESSION_INDEX_KEY, Preferences.GetInt(SESSION_INDEX_KEY, 0) + 1);
            Preferences.Save();
        }
    }

    private void Send(Action send)
    {
        // A queue that is still there means the first frames are not over; once it is null, sends
        // run at once.
        if (heldSends is not null)
        {
            heldSends.Enqueue(send);
        }
        else
        {
            send();
        }
    }

    // The picture of the frame after this one is the first made once this client exists; what
    // waited goes out in the frame after that.
    private IEnumerator SendHeldAfterFirstPicture()
    {
        // Started in frame 10, this gives 11; the loop waits through frames 10 and 11, and the
        // sends leave in frame 12.
        int pictured = Time.FrameCount + 1;
        while (Time.FrameCount <= pictured)
        {
            yield return null;
        }

        Queue<Action> held = heldSends!;
        // Cleared before the queue is emptied, so that anything sent from within these calls goes
        // out directly and not into a queue being drained.
        heldSends = null;
        while (held.TryDequeue(out Action? send))
        {
            send();
        }
    }

    /// <summary>
    /// Worked out at each use, so a retried request goes to the address set at that time.
    /// </summary>
    private static string TrackingUrl => AnalyticsSettings.Join(AnalyticsSettings.Current.TrackingBaseUrl, TrackPath);

    private IEnumerator PostAfterPause(float pause, byte[] body, IReadOnlyDictionary<string, string> headers, int tries)
    {
        // Waits in real time, so a slowed or stopped game clock does not stretch the pause.
        yield return new WaitForSecondsRealtime(pause);
        yield return StartRoutine(Post(TrackingUrl, body, headers, tries));
    }

    private void OnResume()
    {
        // The login must go out before the flag is lowered, as it carries GetLoginStyle. The new
        // start time must be set before UpdateSessionIndex, which compares it with the stored end.
        TrackLogin();
        sIsStartLogin = false;
        sessionStartTime = Clock.Now;
        UpdateSessionIndex();
    }

    private void OnPause()
    {
        // Read once, so that the background event and the session record describe the same length.
        double seconds = SessionSeconds();
        TrackKSEvent(KS_EVENT_BACKGROUND, seconds);
        TrackSessionRecord2(seconds);
    }

    private void TrackLogin() =>
        TrackKSEvent(KS_EVENT_LOGIN, string.Empty, string.Empty, string.Empty, string.Empty, GetIpAddress(), GetLoginStyle(), GetNetworkStyle());

    private void UpdateSessionIndex()
    {
        string stored = Preferences.GetString(SESSION_OVER_KEY, "0");
        if (!long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out long over))
        {
            Log.Warning("SessionOver holds \"" + stored + "\", which is not a number; read as 0");
            over = 0;
        }

        long start = ConvertToUnixTimestamp(sessionStartTime);
        // With a pause stored at 1000, a resume at 1060 keeps the index and one at 1061 raises it.
        // A start before the stored end means the clock was set back, and counts as a new session.
        // With nothing stored the end is 0, which also gives a new one.
        if (start < over || start - over > SESSION_INTERUPTION_THRESHOLD)
        {
            Preferences.SetInt(SESSION_INDEX_KEY, Preferences.GetInt(SESSION_INDEX_KEY, 0) + 1);
            Preferences.Save();
        }
    }

    private void TrackSessionRecord2(double seconds)
    {
        // Stored even when the session is too short to report, because the next resume measures
        // the break from here.
        Preferences.SetString(SESSION_OVER_KEY, ConvertToUnixTimestamp(Clock.Now).ToString(CultureInfo.InvariantCulture));
        long whole = (long)Math.Floor(seconds);
        // A session shorter than one second, or a negative one after the clock was set back, sends
        // no session record.
        if (whole > 0)
        {
            TrackKSEvent(KS_EVENT_SESSION, whole, Preferences.GetInt(SESSION_INDEX_KEY, 0));
        }
    }

    private double SessionSeconds() => (Clock.Now - sessionStartTime).TotalSeconds;

    private static TimeSpan LocalOffset()
    {
        DateTime utc = Clock.UtcNow;
        DateTime local = Clock.Now;
        // The two clocks are read one after the other, so their difference is slightly off;
        // rounding to whole minutes turns 480.0001 into 480, that is 8 hours.
        return TimeSpan.FromMinutes(Math.Round((local - utc).TotalMinutes));
    }

    /// <summary>
    /// The text must not be null, since AppendEscaped walks through its characters; that is why
    /// ToJson replaces a missing device id or action with empty text.
    /// </summary>
    private static void Quoted(StringBuilder json, string text)
    {
        json.Append('"');
        KestruneRecord.AppendEscaped(json, text);
        json.Append('"');
    }
}
