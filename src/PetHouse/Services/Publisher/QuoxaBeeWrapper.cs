/*
 * Connects the mediation's ad objects to the QuoxaAds bridge. Init sends the settings, starts the
 * SDK, subscribes to its events and only then enables the service. LoadAd and ShowAd choose a
 * bridge command by ad type and return without waiting; the outcome comes later through the event
 * handlers. For full-screen ads, Opened sets `completed`, a video's completed event may raise it,
 * and Closed reports it as the result. Panels stay outside that cycle and touch neither the flag
 * nor the service state.
 */
using Engine.Logging;
using Quoxabee;

namespace PetHouse.Services.Publisher;

/// <summary>
/// The mediation's service for the publisher's own network: hands the configuration's SDK
/// settings to the native bridge, loads and shows by ad type, and turns the SDK's answers into
/// ad states, results and statistics.
/// </summary>
public sealed class QuoxaBeeWrapper : AdService
{
    /// <summary>
    /// Result of the ad now on screen, to be reported when it closes. Interstitials and both video
    /// types share this one flag, so it fits only one full-screen ad at a time.
    /// </summary>
    public bool completed;

    private QuoxaAds? bridge;

    public QuoxaBeeWrapper() => service_id = SERVICE_QUOXABEE;

    public override void Init()
    {
        // Reads the field and not the Instance property, so nothing is created here: the bridge
        // object has to exist before Init. Without it the service is not enabled, and LoadAd and
        // ShowAd return false.
        bridge = QuoxaAds.instance;
        if (bridge == null)
        {
            Log.Warning("QuoxaBeeWrapper: the ad bridge object does not exist; the network stays off");
            return;
        }

        // Comes before the settings, because the Android bridge drops them until it has its native
        // bridge and activity.
        bridge.InitNativeBridge();
        // With no configuration loaded, a default settings object is used, so each setting below
        // is still sent. The values are read once here; a later change of AppConfig.settings does
        // not reach the SDK through this class.
        AppConfigSettings s = AppConfig.settings ?? new AppConfigSettings();
        bridge.SetDebugMode(s.omrik_debug_mode);
        bridge.SetInstallTrackingUrl(s.omrik_install_tracking_url);
        bridge.ConnectionSpeedLimit(s.omrik_connection_speed_limit);
        bridge.AutoCacheInterstitial(s.omrik_auto_interstitial_pre_cache);
        bridge.AutoCacheInterstitialVideo(s.omrik_auto_interstitial_video_pre_cache);
        bridge.AutoCacheRewardedVideo(s.omrik_auto_rewarded_video_pre_cache);
        bridge.InterstitialCacheLimit(s.omrik_interstitial_pre_cache_limit);
        bridge.InterstitialVideoCacheLimit(s.omrik_interstitial_video_pre_cache_limit);
        bridge.RewardedVideoCacheLimit(s.omrik_rewarded_video_pre_cache_limit);
        bridge.AutoCacheDelaySuccess(s.omrik_precache_timeout_success);
        bridge.AutoCacheDelayIdle(s.omrik_precache_timeout_idle);
        bridge.AutoCacheDelayFailed(s.omrik_precache_timeout_failed);
        bridge.AutoCachePanel(s.omrik_auto_panel_pre_cache);
        bridge.PanelCacheLimit(s.omrik_panel_pre_cache_limit);
        bridge.SetCloseableVideo(s.omrik_closable_video_enabled);
        bridge.InterstitialVideoDuration(s.omrik_interstitial_video_duration);
        bridge.SetCampaignCappingState(s.omrik_capping_campaign_capping_enabled);
        bridge.SetCreativeCappingState(s.omrik_capping_creative_capping_enabled);
        bridge.SetGameCappingState(s.omrik_capping_game_capping_enabled);
        bridge.SetCampaignInRowCappingState(s.omrik_capping_campaigns_in_a_row_capping_enabled);
        bridge.SetCreativeInRowCappingState(s.omrik_capping_creative_in_a_row_capping_enabled);
        bridge.SetGameInRowCappingState(s.omrik_capping_game_in_a_row_capping_enabled);
        bridge.SetCampaignMaxLoadsCappingState(s.omrik_capping_max_campaigns_per_session_capping_enabled);
        bridge.SetCreativeMaxLoadsCappingState(s.omrik_capping_max_creatives_per_session_capping_enabled);
        bridge.SetGameMaxLoadsCappingState(s.omrik_capping_max_game_per_session_capping_enabled);
        bridge.SetCampaignsCappedByAdType(s.omrik_capping_campaigns_capped_by_ad_type);
        bridge.SetCreativeCappedByAdType(s.omrik_capping_creatives_capped_by_ad_type);
        bridge.SetGamesCappedByAdType(s.omrik_capping_games_by_ad_type);
        bridge.SetCampaignsInRowLimit(s.omrik_capping_limit_campaigns_in_a_row);
        bridge.SetCreativeInRowLimit(s.omrik_capping_limit_creatives_in_a_row);
        bridge.SetGameInRowLimit(s.omrik_capping_limit_games_in_row);
        bridge.SetCappingPerCampaign(s.omrik_capping_by_campaign_limit);
        bridge.SetCappingPerCreative(s.omrik_capping_by_creative_limit);
        bridge.SetCappingPerGame(s.omrik_capping_by_game_limit);
        // Opens the gate for load, show and hide commands, which QuoxaAds drops before this call.
        bridge.Init();
        // Adds the handlers without removing earlier ones, so Init should run once per wrapper; a
        // second run would handle each answer twice and double the statistics.
        Subscribe();
        if (SavedData.first_run)
        {
            bridge.TrackInstall();
        }

        // Set last, so the service counts as enabled only when the bridge is configured and the
        // handlers are in place.
        state = STATE_ENABLED;
    }

