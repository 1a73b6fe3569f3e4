namespace SceneData.Content;

/// <summary>
/// The publisher configuration packed with the game, used when neither server answers and
/// nothing is cached: the publisher's own network with an interstitial between scenes and a
/// rewarded video for the reward windows.
/// </summary>
public static class AppConfigPack
{
    public const string Text = """
        {"info":{"bundle_id":"com.pethouse.game","title":"Pet House","updated":"2026-12-01","updated_readable":"1 December 2026","production_app_id":"0","app_version":"1.0.0","platform":"android","country":""},
        "ads":[
          {"keyword":"between_scenes","location_id":2,"ad":[{"campaign_id":1,"ad_id":11,"ad_network_id":17,"fill_rate":100,"priority":1,"enabled":true,"key":"pethouse_interstitial","key_no_comp":"pethouse_interstitial","type":"interstitial"}]},
          {"keyword":"reward_coins","location_id":19,"ad":[{"campaign_id":1,"ad_id":12,"ad_network_id":17,"fill_rate":100,"priority":1,"enabled":true,"key":"pethouse_rewarded","key_no_comp":"pethouse_rewarded","type":"video"}]}
        ],
        "settings":{"ads_enabled":true,"ad_tracker_enabled":false,"ad_tracker_link":"","first_ad_delay":30,"next_ad_delay":90,"forced_video_ad_interval":600,
          "omrik_auto_interstitial_pre_cache":true,"omrik_auto_rewarded_video_pre_cache":true,"omrik_interstitial_pre_cache_limit":1,"omrik_rewarded_video_pre_cache_limit":1,"omrik_closable_video_enabled":true,
          "ad_priorities":[],"ga_track_amount":1},
        "ad_networks":[{"ad_network_id":17,"keyword":"quoxabee","title":"QuoxaBee","settings":{"enabled":true,"allow_no_comp":true}}]}
        """;
}
