using Engine.Hosting;
using Engine.Logging;

namespace PetHouse.Game.Infrastructure.Config;

/// <summary>
/// The per-channel constants: one row of store identifiers, links, texts and ad units for each
/// distribution channel, keyed by the channel name the native layer reports.
/// </summary>
/// <remarks>
/// The publisher's real identifiers are not ours, so the rows carry stand-in values of one
/// consistent shape: package names are <see cref="BasePackage"/> (Google Play, App Store) or it
/// plus "." and the lower-case channel name; Android store links are "market://details?id="
/// plus the package; the makers' pages live under <see cref="MakersSite"/> (a reserved domain);
/// ad unit identifiers are zero-filled placeholders. From "OPPO" on, rows differ only in the key,
/// the package name, the store id (the package name) and the links built from those.
/// </remarks>
public sealed class CommonTemplate : ConfigTable<CommonTemplate>, IConfigRows<CommonTemplate>
{
    /// <summary>The row used when the channel has none of its own.</summary>
    public const string FallbackChannel = "GOOGLE_PLAY";

    public const string BasePackage = "com.pethouse.game";
    public const string MakersSite = "https://www.ridivido.example";
    public const string TitleEnglish = "Ridivido Pet House";
    public const string TitleChinese = "萌宠小屋";
    public const string AlbumFolder = "Ridivido";
    public const string SocialAppId = "000000000000000";
    public const string FeedbackAddress = "support@ridivido.example";
    public const string RateMessage = "If you like this game please rate it to keep free updates coming. Thanks!";
    public const string AppStoreId = "0000000000";

    private static readonly string[] ChannelOrder =
    [
        "APP_STORE", "GOOGLE_PLAY", "AMAZON", "HUAWEI", "BAIDU", "OPPO", "VIVO", "AUDIT", "AIYOUXI", "YOUTOU",
        "XIAOMI", "MIGU", "YUNOS", "M360", "ALI", "WANDOUJIA", "TOUTIAO", "XYX233", "MEITU", "MEIZU",
        "HUAWEI_GAME", "HONOR", "ZS2345", "ZHOUYI", "TAPTAP", "MMY",
    ];

    private static readonly HashSet<string> WarnedChannels = new(StringComparer.Ordinal);

    public string URL_LIKE_US = string.Empty;
    public string URL_FOR_PARENTS = string.Empty;
    public string FACEBOOK_APPID = string.Empty;
    public string FACEBOOK_SHARE = string.Empty;
    public string SAVETO_ALBUM_FOLDER = string.Empty;
    public string PACKAGE_NAME = string.Empty;
    public string DESCRIPTION_NAME = string.Empty;
    public string THIS_APP_ID = string.Empty;
    public string THIS_APP_STORE_URL = string.Empty;
    public string THIS_APP_STORE_URL_LONG = string.Empty;
    public string GOOGLE_ADS_ID = string.Empty;
    public string GOODLE_ADS_ID_INTERSTITIAL = string.Empty;
    public string EMAIL_FEEDBACK = string.Empty;
    public string EMAIL_SHARE = string.Empty;
    public string RATE_TITLE = string.Empty;
    public string RATE_MESSAGE = string.Empty;
    public string RATE_URL = string.Empty;
    public bool RATE_NEW_VERSION_RATE_AGAIN;
    public string URL_MOREGAME_DEF = string.Empty;

    static CommonTemplate() => StaticState.Register(static () =>
    {
        lock (WarnedChannels)
        {
            WarnedChannels.Clear();
        }
    });

    /// <summary>The channel's row; a channel without one gets the Google Play row and a warning.</summary>
    public static CommonTemplate ForChannel(string? channel)
    {
        CommonTemplate? row = channel is null ? null : Tem(channel);
        if (row is not null)
        {
            return row;
        }

        bool first;
        lock (WarnedChannels)
        {
            first = WarnedChannels.Add(channel ?? string.Empty);
        }

        if (first)
        {
            Log.Warning($"CommonTemplate: no row for the channel '{channel}'; using {FallbackChannel}");
        }

        return Tem(FallbackChannel)!;
    }