    public override bool LoadAd(AdData ad, AdPreferences? preferences)
    {
        // Only an empty ad is accepted, which keeps an ad that is already loading or loaded from
        // being requested again.
        if (ad.state != AdData.STATE_EMPTY || bridge == null)
        {
            return false;
        }

        // Picks the command without calling it, so an unknown type can be refused before the ad is
        // marked. TYPE_VIDEO stands for the rewarded video.
        Action? load = ad.type switch
        {
            AdData.TYPE_INTERSTITIAL => bridge.LoadInterstitial,
            AdData.TYPE_INTERSTITIAL_VIDEO => bridge.LoadInterstitialVideo,
            AdData.TYPE_VIDEO => bridge.LoadRewardedVideo,
            AdData.TYPE_PANEL => bridge.LoadPanel,
            _ => null,
        };
        if (load is null)
        {
            return false;
        }

        // Marked before the command goes out, because NoFill looks only at ads in the loading
        // state and the answer must find this one there.
        ad.SetStartedLoading();
        load();
        // True means that the load was asked for, not that an ad is ready; that comes with the
        // Loaded or NoFill event.
        return true;
    }

    public override bool ShowAd(AdData ad)
    {
        if (bridge == null)
        {
            return false;
        }

        // Panels are left out on purpose of this switch's result: they fall to null and are
        // handled at the end.
        Action? show = ad.type switch
        {
            AdData.TYPE_INTERSTITIAL => bridge.ShowInterstitial,
            AdData.TYPE_INTERSTITIAL_VIDEO => bridge.ShowInterstitialVideo,
            AdData.TYPE_VIDEO => bridge.ShowRewardedVideo,
            _ => null,
        };
        if (show is not null)
        {
            // Showing uses the ad up. Emptying it lets LoadAd, which takes only empty ads, fill it
            // again.
            ad.SetEmpty();
            // Both states are changed before the command, so an answer that arrives during the
            // call already finds them updated.
            state = STATE_SHOWING_AD;
            show();
            return true;
        }

        // A panel does not occupy the service: neither the ad nor the service state changes, and
        // the method returns false although the show command was sent. A caller cannot read false
        // as "nothing was shown" for this type.
        if (ad.type == AdData.TYPE_PANEL)
        {
            bridge.ShowPanel(true);
        }

        return false;
    }

