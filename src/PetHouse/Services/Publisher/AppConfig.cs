/*
 * Drives the remote configuration as a small state machine polled from the game loop. Init builds
 * the address list and sends the first request; Update, which must be called repeatedly, then
 * either polls that request or counts down to a retry, depending on state. PollRequest hands an
 * answer to InitData, the one place that fills info, ads, settings and ad_networks, and sends any
 * failure to FailedToLoad, which picks the next source. A source that works ends in
 * LogConfigSource, which raises ConfigLoaded. All state is static and shared between these steps.
 */
using System.Globalization;
using System.Security;
using System.Text.RegularExpressions;
using Engine.Device;
using Engine.Hosting;
using Engine.Json;
using Engine.Logging;
using Engine.Resources;
using Engine.Timing;
using Engine.Web;
using Quoxabee;

namespace PetHouse.Services.Publisher;

/// <summary>
/// The publisher's per-application configuration: fetched from the first server and then the
/// second, else taken from the copy cached from the last good answer, else from the copy packed
/// with the game; when all fail it tries again from the first server 30 seconds later.
/// </summary>
public static class AppConfig
{
    public const int version = 1;
    public const string PACKAGE_VERSION = "2020-05-05";
    public const string BUNDLE_ID_POSTFIX_FREE = ".free";
    public const string BUNDLE_ID_POSTFIX_FULL = ".full";
    public const string PLATFORM_NAME_ANDROID = "android";
    public const string PLATFORM_NAME_IOS = "ios";
    public const string PLATFORM_NAME_AMAZON = "amazon";
    public const string BUNDLE_ID_QUOXABEE = "com.quoxabee.app";
    public const string CONFIG_FILE_NAME = "app_config";
    public const string CONFIG_FILE_NAME_ANDROID = "app_config.android";
    public const string CONFIG_FILE_NAME_AMAZON = "app_config.amazon";
    public const string CONFIG_FILE_NAME_IOS = "app_config.ios";
    public const string CONFIG_FILE_NAME_JSON = "app_config.json";
    public const string CONFIG_FILE_NAME_XML = "app_config.xml";
    public const double CONFIG_LOAD_TIMEOUT = 30.0;
    public const double RETRY_TIMEOUT = 30.0;

    public const int ACCOUNT_QUOXABEE = 0;
    public const int ACCOUNT_FIZZ_AND_DOT = 1;

    public const int STATE_LOADING = 0;
    public const int STATE_LOADED = 1;
    public const int STATE_FAILED = 2;

    /// <summary>
    /// Null until InitData accepts a text, as are ads, settings and ad_networks; the four are then
    /// replaced together and are non-null from there on.
    /// </summary>
    public static AppConfigInfo? info;
    public static List<AppConfigLocation>? ads;
    public static AppConfigSettings? settings;
    public static List<AppConfigAdNetwork>? ad_networks;
    public static string? platform_name;
    /// <summary>
    /// "0" means that no id is known. InitData also maps a missing or empty id to "0", and Init
    /// leaves the id out of the request addresses while it has this value.
    /// </summary>
    public static string production_app_id = "0";
    public static string bundle_id_postfix = BUNDLE_ID_POSTFIX_FREE;
    /// <summary>
    /// Seconds the current request has been running; LoadConfig resets it for each address, so each
    /// server gets the full timeout.
    /// </summary>
    public static double load_time;
    public static int account;
    public static int state;
    public static WebRequest? config_loader;
    public static List<string>? config_urls;
    /// <summary>
    /// Index into config_urls of the address being tried. A value equal to the list's count means
    /// that the servers are used up, and LoadConfig then does nothing.
    /// </summary>
    public static int url_index;
    public static double retry_timeout;

    private static bool started;

    /// <summary>
    /// Puts the mutable static state back to its initial values, so a new static field needs a line
    /// here too. The running request is aborted before its reference is dropped, as nothing could
    /// stop it afterwards.
    /// </summary>
    static AppConfig() => StaticState.Register(static () =>
    {
        config_loader?.Abort();
        info = null;
        ads = null;
        settings = null;
        ad_networks = null;
        platform_name = null;
        production_app_id = "0";
        bundle_id_postfix = BUNDLE_ID_POSTFIX_FREE;
        load_time = 0;
        account = ACCOUNT_QUOXABEE;
        state = STATE_LOADING;
        config_loader = null;
        config_urls = null;
        url_index = 0;
        retry_timeout = 0;
        started = false;
        ConfigLoaded = null;
    });

    /// <summary>Raised once the configuration is in use, with where it came from: the serving host's first label, "cached" or "embedded".</summary>
    public static event Action<string>? ConfigLoaded;

