using PetHouse.Framework;

namespace PetHouse.CommonUI.Promotion;

/// <summary>Vocabulary of the promotion reports and the more-games pages.</summary>
public static class MoreGame
{
#pragma warning disable CA1707 // the report words keep their names
    public static class C
    {
        public const string AD_ACTION_GET = "get";
        public const string AD_ACTION_BUFFER = "buffer";
        public const string AD_ACTION_SHOW = "show";
        public const string AD_ACTION_CLICK = "click";
        public const string AD_ACTION_INSTALL = "install";

        public const string GAME_ACTION_LAUNCH = "launch";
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

        public const int CACHE_DATA_HOURS = 24;

        public static string REPORT_BASE_URL => PromotionSettings.Join(PromotionSettings.Current.TrackingBaseUrl, "/v2");

        public static string REPORT_URL_AD => PromotionSettings.Join(PromotionSettings.Current.TrackingBaseUrl, "/v2/promo");

        public static string DEFAULT_URL_IOS => PromotionSettings.Current.DeveloperPageIos;

        public static string DEFAULT_URL_IOS_EDU => PromotionSettings.Current.DeveloperPageIosEdu;

        public static string DEFAULT_URL_ANDROID =>
            string.Equals((QVUtils.GetChannelName() ?? string.Empty).ToLowerInvariant(), "google", StringComparison.Ordinal)
                ? PromotionSettings.Current.DeveloperPageGoogle
                : string.Format(System.Globalization.CultureInfo.InvariantCulture, "market://details?id={0}", QVUtils.GetAppBundleID());
    }
#pragma warning restore CA1707
}
