/*
 * Gives promotion code one place to read report words and addresses. The constants are aliases of
 * those in G, so a word is changed there and both stay equal. The addresses are computed
 * properties that read PromotionSettings.Current at each access, so they follow a change of
 * settings and nothing is cached here.
 */
using PetHouse.Content.Remote;
using PetHouse.Framework;

namespace PetHouse.CommonUI.Promotion;

/// <summary>Vocabulary of the promotion reports and the more-games pages (the shared words live in <see cref="G"/>).</summary>
public static class MoreGame
{
#pragma warning disable CA1707 // the report words keep their names
    public static class C
    {
        /// <summary>
        /// As constants, these values are copied into the code that uses them at compile time, so
        /// every assembly using them must be rebuilt after a change in G.
        /// </summary>
        public const string AD_ACTION_GET = G.AD_ACTION_GET;
        public const string AD_ACTION_BUFFER = G.AD_ACTION_BUFFER;
        public const string AD_ACTION_SHOW = G.AD_ACTION_SHOW;
        public const string AD_ACTION_CLICK = G.AD_ACTION_CLICK;
        public const string AD_ACTION_INSTALL = G.AD_ACTION_INSTALL;

        public const string GAME_ACTION_LAUNCH = G.GAME_ACTION_LAUNCH;
        public const string GAME_ACTION_INSTALL = G.GAME_ACTION_INSTALL;
        public const string GAME_ACTION_ACTIVE = G.GAME_ACTION_ACTIVE;
        public const string GAME_ACTION_SESSION_IN = G.GAME_ACTION_SESSION_IN;
        public const string GAME_ACTION_SESSION_OUT = G.GAME_ACTION_SESSION_OUT;

        public const string AD_SOURCE_INNER = G.AD_SOURCE_INNER;
        public const string AD_SOURCE_OUTER = G.AD_SOURCE_OUTER;
        public const string AD_SOURCE_MOREGAME = G.AD_SOURCE_MOREGAME;

        public const string AD_SHOW_TYPE_SPLASH = G.AD_SHOW_TYPE_SPLASH;
        public const string AD_SHOW_TYPE_BANNER = G.AD_SHOW_TYPE_BANNER;
        public const string AD_SHOW_TYPE_INTER = G.AD_SHOW_TYPE_INTER;
        public const string AD_SHOW_TYPE_VIDEO = G.AD_SHOW_TYPE_VIDEO;
        public const string AD_SHOW_TYPE_FLOAT = G.AD_SHOW_TYPE_FLOAT;

        public const string AD_SHOW_TYPE_MOREGAME_BUTTON_MAIN_ENTRY = G.AD_SHOW_TYPE_MOREGAME_BUTTON_MAIN_ENTRY;
        public const string AD_SHOW_TYPE_MOREGAME_BUTTON_GAME_OWN = G.AD_SHOW_TYPE_MOREGAME_BUTTON_GAME_OWN;
        public const string AD_SHOW_TYPE_MOREGAME_PROMOTION = G.AD_SHOW_TYPE_MOREGAME_PROMOTION;

        public const int CACHE_DATA_HOURS = G.CACHE_DATA_HOURS;

        public static string REPORT_BASE_URL => PromotionSettings.Join(PromotionSettings.Current.TrackingBaseUrl, "/v2");

        /// <summary>
        /// Built from the tracking base itself and not from REPORT_BASE_URL, so a new version
        /// segment has to be changed in both properties.
        /// </summary>
        public static string REPORT_URL_AD => PromotionSettings.Join(PromotionSettings.Current.TrackingBaseUrl, "/v2/promo");

        public static string DEFAULT_URL_IOS => PromotionSettings.Current.DeveloperPageIos;

        public static string DEFAULT_URL_IOS_EDU => PromotionSettings.Current.DeveloperPageIosEdu;

        /// <summary>
        /// The channel name is compared in lower case, so "Google" and "google" both give the
        /// developer page from the settings. Any other channel, and a null name, which is read as
        /// empty, gives a market link to this app's own bundle ID.
        /// </summary>
        public static string DEFAULT_URL_ANDROID =>
            string.Equals((QVUtils.GetChannelName() ?? string.Empty).ToLowerInvariant(), "google", StringComparison.Ordinal)
                ? PromotionSettings.Current.DeveloperPageGoogle
                : string.Format(System.Globalization.CultureInfo.InvariantCulture, "market://details?id={0}", QVUtils.GetAppBundleID());
    }
#pragma warning restore CA1707
}