    /// <summary>
    /// Sets platform, account and postfix from the bundle id, then starts loading at the first
    /// address. For "com.quoxabee.app.free" on Android the account is ACCOUNT_QUOXABEE, the postfix
    /// ".free" and the file name "com.quoxabee.app.free.android.json".
    /// </summary>
    public static void Init()
    {
        platform_name = Application.Platform == RuntimePlatform.IPhone ? PLATFORM_NAME_IOS : PLATFORM_NAME_ANDROID;
        string bundleId = SystemUtils.GetBundleID(null);
        PublisherSettings publisher = PublisherSettings.Current;
        // A bundle id that matches neither prefix counts as ACCOUNT_QUOXABEE.
        account = bundleId.StartsWith(BUNDLE_ID_QUOXABEE, StringComparison.Ordinal) ? ACCOUNT_QUOXABEE
            : bundleId.StartsWith(publisher.FizzAndDotBundlePrefix, StringComparison.Ordinal) ? ACCOUNT_FIZZ_AND_DOT
            : ACCOUNT_QUOXABEE;

        // The postfix is whatever follows the last dot, dot included, and is not checked against
        // the two known ones; an id without a dot keeps the previous value.
        int dot = bundleId.LastIndexOf('.');
        if (dot >= 0)
        {
            bundle_id_postfix = bundleId[dot..];
            Log.Info("Bundle ID postfix: " + bundle_id_postfix);
        }

        string file = Uri.EscapeDataString(bundleId + "." + platform_name) + ".json";
        config_urls = [publisher.ConfigUrl1 + file, publisher.ConfigUrl2 + file];
        if (production_app_id != "0")
        {
            string query = "?production_app_id=" + Uri.EscapeDataString(production_app_id);
            config_urls = config_urls.ConvertAll(url => url + query);
        }

        started = true;
        url_index = 0;
        LoadConfig();
    }

    /// <summary>
    /// Sends the request for the address at url_index and returns at once; the result is picked up
    /// by PollRequest. A request still held is aborted first, so at most one is tracked.
    /// </summary>
    public static void LoadConfig()
    {
        if (config_urls is null || url_index >= config_urls.Count)
        {
            return;
        }

        state = STATE_LOADING;
        load_time = 0;
        string url = config_urls[url_index];
        Log.Info("Loading config: " + url);
        config_loader?.Abort();
        config_loader = WebRequest.Get(url);
        config_loader.Timeout = (int)CONFIG_LOAD_TIMEOUT;
        config_loader.Send();
    }

    /// <summary>
    /// Does nothing before Init or once a configuration is loaded. Both timers use unscaled time,
    /// so slowing or pausing the game clock does not stretch them.
    /// </summary>
    public static void Update()
    {
        if (!started)
        {
            return;
        }

        double dt = Time.UnscaledDeltaTime;
        switch (state)
        {
            case STATE_FAILED:
                retry_timeout -= dt;
                if (retry_timeout <= 0)
                {
                    LoadConfig();
                }

                break;
            case STATE_LOADING:
                load_time += dt;
                PollRequest();
                break;
        }
    }

    private static void PollRequest()
    {
        WebRequest? request = config_loader;
        if (request is null)
        {
            return;
        }

        if (!request.IsDone)
        {
            // A second time limit beside the request's own: it counts frame time, so a request
            // that never reports being done still leads on to the next source.
            if (load_time >= CONFIG_LOAD_TIMEOUT)
            {
                Log.Info("Config request timed out: " + request.Url);
                request.Abort();
                config_loader = null;
                FailedToLoad();
            }

            return;
        }

        // Cleared before the answer is handled, because FailedToLoad may store a new request in
        // this field; clearing it afterwards would lose that one.
        config_loader = null;
        if (request.IsNetworkError || request.ResponseCode < 200 || request.ResponseCode > 299)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Config request failed ({request.ResponseCode} {request.Error}): {request.Url}"));
            FailedToLoad();
            return;
        }

