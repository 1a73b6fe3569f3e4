using System.Collections;
using System.Globalization;
using Engine.Device;
using Engine.Hosting;
using Engine.Json;
using Engine.Logging;
using Engine.Storage;
using Engine.Web;
using PetHouse.Content.Downloads;
using PetHouse.Content.Hotfix;
using PetHouse.Framework;

namespace PetHouse.Content.Remote;

/// <summary>
/// The summary server's account of hosted sub-games, banners and the hot-fix package. A load
/// falls back to the copy stored by the last good load, then to the copies shipped with the app.
/// An accepted summary also answers which features to hide during store review.
/// </summary>
public sealed class SummaryModel : IReviewSwitches
{
    public const string DefaultServerBase = "http://127.0.0.1:5090/summary";

    public List<BannerInfo>? banner;
    public List<string>? gamelist;
    public string? appver;
    public int forceUpdate;
    public string? disableInReview;
    public string? upurl;
    public string? img_prefix;
    public MainAppResInfo? mainapp;
    public Dictionary<string, AppResInfo>? gameconfig;
    public HotfixInfo? hotfixInfo;
    public ExtendResInfo? extendResInfo;
    public string? otherinfo;
    public long infoVersion;

    static SummaryModel() => StaticState.Register(static () =>
    {
        Instance = null;
        isLoadFinish = false;
        ServerBase = DefaultServerBase;
        DevelopmentServerBase = DefaultServerBase;
    });

    /// <summary>The last summary that parsed; null until then.</summary>
    public static SummaryModel? Instance { get; private set; }

    public static bool isLoadFinish { get; private set; }

    /// <summary>The production summary server (a deployment setting).</summary>
    public static string ServerBase { get; set; } = DefaultServerBase;

    /// <summary>The development summary server, asked by debug builds unless the settings say production.</summary>
    public static string DevelopmentServerBase { get; set; } = DefaultServerBase;

    public bool DisabledThisInReview(string featureName) =>
        !string.IsNullOrEmpty(disableInReview) && !string.IsNullOrEmpty(featureName) && disableInReview.Contains(featureName, StringComparison.Ordinal);

    /// <summary>Parses and publishes a summary, queues its hot-fix package and starts the hot-fix run.</summary>
    public static bool HandleJson(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        SummaryModel? model;
        try
        {
            model = JsonUtility.FromJson<SummaryModel>(text);
        }
        catch (JsonParseException e)
        {
            Log.Error("The summary is not readable: " + e.Message);
            return false;
        }

        if (model is null)
        {
            return false;
        }

        Instance = model;
        isLoadFinish = true;
        ReviewSwitches.Current = model;
        if (model.hotfixInfo is not null)
        {
            BackgroundResManager.AddTask(model.hotfixInfo.url, model.hotfixInfo.luaCmd, model.hotfixInfo.md5);
        }

        BackgroundResManager.Run();
        return true;
    }

    /// <summary>The address asked for; every value is percent-encoded.</summary>
    public static string SummaryUrl(string mainAppName, string language)
    {
        SettingAsset settings = Settings;
#if DEBUG
        string server = settings.isUseProductionServerInDebug ? ServerBase : DevelopmentServerBase;
#else
        string server = ServerBase;
#endif
        return string.Format(
            CultureInfo.InvariantCulture,
            "{0}/summary?p={1}&a={2}&lang={3}&channel={4}&v={5}&t={6}",
            server.TrimEnd('/'),
            "android",
            Uri.EscapeDataString(mainAppName ?? string.Empty),
            Uri.EscapeDataString(language),
            Uri.EscapeDataString(QVUtils.GetChannelName() ?? string.Empty),
            Uri.EscapeDataString(QVUtils.GetThisAppVerName() ?? string.Empty),
            settings.IsStaging ? "1" : "0");
    }

    public static IEnumerator Load(string mainAppName)
    {
        SettingAsset settings = Settings;
        bool chinese = settings.Language.ToString().ToLowerInvariant().Contains("chinese", StringComparison.Ordinal);
        string language = chinese ? "chinese" : "english";
        string key = chinese ? "summaryJson_zh" : "summaryJson_en";
        string url = SummaryUrl(mainAppName, language);
        if (!string.IsNullOrEmpty(url) && settings.IsUsingServer && Application.InternetReachability != NetworkReachability.NotReachable)
        {
            Log.Info("REQUEST: " + url);
            using WebRequest request = WebRequest.Get(url);
            request.Timeout = CommonRequests.DefaultTimeoutSeconds;
            yield return request.Send();
            string reply = string.Empty;
            if (request.Error is not null)
            {
                Log.Error(request.Error + " url:" + url);
            }
            else
            {
                reply = request.Text;
            }

            if (HandleJson(reply))
            {
                Preferences.SetString(key, reply);
                yield break;
            }

            Log.Warning("->" + url + "\n<-" + reply + "\n从网络下载数据失败，接下来尝试[" + key + "] PlayPrefs数据");
        }
        else
        {
            Log.Warning("尝试 [" + key + "] PlayPrefs数据");
        }

        string text = Preferences.GetString(key, string.Empty);
        if (settings.IsNeedHotFix && HandleJson(text))
        {
            yield break;
        }

        Log.Warning("<-" + text + "\n从PlayPrefs读取失败，接下来尝试 [summaryJson] 读取PlayPrefs");
        text = Preferences.GetString("summaryJson", string.Empty);
        string shipped = chinese ? "summary_zh.json" : "summary_en.json";
        if (settings.IsNeedHotFix && HandleJson(text))
        {
            yield break;
        }

        Log.Warning("<-" + text + "\n从PlayPrefs读取失败，接下来尝试本地StreamingAssets -> " + shipped);
        text = QVUtils.ReadStreamingAssetsFileAllText(shipped);
        if (HandleJson(text))
        {
            yield break;
        }

        Log.Warning("<-" + text + "\n从StreamingAssets读取失败，接下来尝试本地StreamingAssets [summary.json]");
        if (HandleJson(QVUtils.ReadStreamingAssetsFileAllText("summary.json")))
        {
            yield break;
        }

        Log.Error("No Summary GameInfo!");
        isLoadFinish = true;
    }

    private static SettingAsset Settings => SettingReader.ScriptableObject ?? new SettingAsset(nameof(SummaryModel));
}