    public static void BuildRows(Action<CommonTemplate> add)
    {
        for (int i = 0; i < ChannelOrder.Length; i++)
        {
            add(CreateRow(ChannelOrder[i]));
        }
    }

    private static CommonTemplate CreateRow(string channel)
    {
        bool western = channel is "APP_STORE" or "GOOGLE_PLAY" or "AMAZON";
        string title = western ? TitleEnglish : TitleChinese;
        string package = channel is "APP_STORE" or "GOOGLE_PLAY" ? BasePackage : BasePackage + "." + channel.ToLowerInvariant();
        var row = new CommonTemplate
        {
            key = channel,
            URL_LIKE_US = MakersSite + "/social",
            URL_FOR_PARENTS = western ? MakersSite + "/parents" : MakersSite + "/zh/parents",
            FACEBOOK_APPID = SocialAppId,
            FACEBOOK_SHARE = string.Empty,
            SAVETO_ALBUM_FOLDER = AlbumFolder,
            PACKAGE_NAME = package,
            DESCRIPTION_NAME = title,
            GOOGLE_ADS_ID = "ca-app-pub-0000000000000000/0000000001",
            GOODLE_ADS_ID_INTERSTITIAL = "ca-app-pub-0000000000000000/0000000002",
            RATE_TITLE = string.Empty,
            RATE_MESSAGE = RateMessage,
            RATE_NEW_VERSION_RATE_AGAIN = false,
        };

        string platformMark = channel == "APP_STORE" ? "iOS" : "Android";
        row.EMAIL_FEEDBACK = FeedbackAddress + "|" + (western ? "Feedback for " : "意见反馈 ") + title + " (" + platformMark + ") V";
        switch (channel)
        {
            case "APP_STORE":
                row.THIS_APP_ID = AppStoreId;
                row.THIS_APP_STORE_URL = "itms-apps://itunes.apple.com/app/id" + AppStoreId;
                row.THIS_APP_STORE_URL_LONG = "https://apps.apple.com/app/id" + AppStoreId + "?action=write-review";
                row.RATE_MESSAGE = string.Empty;
                row.RATE_URL = AppStoreId + "|" + row.THIS_APP_STORE_URL_LONG;
                row.URL_MOREGAME_DEF = string.Empty;
                row.EMAIL_SHARE = "|" + title + "!|<html><body><p>Come and play <a href=\"" + row.THIS_APP_STORE_URL_LONG + "\">"
                    + title + "</a>!</p></body></html>|";
                return row;
            case "GOOGLE_PLAY":
                row.THIS_APP_ID = package;
                row.THIS_APP_STORE_URL = "market://details?id=" + package;
                row.THIS_APP_STORE_URL_LONG = "https://play.google.com/store/apps/details?id=" + package;
                row.URL_MOREGAME_DEF = "market://search?q=pub:Ridivido";
                break;
            case "AMAZON":
                row.THIS_APP_ID = package;
                row.THIS_APP_STORE_URL = "amzn://apps/android?p=" + package;
                row.THIS_APP_STORE_URL_LONG = "https://www.amazon.com/gp/mas/dl/android?p=" + package;
                row.URL_MOREGAME_DEF = "amzn://apps/android?s=Ridivido";
                break;
            default:
                row.THIS_APP_ID = package;
                row.THIS_APP_STORE_URL = "market://details?id=" + package;
                row.THIS_APP_STORE_URL_LONG = MakersSite + "/zh/app/" + package;
                row.URL_MOREGAME_DEF = MakersSite + "/zh/games";
                break;
        }

        row.RATE_URL = row.THIS_APP_STORE_URL;
        row.EMAIL_SHARE = "|" + title + "!|" + (western ? "Come and play " : "快来玩 ") + title + ": " + row.THIS_APP_STORE_URL_LONG + "|";
        return row;
    }
}