        // Only an answer that is accepted and applied replaces the cache.
        string text = request.Text;
        // InitData runs first so that a text it rejects cannot overwrite a good cache; the event
        // comes last, when the new values are already in place.
        if (InitData(text))
        {
            WriteConfigToFile(text);
            LogConfigSource(GetURLSubdomain(request.Url));
        }
        else
        {
            Log.Warning("Config from " + request.Url + " is not a usable configuration; it is not cached");
            FailedToLoad();
        }
    }

    /// <summary>
    /// Stores the JSON for later starts and the derived XML beside it. A write error is only
    /// logged, since the configuration in memory stays usable without a cache.
    /// </summary>
    public static void WriteConfigToFile(string? text)
    {
        if (string.IsNullOrEmpty(text) || text[0] != '{')
        {
            return;
        }

        try
        {
            Engine.Storage.AtomicFile.WriteText(CachePath(CONFIG_FILE_NAME_JSON), text);
            Engine.Storage.AtomicFile.WriteText(CachePath(CONFIG_FILE_NAME_XML), GenerateAppConfigXML(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Config cache not written: " + e.Message);
        }
    }

    /// <summary>The one-line XML that carries the production id to the native side.</summary>
    public static string GenerateAppConfigXML(string text)
    {
        // A missing id gives an empty element here, not the "0" used in production_app_id. The id
        // is escaped below so that characters such as an ampersand keep the XML well formed.
        string id = JsonUtility.TryFromJson(text, out AppConfigData? data) ? data.info?.production_app_id ?? string.Empty : string.Empty;
        return "<?xml version=\"1.0\" encoding=\"utf-8\"?><data><settings><production_app_id>"
            + SecurityElement.Escape(id)
            + "</production_app_id></settings></data>";
    }

    /// <summary>Takes the text into use; false (nothing changed) for a text that is not a configuration.</summary>
    public static bool InitData(string? text)
    {
        // The first character must be the opening brace, so an HTML error page, a JSON array or a
        // text with leading blanks is refused before parsing.
        if (string.IsNullOrEmpty(text) || text[0] != '{')
        {
            return false;
        }

        AppConfigData? data;
        try
        {
            if (!JsonUtility.TryFromJson(text, out data))
            {
                return false;
            }
        }
        catch (Exception e) when (e is JsonParseException or FormatException or InvalidOperationException)
        {
            return false;
        }

        // Fields are assigned only after the whole text has parsed, which is what keeps the old
        // configuration intact on failure. Null sections become empty objects, so readers need no
        // null checks after loading.
        info = data.info ?? new AppConfigInfo();
        ads = data.ads ?? new List<AppConfigLocation>();
        settings = data.settings ?? new AppConfigSettings();
        ad_networks = data.ad_networks ?? new List<AppConfigAdNetwork>();
        production_app_id = string.IsNullOrEmpty(info.production_app_id) ? "0" : info.production_app_id;
        Log.Info("Config loaded: " + info.bundle_id);
        state = STATE_LOADED;
        return true;
    }

    /// <summary>
    /// Moves to the next source. With two addresses, url_index goes from 0 to 1 and requests the
    /// second; the next failure makes it 2, the list's count, and the local copies are tried in the
    /// same call.
    /// </summary>
    public static void FailedToLoad()
    {
        Log.Info("Config failed to load");
        url_index++;
        if (config_urls is not null && url_index < config_urls.Count)
        {
            LoadConfig();
            return;
        }

        string cached = CachePath(CONFIG_FILE_NAME_JSON);
        if (File.Exists(cached) && InitData(ReadText(cached)))
        {
            LogConfigSource("cached");
            return;
        }

        TextAsset? packed = PackedResources.Load<TextAsset>(CONFIG_FILE_NAME_ANDROID);
        if (packed is not null && InitData(packed.Text))
        {
            // Marks the country as unknown to the servers' answer, as this copy did not come from
            // one. InitData has just set info, so it cannot be null here.
            info!.country = "XX";
            LogConfigSource("embedded");
            return;
        }

        // Rewinding the index matters: left at the list's count, it would make LoadConfig return
        // at once when the countdown in Update ends.
        state = STATE_FAILED;
        url_index = 0;
        retry_timeout = RETRY_TIMEOUT;
    }

    public static void LogConfigSource(string source)
    {
        Log.Info("Config source: " + source);
        GoogleAnalytics.TrackEvent("Config Loaded", source, null, GoogleAnalytics.NO_VALUE);
        ConfigLoaded?.Invoke(source);
    }

    /// <summary>
    /// Takes the lower-case letters and digits straight after the double slash, provided a dot or
    /// slash follows. Host "cfg1.example.net" gives "cfg1"; a first label with a hyphen or a
    /// capital, or a null address, gives "undefined".
    /// </summary>
    public static string GetURLSubdomain(string? url)
    {
        Match match = Subdomain.Match(url ?? string.Empty);
        return match.Success ? match.Value : "undefined";
    }

    private static readonly Regex Subdomain = new(@"(?<=\/\/)[a-z0-9]+(?=[.\/])", RegexOptions.CultureInvariant);

    private static string CachePath(string name) => Path.Combine(Application.PersistentDataPath, name);

    /// <summary>
    /// Returns null when the file cannot be read; InitData refuses null, so FailedToLoad goes on to
    /// the packed copy.
    /// </summary>
    private static string? ReadText(string path)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Config cache not readable: " + e.Message);
            return null;
        }
    }
}
