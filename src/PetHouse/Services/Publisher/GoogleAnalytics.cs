/*
 * Builds web-analytics hits as GET addresses and delivers them, holding them back until the remote
 * configuration decides whether and under which id to track. Init picks the starting state from
 * the saved choice, and the public Track methods go through SendData, which sends at once when
 * enabled or queues while initializing. Update must run every frame: it ages waiting hits, checks
 * finished requests, retries failed ones and, once the configuration is loaded, makes the one-time
 * move out of the initializing state. A hit travels from Send to SendNow into InFlight, and from
 * there is either dropped as taken or moved to Undelivered.
 */
using System.Globalization;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using Engine.Timing;
using Engine.Web;
using Quoxabee;

namespace PetHouse.Services.Publisher;

/// <summary>
/// Screen views and events for the publisher's web analytics, one GET per hit, under the property
/// id the remote configuration gives. Hits made before the configuration is in use wait in
/// <see cref="url_stack"/> and go out with their queue time; a hit the collector did not take
/// (no connection, a server error) waits and is sent again with its queue time.
/// </summary>
public static class GoogleAnalytics
{
    /// <summary>
    /// Only INITIALIZING and ENABLED accept hits. DISABLED is the state before Init and after a
    /// configuration without a property id; SKIPPED means that this install is outside the tracked
    /// share.
    /// </summary>
    public const int STATE_DISABLED = 0;
    public const int STATE_INITIALIZING = 1;
    public const int STATE_ENABLED = 2;
    public const int STATE_SKIPPED = 3;

    public const string KEY_TRACKING = "google_analytics_tracking";
    /// <summary>
    /// Stands in queued addresses until Update swaps in the real id. Escaping would turn its
    /// asterisks into %2A and the replacement would no longer find it.
    /// </summary>
    public const string GA_ID_PLACEHOLDER = "*ga_id*";
    public const string APP_VERSION_PLACEHOLDER = "*app_version*";

    /// <summary>The value of an event that has none.</summary>
    public const int NO_VALUE = int.MinValue;

    /// <summary>Seconds between attempts to deliver hits the collector did not take.</summary>
    public const double RESEND_INTERVAL = 30.0;

    /// <summary>Hits kept for another attempt; beyond this the oldest are dropped.</summary>
    public const int RESEND_LIMIT = 200;

    /// <summary>The collector ignores hits queued longer than four hours.</summary>
    public const double MAX_QUEUE_TIME_MS = 4 * 60 * 60 * 1000.0;

    /// <summary>
    /// Seconds since SendNow last handled a hit, resends included. FPSTracker reads it to send its
    /// later minute reports only after a quiet spell.
    /// </summary>
    public static double time_from_last_call;
    public static int state;
    public static string ga_id = GA_ID_PLACEHOLDER;
    /// <summary>
    /// Null until the first hit is queued, and null again once the initializing state ends.
    /// </summary>
    public static List<URLStackItem>? url_stack;

    /// <summary>
    /// Each request is paired with its hit, so that a failed one can go back to waiting with its
    /// address and age intact.
    /// </summary>
    private static readonly List<(WebRequest Request, URLStackItem Hit)> InFlight = new();
    private static readonly List<URLStackItem> Undelivered = new();
    private static double resendTimeout;
    private static bool deliveryProblemLogged;

    /// <summary>
    /// Requests are aborted before the list is cleared, because afterwards nothing here refers to
    /// them any more.
    /// </summary>
    static GoogleAnalytics() => StaticState.Register(static () =>
    {
        foreach ((WebRequest request, _) in InFlight)
        {
            request.Abort();
        }

        InFlight.Clear();
        Undelivered.Clear();
        resendTimeout = 0;
        deliveryProblemLogged = false;
        time_from_last_call = 0;
        state = STATE_DISABLED;
        ga_id = GA_ID_PLACEHOLDER;
        url_stack = null;
        Draw = static random => random.NextDouble();
    });

    /// <summary>The first run's draw in [0, 1) against the tracked share; tests fix it.</summary>
    public static Func<Random, double> Draw { get; set; } = static random => random.NextDouble();

    /// <summary>The collection address up to the property id.</summary>
    public static string URL_BASE => PublisherSettings.Current.WebAnalyticsUrl.TrimEnd('/') + "/collect?v=1&ds=app&tid=";

    /// <summary>Hits that wait for another attempt after the collector did not take them.</summary>
    public static IReadOnlyList<URLStackItem> UndeliveredHits => Undelivered;

    /// <summary>
    /// A missing key reads as 1, so a fresh install starts by queueing and the draw in Update
    /// decides later. A saved 0 skips tracking for the whole run. Hits tracked before this call are
    /// dropped, as the state is still DISABLED.
    /// </summary>
    public static void Init()
    {
        state = SavedData.GetInt(KEY_TRACKING, 1) == 1 ? STATE_INITIALIZING : STATE_SKIPPED;
        time_from_last_call = 0;
    }