    /// <summary>
    /// The bridge drops this too when Init has not been called yet.
    /// </summary>
    public override void HidePanelAd(bool show_animation) => bridge?.HidePanel(show_animation);

    private void Subscribe()
    {
        QuoxaAds.OnInterstitialLoaded += OnInterstitialLoaded;
        QuoxaAds.OnInterstitialOpened += OnInterstitialOpened;
        QuoxaAds.OnInterstitialClicked += OnInterstitialClicked;
        QuoxaAds.OnInterstitialClosed += OnInterstitialClosed;
        QuoxaAds.OnInterstitialNoFill += OnInterstitialNoFill;
        QuoxaAds.OnInterstitialError += OnInterstitialError;
        QuoxaAds.OnInterstitialVideoLoaded += OnInterstitialVideoLoaded;
        QuoxaAds.OnInterstitialVideoOpened += OnInterstitialVideoOpened;
        QuoxaAds.OnInterstitialVideoClosed += OnInterstitialVideoClosed;
        QuoxaAds.OnInterstitialVideoCompleted += OnInterstitialVideoCompleted;
        QuoxaAds.OnInterstitialVideoClicked += OnInterstitialVideoClicked;
        QuoxaAds.OnInterstitialVideoNoFill += OnInterstitialVideoNoFill;
        QuoxaAds.OnInterstitialVideoError += OnInterstitialVideoError;
        QuoxaAds.OnRewardedVideoLoaded += OnRewardedVideoLoaded;
        QuoxaAds.OnRewardedVideoOpened += OnRewardedVideoOpened;
        QuoxaAds.OnRewardedVideoClosed += OnRewardedVideoClosed;
        QuoxaAds.OnRewardedVideoCompleted += OnRewardedVideoCompleted;
        QuoxaAds.OnRewardedVideoClicked += OnRewardedVideoClicked;
        QuoxaAds.OnRewardedVideoNoFill += OnRewardedVideoNoFill;
        QuoxaAds.OnRewardedVideoError += OnRewardedVideoError;
        QuoxaAds.OnPanelLoaded += OnPanelLoaded;
        QuoxaAds.OnPanelShow += OnPanelShow;
        QuoxaAds.OnPanelClick += OnPanelClick;
        QuoxaAds.OnPanelNoFill += OnPanelNoFill;
        QuoxaAds.OnPanelError += OnPanelError;
    }

    /// <summary>
    /// The handlers ignore the event object: the ad type is fixed by which handler is called, and
    /// the SDK's text is not used.
    /// </summary>
    public void OnInterstitialLoaded(QuoxaAdsEvent e) => Loaded(AdData.TYPE_INTERSTITIAL);

    /// <summary>
    /// A plain interstitial has no completed event, so opening it already counts as completion and
    /// Closed will report true.
    /// </summary>
    public void OnInterstitialOpened(QuoxaAdsEvent e) => Opened(AdData.TYPE_INTERSTITIAL, completesAtOnce: true);

    public void OnInterstitialClicked(QuoxaAdsEvent e) => TrackEvent(EVENT_CLICK, location_showing, AdData.TYPE_INTERSTITIAL);

    public void OnInterstitialClosed(QuoxaAdsEvent e) => Closed(AdData.TYPE_INTERSTITIAL);

    public void OnInterstitialNoFill(QuoxaAdsEvent e) => NoFill(AdData.TYPE_INTERSTITIAL);

    /// <summary>
    /// Reports failure directly, without reading or changing `completed` and without a statistics
    /// event.
    /// </summary>
    public void OnInterstitialError(QuoxaAdsEvent e) => AdCompleted(false);

    public void OnInterstitialVideoLoaded(QuoxaAdsEvent e) => Loaded(AdData.TYPE_INTERSTITIAL_VIDEO);

