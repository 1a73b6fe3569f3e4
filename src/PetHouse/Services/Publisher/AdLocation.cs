/*
 * Ties a keyword, which the game passes when it wants an ad, to one ad together with the weights
 * used to choose it. AdServices.BuildLocations makes one instance per enabled configuration entry,
 * so a keyword can have several, and several can share one AdData. The keyword lists sort
 * placements into groups that AdServices.CanShowAd treats differently.
 */
namespace PetHouse.Services.Publisher;

/// <summary>One configured placement: a keyword of the game and the ad that may fill it.</summary>
public sealed class AdLocation
{
    public const string KEYWORD_START = "start";
    public const string KEYWORD_BETWEEN_SCENES = "between_scenes";
    public const string KEYWORD_MOVIE_THEATER = "movie_theater";
    public const string KEYWORD_SCENE_BANNER = "scene_banner";
    /// <summary>
    /// The configured text is "forced", not the constant's name. Keywords are compared exactly,
    /// case included, so a changed value here stops matching the configuration.
    /// </summary>
    public const string KEYWORD_BRANCH_END = "forced";
    public const string KEYWORD_PURCHASE_BRANCH = "purchase_branch";
    public const string KEYWORD_PURCHASE_UNLOCK_ALL = "purchase_unlock_all";
    public const string KEYWORD_PURCHASE_TIME_LIMIT = "purchase_time_limit";
    public const string KEYWORD_DRESS_UP_ITEM = "dressup_item";
    public const string KEYWORD_DECORATE_ITEM = "decorate_item";
    public const string KEYWORD_DRAWING_COLOR = "drawing_color";
    public const string KEYWORD_DRAWING_ITEM = "drawing_item";
    public const string KEYWORD_MAIN_MAP_PANEL = "main_map_panel";
    public const string KEYWORD_MAP_PANEL = "map_panel";
    public const string KEYWORD_START_PANEL = "start_panel";
    public const string KEYWORD_PURCHASE_LIVE = "purchase_live";
    public const string KEYWORD_INCREASE_STATUS = "increase_status";
    public const string KEYWORD_DRAG_ITEM = "drag_and_drop_item";
    public const string KEYWORD_REWARD_COINS = "reward_coins";
    public const string KEYWORD_DOUBLE_COINS = "double_coins";
    public const string KEYWORD_TOOL_UNLOCK = "tool_unlock";
    public const string KEYWORD_NOT_ENOUGH_COINS = "not_enough_coins";
    public const string KEYWORD_TIMED_GIFT = "timed_gift";
    public const string KEYWORD_CUSTOM_MORE_APPS = "custom_more_apps";
    public const string KEYWORD_WATCH_AD_BUTTON = "watch_ad_button";
    public const string KEYWORD_BRANCH_START_END = "branch_start_end";

    /// <summary>Placements that interrupt play and obey the forced-ad timers.</summary>
    public static readonly string[] forced_locations = [KEYWORD_START, KEYWORD_BETWEEN_SCENES, KEYWORD_BRANCH_END, KEYWORD_BRANCH_START_END];

    /// <summary>
    /// Placements that CanShowAd still allows when the bundle postfix is the full one; others are
    /// refused there.
    /// </summary>
    public static readonly string[] soft_locations = [KEYWORD_START_PANEL, KEYWORD_MAIN_MAP_PANEL, KEYWORD_MAP_PANEL, KEYWORD_MOVIE_THEATER];

    /// <summary>
    /// Holds each keyword constant above and is kept by hand, so a new keyword has to be added here
    /// as well.
    /// </summary>
    public static readonly string[] all_locations =
    [
        KEYWORD_START, KEYWORD_BETWEEN_SCENES, KEYWORD_MOVIE_THEATER, KEYWORD_SCENE_BANNER, KEYWORD_BRANCH_END,
        KEYWORD_PURCHASE_BRANCH, KEYWORD_PURCHASE_UNLOCK_ALL, KEYWORD_PURCHASE_TIME_LIMIT, KEYWORD_DRESS_UP_ITEM,
        KEYWORD_DECORATE_ITEM, KEYWORD_DRAWING_COLOR, KEYWORD_DRAWING_ITEM, KEYWORD_MAIN_MAP_PANEL, KEYWORD_MAP_PANEL,
        KEYWORD_START_PANEL, KEYWORD_PURCHASE_LIVE, KEYWORD_INCREASE_STATUS, KEYWORD_DRAG_ITEM, KEYWORD_REWARD_COINS,
        KEYWORD_DOUBLE_COINS, KEYWORD_TOOL_UNLOCK, KEYWORD_NOT_ENOUGH_COINS, KEYWORD_TIMED_GIFT, KEYWORD_CUSTOM_MORE_APPS,
        KEYWORD_WATCH_AD_BUTTON, KEYWORD_BRANCH_START_END,
    ];

    public string keyword = string.Empty;
    public int location_id;
    public int campaign_id;
    public int ad_id;
    /// <summary>
    /// Weight in the random pick among candidates, relative to their sum: 30 beside 70 wins about
    /// three draws in ten.
    /// </summary>
    public double fill_rate;
    /// <summary>
    /// Lower numbers are sorted first in AdServices.SelectLocations.
    /// </summary>
    public int priority;
    /// <summary>
    /// Starts as an empty ad so that readers need no null check; BuildLocations replaces it with
    /// the shared instance, so a state change shows in each placement using that ad.
    /// </summary>
    public AdData ad = new();

    /// <summary>
    /// Null or an unknown keyword gives false, because IndexOf then returns -1.
    /// </summary>
    public static bool IsLocationForced(string? keyword) => Array.IndexOf(forced_locations, keyword) >= 0;

    public static bool IsLocationSoft(string? keyword) => Array.IndexOf(soft_locations, keyword) >= 0;
}