    /// <summary>
    /// Null parts are left out, not sent empty. For example ("FPS", "After 1 min", null, 58)
    /// becomes "ec=FPS&amp;ea=After%201%20min&amp;ev=58". Zero and negative values are sent; only
    /// NO_VALUE omits the field.
    /// </summary>
    public static void TrackEvent(string category, string? action, string? label, int value)
    {
        if (state is not (STATE_INITIALIZING or STATE_ENABLED))
        {
            return;
        }

        string data = "ec=" + Escape(category);
        if (action is not null)
        {
            data += "&ea=" + Escape(action);
        }

        if (label is not null)
        {
            data += "&el=" + Escape(label);
        }

        if (value != NO_VALUE)
        {
            data += "&ev=" + value.ToString(CultureInfo.InvariantCulture);
        }

        SendData("event", data);
    }

    public static void TrackPageview(string screen)
    {
        if (state is not (STATE_INITIALIZING or STATE_ENABLED))
        {
            return;
        }

        string version = state == STATE_ENABLED ? Escape(Application.Version) : APP_VERSION_PLACEHOLDER;
        SendData("screenview", "cd=" + Escape(screen) + "&an=app&av=" + version);
    }

    public static void SendData(string hit_type, string data)
    {
        // The placeholder stays readable in queued hits; a real id is escaped like every other value.
        string id = state == STATE_ENABLED ? Escape(ga_id) : GA_ID_PLACEHOLDER;
        string url = URL_BASE + id + "&t=" + Escape(hit_type) + "&cid=" + Escape(SavedData.player_id) + "&" + data
            + "&sr=" + ScreenSize() + "&vp=" + ScreenSize();
        if (state == STATE_ENABLED)
        {
            CallURL(url);
        }
        else if (state == STATE_INITIALIZING)
        {
            (url_stack ??= new List<URLStackItem>()).Add(new URLStackItem(url));
        }
    }

    public static void CallURL(string url) => Send(new URLStackItem(url), queued: false);

    public static string GenerateUserAgent() =>
        "Quoxabee/" + AppConfig.version.ToString(CultureInfo.InvariantCulture) + " (" + (AppConfig.platform_name ?? AppConfig.PLATFORM_NAME_ANDROID) + ")";

    public static void Update()
    {
        double dt = Time.UnscaledDeltaTime;
        time_from_last_call += dt;
        // Runs in every state and before the queue is sent below, so hits sent in this frame do
        // not also age by this frame's time.
        Deliveries(dt);
        if (state != STATE_INITIALIZING)
        {
            return;
        }

        if (url_stack is not null)
        {
            foreach (URLStackItem item in url_stack)
            {
                // Hit ages are in milliseconds, the unit of the qt parameter, while the frame time
                // is in seconds.
                item.time += dt * 1000.0;
            }
        }

        if (AppConfig.state != AppConfig.STATE_LOADED)
        {
            return;
        }

        // Reached once per run, since each path below leaves the initializing state. It comes
        // before the draw and the id check, so neither holds it back.
        TrackGlobalSession();
        AppConfigSettings? settings = AppConfig.settings;
        if (SavedData.first_run)
        {
            double amount = settings?.ga_track_amount ?? 1.0;
            // The draw is below 1, so an amount of 1.0 tracks every install and 0 tracks none;
            // with 0.25 a draw of 0.2 is tracked and 0.3 is not. The result is saved, and Init
            // follows it in later runs.
            bool tracked = Draw(new Random()) < amount;
            SavedData.SetInt(KEY_TRACKING, tracked ? 1 : 0);
            Log.Info("GA tracking enabled: " + (tracked ? "True" : "False") + ", track_amount: " + amount.ToString(CultureInfo.InvariantCulture));
            if (!tracked)
            {
                state = STATE_SKIPPED;
                url_stack = null;
                return;
            }
        }

        if (string.IsNullOrEmpty(settings?.ga_id))
        {
            state = STATE_DISABLED;
            url_stack = null;
            return;
        }

        ga_id = settings.ga_id;
        state = STATE_ENABLED;
        List<URLStackItem> queued = url_stack ?? new List<URLStackItem>();
        url_stack = null;
        string id = Escape(ga_id);
        string version = Escape(Application.Version);
        foreach (URLStackItem item in queued)
        {
            // The id and version go in already escaped, because the stored address is sent as it
            // stands.
            item.url = item.url.Replace(GA_ID_PLACEHOLDER, id, StringComparison.Ordinal)
                .Replace(APP_VERSION_PLACEHOLDER, version, StringComparison.Ordinal);
            Send(item, queued: true);
        }
    }