    /// <summary>
    /// A video starts as not completed and needs its completed event. Opened, completed, closed
    /// ends in AdCompleted(true); opened and closed without it ends in AdCompleted(false).
    /// </summary>
    public void OnInterstitialVideoOpened(QuoxaAdsEvent e) => Opened(AdData.TYPE_INTERSTITIAL_VIDEO, completesAtOnce: false);

    public void OnInterstitialVideoClosed(QuoxaAdsEvent e) => Closed(AdData.TYPE_INTERSTITIAL_VIDEO);

    public void OnInterstitialVideoCompleted(QuoxaAdsEvent e) => completed = true;

    public void OnInterstitialVideoClicked(QuoxaAdsEvent e) => TrackEvent(EVENT_CLICK, location_showing, AdData.TYPE_INTERSTITIAL_VIDEO);

    public void OnInterstitialVideoNoFill(QuoxaAdsEvent e) => NoFill(AdData.TYPE_INTERSTITIAL_VIDEO);

    public void OnInterstitialVideoError(QuoxaAdsEvent e) => AdCompleted(false);

    public void OnRewardedVideoLoaded(QuoxaAdsEvent e) => Loaded(AdData.TYPE_VIDEO);

    public void OnRewardedVideoOpened(QuoxaAdsEvent e) => Opened(AdData.TYPE_VIDEO, completesAtOnce: false);

    public void OnRewardedVideoClosed(QuoxaAdsEvent e) => Closed(AdData.TYPE_VIDEO);

    /// <summary>
    /// Only notes the result; the mediation hears of it when the video closes.
    /// </summary>
    public void OnRewardedVideoCompleted(QuoxaAdsEvent e) => completed = true;

    public void OnRewardedVideoClicked(QuoxaAdsEvent e) => TrackEvent(EVENT_CLICK, location_showing, AdData.TYPE_VIDEO);

    public void OnRewardedVideoNoFill(QuoxaAdsEvent e) => NoFill(AdData.TYPE_VIDEO);

    public void OnRewardedVideoError(QuoxaAdsEvent e) => AdCompleted(false);

    public void OnPanelLoaded(QuoxaAdsEvent e) => Loaded(AdData.TYPE_PANEL);

    /// <summary>
    /// Only counts the showing. It does not go through Opened, which would mark a full-screen ad as
    /// started and overwrite `completed`.
    /// </summary>
    public void OnPanelShow(QuoxaAdsEvent e) => TrackEvent(EVENT_SHOW, location_showing, AdData.TYPE_PANEL);

    public void OnPanelClick(QuoxaAdsEvent e) => TrackEvent(EVENT_CLICK, location_showing, AdData.TYPE_PANEL);

    public void OnPanelNoFill(QuoxaAdsEvent e) => NoFill(AdData.TYPE_PANEL);

    public void OnPanelError(QuoxaAdsEvent e)
    {
    }

    // Without this a network that had nothing once would never be asked again for the run.
    private void NoFill(string type)
    {
        // The answer names no particular ad, so all ads of the type that are still loading fail
        // together; loaded ones of the same type keep their state.
        foreach (AdData ad in ads)
        {
            if (ad.type == type && ad.state == AdData.STATE_LOADING)
            {
                ad.SetFailedToLoad();
            }
        }
    }

    private void Loaded(string type)
    {
        SetAdLoaded(null, type);
        TrackEvent(EVENT_LOADED, location_showing, type);
    }

    private void Opened(string type, bool completesAtOnce)
    {
        AdStarted();
        // Overwrites what the previous ad left behind. Without this, a video closed early after a
        // finished one would still be reported as completed.
        completed = completesAtOnce;
        TrackEvent(EVENT_SHOW, location_showing, type);
    }

    private void Closed(string type)
    {
        // Relies on Opened having set the flag for this ad, and on the completed event, if there
        // is one, arriving before the close.
        AdCompleted(completed);
        TrackEvent(EVENT_FINISHED, location_showing, type);
    }
}
