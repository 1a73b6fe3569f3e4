/*
 * Gathers constants, shared wait objects and settable server bases, plus helpers for cache age and
 * the current date. The endpoint properties join a base and a fixed path on every read, so a base
 * that is changed at run time shows in the next address read. An address that a caller has already
 * stored does not follow the change.
 */
using System.Globalization;
using Engine.Routines;
using Engine.Timing;
using PetHouse.Framework;

namespace PetHouse.Content.Remote;

/// <summary>Shared waits, limits, the promotion and tracking endpoints and two small helpers.</summary>
public static class G
{
    public const int CACHE_DATA_HOURS = 24;
    public const string FrameworkLuaScriptsPath = "KRLibraryEngynPavexa/Lumo/LuaScripts/";

    public const string AD_ACTION_GET = "get";
    public const string AD_ACTION_BUFFER = "buffer";
    public const string AD_ACTION_SHOW = "show";
    public const string AD_ACTION_CLICK = "click";
    public const string AD_ACTION_INSTALL = "install";
    public const string GAME_ACTION_LAUNCH = "launch";
    /// <summary>
    /// Same text as AD_ACTION_INSTALL, so the value alone does not tell a game event from an ad
    /// event.
    /// </summary>
    public const string GAME_ACTION_INSTALL = "install";
    public const string GAME_ACTION_ACTIVE = "active";
    public const string GAME_ACTION_SESSION_IN = "sessionIn";
    public const string GAME_ACTION_SESSION_OUT = "sessionOut";
    public const string AD_SOURCE_INNER = "inner";
    public const string AD_SOURCE_OUTER = "outer";
    public const string AD_SOURCE_MOREGAME = "moregame";
    public const string AD_SHOW_TYPE_SPLASH = "splash";
    public const string AD_SHOW_TYPE_BANNER = "banner";
    public const string AD_SHOW_TYPE_INTER = "inter";
    public const string AD_SHOW_TYPE_VIDEO = "video";
    public const string AD_SHOW_TYPE_FLOAT = "float";
    public const string AD_SHOW_TYPE_MOREGAME_BUTTON_MAIN_ENTRY = "moregame_butt_main_entry";
    public const string AD_SHOW_TYPE_MOREGAME_BUTTON_GAME_OWN = "moregame_butt_game_own";
    public const string AD_SHOW_TYPE_MOREGAME_PROMOTION = "moregame_promotion";

    /// <summary>
    /// The waits are created once and shared, so a routine can yield one without allocating a new
    /// object each time.
    /// </summary>
    public static readonly WaitForSeconds QuarterSeconds = new(0.25f);
    public static readonly WaitForSeconds HalfSeconds = new(0.5f);
    public static readonly WaitForSeconds OneSecond = new(1f);
    public static readonly WaitForSeconds TwoSeconds = new(2f);
    public static readonly WaitForSeconds ThreeSeconds = new(3f);
    public static readonly WaitForSeconds FiveSeconds = new(5f);
    public static readonly WaitForSeconds TenSeconds = new(10f);

    public static readonly long SPEED_LIMITATION = 400;

    /// <summary>Deployment settings: the promotion, more-games and tracking servers and the store pages.</summary>
    public static string PromotionServerBase { get; set; } = "http://127.0.0.1:5090";

    public static string MoreGameServerBase { get; set; } = "http://127.0.0.1:5090";

    public static string TrackingServerBase { get; set; } = "http://127.0.0.1:5090";

    public static string DEFAULT_URL_IOS { get; set; } = "https://apps.apple.com/developer/id0";

    public static string DEFAULT_URL_IOS_EDU { get; set; } = "https://apps.apple.com/developer/id1";

    public static string GooglePlayDeveloperPage { get; set; } = "https://play.google.com/store/apps/dev?id=0";

    public static string BASE_PROMOTE_URL => PromotionServerBase + "/promote_app";

    /// <summary>
    /// Unlike its neighbours this adds no path; it is the more-games base exactly as set.
    /// </summary>
    public static string BASE_URL => MoreGameServerBase;

    public static string AD_URL_INTERSITIAL => PromotionServerBase + "/promote_app/cross/ad_info/v1";

    public static string AD_ICON_ENTRY_URL => PromotionServerBase + "/promote_app/more/icon_info/v1";

    public static string AD_URL_MANAGE_INFO => MoreGameServerBase + "/moregame_manage/app/an/ad_manage_info/v0827";

    public static string REPORT_BASE_URL => TrackingServerBase + "/v2";

    /// <summary>
    /// Spells out "/v2" instead of building on REPORT_BASE_URL, so a change of that segment has to
    /// be made in both properties.
    /// </summary>
    public static string REPORT_URL_AD => TrackingServerBase + "/v2/promo";

    /// <summary>
    /// The channel name is compared without regard to case: "Google" and "google" both give the
    /// developer page, and any other channel gives a market link to this app's own bundle id.
    /// </summary>
    public static string DEFAULT_URL_ANDROID =>
        string.Equals(QVUtils.GetChannelName(), "google", StringComparison.OrdinalIgnoreCase)
            ? GooglePlayDeveloperPage
            : string.Format(CultureInfo.InvariantCulture, "market://details?id={0}", QVUtils.GetAppBundleID());

    /// <summary>True for a file last written at most 24 hours ago (local clock).</summary>
    public static bool IsCacheValid(string path) =>
        File.Exists(path) && Clock.Now - File.GetLastWriteTime(path) <= TimeSpan.FromHours(CACHE_DATA_HOURS);

    /// <summary>
    /// Numbers are not padded, so month 3 and day 7 end the text with "-3-7"; such strings can be
    /// compared for equality but do not sort in date order.
    /// </summary>
    public static string GetDateString()
    {
        // The clock is read once, so that year, month and day belong to the same moment even
        // around midnight.
        DateTime now = Clock.Now;
        return string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", now.Year, now.Month, now.Day);
    }
}