    /// <summary>
    /// Sends a version event under the configuration's second property id, or nothing when that is
    /// null or empty. The request is not added to InFlight, so a failure is not retried.
    /// </summary>
    public static void TrackGlobalSession()
    {
        string? global = AppConfig.settings?.global_ga_id;
        if (string.IsNullOrEmpty(global))
        {
            return;
        }

        string url = URL_BASE + Escape(global) + "&ds=app&t=event&cid=" + Escape(SavedData.player_id)
            + "&ec=App&ea=Version&el=Engyn_2020-05-05&an=" + Escape(SystemUtils.GetBundleID(null)) + "&sr=" + ScreenSize();
        if (!IsWebAddress(url))
        {
            return;
        }

        WebRequest.Get(url).Send();
    }

    /// <summary>
    /// Adds the A/B test parameters on the first attempt only. Resends call SendNow directly,
    /// otherwise the parameters would be appended again each time.
    /// </summary>
    private static void Send(URLStackItem hit, bool queued)
    {
        string url = hit.url;
        if (ABTesting.state == ABTesting.STATE_ENABLED)
        {
            url += "&xid=" + ABTesting.test_id.ToString(CultureInfo.InvariantCulture)
                + "&xvar=" + ABTesting.variant_id.ToString(CultureInfo.InvariantCulture);
        }

        // A hit sent again keeps its address and only the queue time changes.
        hit.url = url;
        SendNow(hit, queued);
    }

    private static void SendNow(URLStackItem hit, bool queued)
    {
        // The queue time goes into a local copy, so hit.url never collects several qt values. The
        // cast drops fractions: an age of 1534.7 gives "&qt=1534".
        string url = queued ? hit.url + "&qt=" + ((long)hit.time).ToString(CultureInfo.InvariantCulture) : hit.url;
        Log.Info("Tracking: " + url);
        time_from_last_call = 0;
        if (!IsWebAddress(url))
        {
            return;
        }

        WebRequest request = WebRequest.Get(url);
        request.SetRequestHeader("User-Agent", GenerateUserAgent());
        request.Timeout = 30;
        request.Send();
        InFlight.Add((request, hit));
    }

    // Answers are not read; only a hit the collector never took is kept for another attempt.
    private static void Deliveries(double dt)
    {
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = InFlight.Count - 1; i >= 0; i--)
        {
            (WebRequest request, URLStackItem hit) = InFlight[i];
            hit.time += dt * 1000.0;
            if (!request.IsDone)
            {
                continue;
            }

            InFlight.RemoveAt(i);
            // Answers below 500, including 4xx refusals, count as taken, since repeating the same
            // address would not change them.
            if (request.IsNetworkError || request.ResponseCode >= 500)
            {
                KeepForLater(hit, request.Error);
            }
            else
            {
                deliveryProblemLogged = false;
            }
        }

        if (Undelivered.Count == 0)
        {
            return;
        }

        foreach (URLStackItem hit in Undelivered)
        {
            hit.time += dt * 1000.0;
        }

        // One countdown serves the whole list. It starts when a hit enters an empty list, and a
        // batch that fails again starts it anew.
        resendTimeout -= dt;
        if (resendTimeout > 0)
        {
            return;
        }

        // Copied first, because Clear empties the list itself. Hits older than 14,400,000 ms are
        // left out of the copy's resend and so disappear.
        URLStackItem[] again = [.. Undelivered];
        Undelivered.Clear();
        foreach (URLStackItem hit in again)
        {
            if (hit.time <= MAX_QUEUE_TIME_MS)
            {
                SendNow(hit, queued: true);
            }
        }
    }

    private static void KeepForLater(URLStackItem hit, string? error)
    {
        // Logs once per run of failures; the flag is lowered when a later request gets through.
        if (!deliveryProblemLogged)
        {
            deliveryProblemLogged = true;
            Log.Info("Web analytics: the collector did not take a hit (" + error + "); it is sent again later");
        }

        if (Undelivered.Count == 0)
        {
            resendTimeout = RESEND_INTERVAL;
        }

        Undelivered.Add(hit);
        // New hits join at the end, so index 0 has waited longest; the 201st hit pushes it out.
        if (Undelivered.Count > RESEND_LIMIT)
        {
            Undelivered.RemoveAt(0);
        }
    }

    private static bool IsWebAddress(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out Uri? address) && (address.Scheme == Uri.UriSchemeHttps || address.Scheme == Uri.UriSchemeHttp))
        {
            return true;
        }

        Log.Warning("Web analytics: the collector address is not an http address; hit not sent");
        return false;
    }

    private static string ScreenSize() =>
        Screen.Width.ToString(CultureInfo.InvariantCulture) + "x" + Screen.Height.ToString(CultureInfo.InvariantCulture);

    private static string Escape(string? value) => Uri.EscapeDataString(value ?? string.Empty);
}
