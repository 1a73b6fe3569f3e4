/*
 * Runs ads as a state machine that Update advances once per call. Init reads the saved privacy
 * answers, then Update waits for the configuration, and if asked for the privacy answers, before
 * ReadAppConfig creates the networks and links placements to ads. While enabled, Update keeps
 * asking networks to load, and ShowAd picks a loaded candidate, starts the pauses and moves to the
 * showing state. Update leaves that state when the network does, then calls the caller's callback.
 * WaitForPrivacySettings must come before Init, since it works only from the disabled state.
 */
using System.Globalization;
using Engine.Audio;
using Engine.Core;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;
using Engine.Timing;
using Quoxabee;

namespace PetHouse.Services.Publisher;

/// <summary>
/// The publisher's ad mediation: which configured placement and network serve an ad at a place in
/// the game, keeping every ad preloaded, the pauses between forced ads, the child-privacy flags,
/// the game's sound muted while an ad is on screen, and the ad statistics.
/// </summary>
public static class AdServices
{
    public const int STATE_DISABLED = 0;
    public const int STATE_LOADING_CONFIG = 1;
    public const int STATE_WAITING_FOR_PRIVACY_SETTINGS = 2;
    public const int STATE_ENABLED = 3;
    public const int STATE_SHOWING_AD = 4;

    public const string KEY_AGE_OVER_LIMIT = "age_over_kids_protection_limit";
    public const string KEY_CONSENT = "gave_consent_to_collect_data";
    public const string KEY_AGE = "age_privacy";
    public const string KEY_PRIVACY_COLLECTED = "privacy_settings_collected";

    /// <summary>Result of an ad that was shown: true when it counted as completed.</summary>
    public delegate void OnAdFinished(bool completed);

    public static int state;
    /// <summary>
    /// One entry per distinct network, key and type that has a service; this is the list Update
    /// preloads from.
    /// </summary>
    public static List<AdData> unique_ads = new();
    public static List<AdService> ad_services = new();
    /// <summary>
    /// Null until BuildLocations has run, which the hide methods and the log take as nothing to do.
    /// </summary>
    public static List<AdLocation>? ad_locations;
    /// <summary>
    /// For each ad type, network ids still waiting for a preferred turn; SelectLocations uses them
    /// up.
    /// </summary>
    public static Dictionary<string, List<int>> ad_priorities = new();
    public static AdService? active_service;
    public static AdPreferences? ad_load_preferences;
    /// <summary>
    /// Seconds left before a forced ad may show; it runs on below zero, and below zero means
    /// allowed.
    /// </summary>
    public static double forced_ads_timeout;
    public static double forced_location_branch_end_timeout;
    public static int next_ad_delay = 90;
    public static int forced_location_delay = 600;
    public static bool ad_completed;
    public static bool muted;
    public static bool allow_to_change_privacy_settings;
    public static bool ad_services_initialized;
    public static bool is_privacy_settings_collected;
    public static OnAdFinished? m_onAdFinishedCallback;

    private static bool ageOverLimit;
    private static bool consent;
    private static int userAge = 1;
    /// <summary>
    /// Only sources this class muted itself, so that unmuting leaves the game's own muted sources
    /// alone.
    /// </summary>
    private static readonly List<AudioSource> mutedByUs = new();

    /// <summary>
    /// The registered action puts each static field back to its starting value, so a new field
    /// needs a line here too or its value outlives the reset.
    /// </summary>
    static AdServices() => StaticState.Register(static () =>
    {
        state = STATE_DISABLED;
        unique_ads = new();
        ad_services = new();
        ad_locations = null;
        ad_priorities = new();
        active_service = null;
        ad_load_preferences = null;
        forced_ads_timeout = 0;
        forced_location_branch_end_timeout = 0;
        next_ad_delay = 90;
        forced_location_delay = 600;
        ad_completed = false;
        muted = false;
        allow_to_change_privacy_settings = false;
        ad_services_initialized = false;
        is_privacy_settings_collected = false;
        m_onAdFinishedCallback = null;
        ageOverLimit = false;
        consent = false;
        userAge = 1;
        mutedByUs.Clear();
        Random = static () => System.Random.Shared.Next(0, 65535);
        Services = DefaultServices();
    });

    /// <summary>
    /// Writes the live value only; SetAgeOverKidsProtectionLimit adds the permission check, the
    /// configuration override and the save.
    /// </summary>
    public static bool age_over_kids_protection_limit
    {
        get => ageOverLimit;
        set => ageOverLimit = value;
    }

    public static bool consent_to_collect_data
    {
        get => consent;
        set => consent = value;
    }

    public static int user_age
    {
        get => userAge;
        set => userAge = value;
    }

    /// <summary>The draw of the weighted pick, 0 to 65534; tests fix it.</summary>
    public static Func<int> Random { get; set; } = static () => System.Random.Shared.Next(0, 65535);

    /// <summary>Network classes by their full name; the mediation creates only what is listed here.</summary>
    public static Dictionary<string, Func<AdService>> Services { get; set; } = DefaultServices();

    /// <summary>
    /// Builds a new dictionary per call, so entries added to Services are gone after a reset. Only
    /// network id 17 resolves by default: its part "QuoxaBee" gives "Quoxabee.QuoxaBeeWrapper".
    /// </summary>
    private static Dictionary<string, Func<AdService>> DefaultServices() => new(StringComparer.Ordinal)
    {
        ["Quoxabee.QuoxaBeeWrapper"] = static () => new QuoxaBeeWrapper(),
    };

    public static void Init()
    {
        forced_ads_timeout = 0;
        forced_location_branch_end_timeout = 0;
        next_ad_delay = 90;
        forced_location_delay = 600;
        muted = false;
        ReadPrivacySettings();
        // Keeps the waiting state set by an earlier WaitForPrivacySettings; overwriting it would
        // load the networks before the user has answered.
        if (state != STATE_WAITING_FOR_PRIVACY_SETTINGS)
        {
            state = STATE_LOADING_CONFIG;
        }
    }

    public static void WaitForPrivacySettings()
    {
        // Refused once Init has moved the state on or the networks have been set up, because the
        // answers would come too late to influence that setup.
        if (ad_services_initialized || state != STATE_DISABLED)
        {
            Log.Warning("AdServices.WaitForPrivacySettings: Failed to initialize.");
            return;
        }

        // Without this flag the privacy setters and PrivacySettingsCollected return without
        // changing or saving anything.
        allow_to_change_privacy_settings = true;
        state = STATE_WAITING_FOR_PRIVACY_SETTINGS;
        Log.Info("AdServices.WaitForPrivacySettings: Initialized successfully!");
    }

    public static void Update()
    {
        double dt = Time.UnscaledDeltaTime;
        // Both pauses run down in every state, also while an ad is on screen.
        forced_ads_timeout -= dt;
        forced_location_branch_end_timeout -= dt;
        // Runs before the state switch, so sound stays muted through the finish callback and
        // returns on the next Update. If the callback starts another ad, the sound simply stays
        // muted.
        HandleAudio();
        if (state is STATE_WAITING_FOR_PRIVACY_SETTINGS or STATE_ENABLED or STATE_SHOWING_AD)
        {
            // Loops over a copy, so a network may change the list during its own Update.
            foreach (AdService service in ad_services.ToArray())
            {
                service.Update();
            }
        }

        switch (state)
        {
            case STATE_LOADING_CONFIG:
                if (AppConfig.state == AppConfig.STATE_LOADED)
                {
                    ReadAppConfig();
                }

                break;
            case STATE_WAITING_FOR_PRIVACY_SETTINGS:
                // The collected flag may come from the save store, so a player who answered in an
                // earlier run waits only for the configuration.
                if (AppConfig.state == AppConfig.STATE_LOADED && is_privacy_settings_collected)
                {
                    ReadAppConfig();
                }

                break;
            case STATE_ENABLED:
                foreach (AdData ad in unique_ads.ToArray())
                {
                    // A new ad starts at 0, so it is requested on the first enabled Update. After
                    // SetStartedLoading the next request comes about 10 seconds later, and without
                    // that call the request repeats on each Update.
                    ad.preload_timeout -= dt;
                    if (ad.preload_timeout <= 0)
                    {
                        ad.ad_service?.LoadAd(ad, ad_load_preferences);
                    }
                }

                break;
            case STATE_SHOWING_AD:
                // The ad lasts as long as its network says so; any other network state, or no
                // active service, ends it.
                if (active_service is { state: AdService.STATE_SHOWING_AD })
                {
                    break;
                }

                ad_completed = active_service?.ad_completed ?? false;
                active_service = null;
                // The callback is taken out and the state set back to enabled before the call, so
                // the handler can call ShowAd and register its own callback without it being wiped
                // afterwards.
                OnAdFinished? callback = m_onAdFinishedCallback;
                m_onAdFinishedCallback = null;
                state = STATE_ENABLED;
                // An exception from the caller's handler is logged and goes no further, so it
                // cannot break the Update loop.
                try
                {
                    callback?.Invoke(ad_completed);
                }
                catch (Exception e)
                {
                    Log.Error("AdServices: the ad's finish handler failed: " + e.Message);
                }

                break;
        }
    }

    /// <summary>
    /// Checks in turn the mediation state, the pauses for forced placements, the limit of the full
    /// bundle to soft placements, and last whether a loaded ad of an enabled network exists.
    /// </summary>
    public static bool CanShowAd(string keyword)
    {
        if (state != STATE_ENABLED)
        {
            return false;
        }

        if (AdLocation.IsLocationForced(keyword) && !CanShowForecedAd(keyword))
        {
            return false;
        }

        if (AppConfig.bundle_id_postfix == AppConfig.BUNDLE_ID_POSTFIX_FULL && !AdLocation.IsLocationSoft(keyword))
        {
            return false;
        }

        return Candidates(keyword).Any();
    }

    public static bool CanShowForecedAd(string keyword)
    {
        if (!AdLocation.IsLocationForced(keyword))
        {
            return false;
        }

        // The branch-end placement needs both pauses to have run out, other forced ones only the
        // general pause. The test is strict, so exactly 0 still blocks until an Update takes it
        // lower.
        return keyword == AdLocation.KEYWORD_BRANCH_END
            ? forced_location_branch_end_timeout < 0 && forced_ads_timeout < 0
            : forced_ads_timeout < 0;
    }

    /// <summary>
    /// Returns the candidates in the order ShowAd should try them: sorted by priority, then a
    /// weighted pick moved to the front, then a preferred network, if one is waiting, moved ahead
    /// of that. The calls have a side effect, since a preferred turn is used up.
    /// </summary>
    public static List<AdLocation> SelectLocations(string keyword)
    {
        List<AdLocation> list = Candidates(keyword).ToList();
        if (list.Count <= 1)
        {
            return list;
        }

        bool swapped;
        do
        {
            swapped = false;
            for (int i = 0; i + 1 < list.Count; i++)
            {
                // Swaps only on strictly greater, so equal priorities keep their configured order
                // and the loop is sure to end.
                if (list[i].priority > list[i + 1].priority)
                {
                    (list[i], list[i + 1]) = (list[i + 1], list[i]);
                    swapped = true;
                }
            }
        }
        while (swapped);

        double total = list.Sum(l => l.fill_rate);
        // Scales the draw to at least 0 and below the total. With fill rates 30 and 70, a draw of
        // 32768 gives 50; the running sum is 30, then 100, so the second is picked.
        double r = Random() / 65536.0 * total;
        double running = 0;
        for (int i = 0; i < list.Count; i++)
        {
            running += list[i].fill_rate;
            if (running >= r)
            {
                // The pick trades places with the first entry, and the others stay as fallbacks if
                // its network declines to show.
                if (i != 0)
                {
                    (list[0], list[i]) = (list[i], list[0]);
                }

                break;
            }
        }

        // Looks up the type of the ad picked above, but the search below covers all candidates,
        // whatever their type.
        if (ad_priorities.TryGetValue(list[0].ad.type, out List<int>? preferred))
        {
            for (int p = 0; p < preferred.Count; p++)
            {
                int index = list.FindIndex(l => l.ad.ad_network_id == preferred[p]);
                if (index < 0)
                {
                    continue;
                }

                // Each listed network gets one turn. With 17 and 5 waiting and both available, 17
                // goes first now and 5 on the next call; after that the weighted pick decides
                // alone. The turn is spent even if the ad then fails to show.
                preferred.RemoveAt(p);
                if (index != 0)
                {
                    (list[0], list[index]) = (list[index], list[0]);
                }

                break;
            }
        }

        return list;
    }

    /// <summary>
    /// Returns false, without keeping the callback, when nothing could be shown; true means the
    /// callback will be called from a later Update.
    /// </summary>
    public static bool ShowAd(string keyword, OnAdFinished? callback)
    {
        if (state != STATE_ENABLED || !CanShowAd(keyword))
        {
            return false;
        }

        AdLocation? shown = null;
        foreach (AdLocation candidate in SelectLocations(keyword))
        {
            // Tries candidates in order until a network accepts; a missing service counts as a
            // refusal.
            if (candidate.ad.ad_service?.ShowAd(candidate.ad) == true)
            {
                shown = candidate;
                break;
            }
        }

        if (shown is null)
        {
            return false;
        }

        AdService service = shown.ad.ad_service!;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"AdServices.ShowAd, service: {service.service_id}, no_comp: {ageOverLimit}, data: {consent}"));
        active_service = service;
        service.location_showing = shown;
        // Any shown ad restarts the general pause, so an ad the player asked for also holds back
        // the next forced one.
        ResetForcedAdTimeout();
        if (keyword == AdLocation.KEYWORD_BRANCH_END)
        {
            ResetForcedLocationBranchEndTimeout();
        }

        m_onAdFinishedCallback = callback;
        state = STATE_SHOWING_AD;
        return true;
    }

    public static void HidePanelAd(bool show_animation)
    {
        if (ad_locations is null)
        {
            return;
        }

        foreach (AdService service in ad_services)
        {
            service.HidePanelAd(show_animation);
        }
    }

    public static void HideBannerAd()
    {
        if (ad_locations is null)
        {
            return;
        }

        foreach (AdService service in ad_services)
        {
            service.HideBannerAd();
        }
    }

    public static void SetAdLoadPreferences(AdPreferences preferences) => ad_load_preferences = preferences;

    public static void SetAgeOverKidsProtectionLimit(bool value)
    {
        if (!allow_to_change_privacy_settings)
        {
            return;
        }

        // Both override flags must be set for the configuration to win. The live value then stays
        // as it is, but the answer is still saved.
        if (!(AppConfig.settings is { override_privacy_comp: true, override_age_settings: true }))
        {
            ageOverLimit = value;
        }

        SaveAgeOverKidsProtectionLimit(value);
    }

    public static void SetDataCollectionConsent(bool value)
    {
        if (!allow_to_change_privacy_settings)
        {
            return;
        }

        if (!(AppConfig.settings is { override_privacy_comp: true, override_data_settings: true }))
        {
            consent = value;
        }

        SaveDataCollectionConsent(value);
    }

    public static void SetUserAge(int value)
    {
        if (!allow_to_change_privacy_settings)
        {
            return;
        }

        if (!(AppConfig.settings is { override_privacy_comp: true, override_age_settings: true }))
        {
            userAge = value;
        }

        SaveUserAge(value);
    }

    public static void PrivacySettingsCollected()
    {
        if (!allow_to_change_privacy_settings)
        {
            return;
        }

        // Lets Update leave the waiting state once the configuration is loaded, so call it after
        // the individual answers have been set.
        is_privacy_settings_collected = true;
        SavePrivacySettingsCollected();
    }

    public static void SaveAgeOverKidsProtectionLimit(bool value) => SaveInt(KEY_AGE_OVER_LIMIT, value ? 1 : 0);

    public static void SaveDataCollectionConsent(bool value) => SaveInt(KEY_CONSENT, value ? 1 : 0);

    public static void SaveUserAge(int value) => SaveInt(KEY_AGE, value);

    public static void SavePrivacySettingsCollected() => SaveInt(KEY_PRIVACY_COLLECTED, 1);

    /// <summary>
    /// A key that was never saved leaves the current value alone instead of resetting it. For the
    /// yes or no settings, a saved number above 0 means yes.
    /// </summary>
    public static void ReadPrivacySettings()
    {
        if (SavedData.HasKey(KEY_AGE_OVER_LIMIT))
        {
            ageOverLimit = ReadInt(KEY_AGE_OVER_LIMIT, 0) > 0;
        }

        if (SavedData.HasKey(KEY_CONSENT))
        {
            consent = ReadInt(KEY_CONSENT, 0) > 0;
        }

        if (SavedData.HasKey(KEY_AGE))
        {
            userAge = ReadInt(KEY_AGE, 1);
        }

        if (SavedData.HasKey(KEY_PRIVACY_COLLECTED))
        {
            is_privacy_settings_collected = ReadInt(KEY_PRIVACY_COLLECTED, 0) > 0;
        }
    }

    public static void ReadAppConfig()
    {
        // Set before anything can return early, so WaitForPrivacySettings is refused from here on
        // even when ads turn out to be disabled.
        ad_services_initialized = true;
        AppConfigSettings config = AppConfig.settings ?? new AppConfigSettings();
        // The overrides replace the live values only; the saved answers are not rewritten in this
        // block.
        if (config.override_privacy_comp)
        {
            if (config.override_age_settings)
            {
                ageOverLimit = false;
                userAge = 1;
            }

            if (config.override_data_settings)
            {
                consent = false;
            }
        }

        // Consent counts only together with the over-limit flag, so it is withdrawn otherwise. The
        // live value is cleared directly because the setter does nothing when changes are not
        // allowed; when they are, the setter also saves the withdrawal.
        if (!ageOverLimit && consent)
        {
            consent = false;
            SetDataCollectionConsent(false);
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Initializing AdServices with age over {ageOverLimit}, age {userAge}, data {consent}"));
        if (!config.ads_enabled)
        {
            state = STATE_DISABLED;
            return;
        }

        ad_priorities = new Dictionary<string, List<int>>(StringComparer.Ordinal);
        foreach (AppConfigAdPriorities entry in config.ad_priorities ?? [])
        {
            // A type listed twice keeps its last entry.
            ad_priorities[entry.type ?? string.Empty] = entry.ad_networks ?? new List<int>();
        }

        // No networks are created in the editor, so with none already present BuildLocations drops
        // the ads and the state ends as disabled.
        if (!Application.IsEditor)
        {
            CreateServices();
        }

        // Must follow CreateServices, because ads whose network has no service are removed.
        BuildLocations();
        forced_ads_timeout = config.first_ad_delay;
        next_ad_delay = config.next_ad_delay;
        forced_location_delay = config.forced_video_ad_interval;
        forced_location_branch_end_timeout = config.forced_video_ad_interval;
        // Without both a network and an ad that belongs to it there is nothing to serve, so the
        // mediation turns itself off.
        state = ad_services.Count > 0 && unique_ads.Count > 0 ? STATE_ENABLED : STATE_DISABLED;
    }

    private static void CreateServices()
    {
        foreach (AppConfigAdNetwork network in AppConfig.ad_networks ?? [])
        {
            // Only an explicit false skips the network; missing settings count as enabled here.
            if (network.settings is { enabled: false })
            {
                continue;
            }

            // Reuses a service that already has this id, which then gets new data but no second
            // Init.
            AdService? service = ad_services.Find(s => s.service_id == network.ad_network_id);
            bool created = false;
            if (service is null)
            {
                // Ids outside 1 to 20, ids without a class name and names missing from Services
                // all end in a skipped network.
                string? part = network.ad_network_id is >= 1 and <= 20 ? AdService.ClassNamePart(network.ad_network_id) : null;
                if (part is null || !Services.TryGetValue("Quoxabee." + part + "Wrapper", out Func<AdService>? make))
                {
                    continue;
                }

                try
                {
                    service = make();
                    created = true;
                }
                catch (Exception e)
                {
                    Log.Warning("AdServices: network " + part + " could not be created: " + e.Message);
                    continue;
                }
            }

            // Once the over-limit flag is set, only networks whose settings explicitly allow it
            // are used; missing settings count as not allowed here. A service just created is
            // dropped without Init.
            if (ageOverLimit && network.settings is not { allow_no_comp: true })
            {
                continue;
            }

            // Comes before Init so that the title and other configured data are there when the
            // network starts.
            service.SetData(network);
            if (created)
            {
                service.Init();
                ad_services.Add(service);
            }
        }
    }

    private static void BuildLocations()
    {
        ad_locations = new List<AdLocation>();
        unique_ads = new List<AdData>();
        foreach (AppConfigLocation location in AppConfig.ads ?? [])
        {
            foreach (AppConfigAd entry in location.ad ?? [])
            {
                if (!entry.enabled)
                {
                    continue;
                }

                // Entries with the same network, key and type share one AdData, so the ad is
                // loaded once for all its placements. The first entry's key_no_comp is the one
                // kept.
                AdData? ad = unique_ads.Find(a => a.ad_network_id == entry.ad_network_id && a.key == entry.key && a.type == entry.type);
                if (ad is null)
                {
                    ad = new AdData
                    {
                        ad_network_id = entry.ad_network_id,
                        key = entry.key ?? string.Empty,
                        key_no_comp = entry.key_no_comp ?? string.Empty,
                        type = entry.type ?? string.Empty,
                    };
                    unique_ads.Add(ad);
                }

                ad_locations.Add(new AdLocation
                {
                    keyword = location.keyword ?? string.Empty,
                    location_id = location.location_id,
                    campaign_id = entry.campaign_id,
                    ad_id = entry.ad_id,
                    fill_rate = entry.fill_rate,
                    priority = entry.priority,
                    ad = ad,
                });
            }
        }

        // Works on a copy because ads without a service are removed from the list inside the loop.
        // Their placements stay in ad_locations, but with no ad_service they are never candidates.
        foreach (AdData ad in unique_ads.ToArray())
        {
            AdService? service = ad_services.Find(s => s.service_id == ad.ad_network_id);
            if (service is null)
            {
                unique_ads.Remove(ad);
                continue;
            }

            ad.ad_service = service;
            service.ads.Add(ad);
        }
    }

    /// <summary>
    /// Only ever lengthens the wait: with 200 seconds left and a delay of 90 it stays 200, with 20
    /// left it becomes 90.
    /// </summary>
    public static void ResetForcedAdTimeout() => forced_ads_timeout = Math.Max(forced_ads_timeout, next_ad_delay);

    public static void ResetForcedLocationBranchEndTimeout() =>
        forced_location_branch_end_timeout = Math.Max(forced_location_branch_end_timeout, forced_location_delay);

    /// <summary>Mutes the game's sound sources, or gives back the ones it muted.</summary>
    public static void SetAudioMute(bool mute)
    {
        if (mute)
        {
            foreach (AudioSource source in SceneObject.FindObjectsOfType<AudioSource>(includeInactive: true))
            {
                // Recording only sources that were audible also makes a second mute call harmless,
                // since nothing is added twice.
                if (!source.Mute)
                {
                    source.Mute = true;
                    mutedByUs.Add(source);
                }
            }
        }
        else
        {
            // Sources the game had muted itself stay muted.
            foreach (AudioSource source in mutedByUs)
            {
                if (source != null)
                {
                    source.Mute = false;
                }
            }

            mutedByUs.Clear();
        }

        muted = mute;
    }

    /// <summary>
    /// Acts only when the showing state and the muted flag disagree, so the search through the
    /// scene runs once per ad and not on every Update.
    /// </summary>
    public static void HandleAudio()
    {
        if (state == STATE_SHOWING_AD && !muted)
        {
            SetAudioMute(true);
        }
        else if (state != STATE_SHOWING_AD && muted)
        {
            SetAudioMute(false);
        }
    }

    public static string GetAdsLog() =>
        GetAdsLogForLocation(AdLocation.KEYWORD_BETWEEN_SCENES) + GetAdsLogForLocation(AdLocation.KEYWORD_MOVIE_THEATER);

    /// <summary>
    /// Writes one line per placement of this keyword that has a service: a question mark while
    /// loading, a green plus when loaded, a red minus otherwise. Empty before the placements are
    /// built.
    /// </summary>
    public static string GetAdsLogForLocation(string keyword)
    {
        if (ad_locations is null)
        {
            return string.Empty;
        }

        var text = new System.Text.StringBuilder();
        foreach (AdLocation location in ad_locations)
        {
            if (location.keyword != keyword || location.ad.ad_service is not { } service)
            {
                continue;
            }

            string mark = location.ad.state switch
            {
                AdData.STATE_LOADING => "?",
                AdData.STATE_LOADED => "<color=green>+</color>",
                _ => "<color=red>-</color>",
            };
            text.Append(keyword).Append(": ").Append(service.title).Append(' ').Append(location.ad.type)
                .Append(" (<b>").Append(mark).Append("</b>)\n");
        }

        return text.ToString();
    }

    /// <summary>
    /// A placement qualifies only if its ad is loaded and its network is enabled. The query is
    /// lazy, so CanShowAd stops at the first match while SelectLocations takes a list of them.
    /// </summary>
    private static IEnumerable<AdLocation> Candidates(string keyword) =>
        (ad_locations ?? []).Where(l => l.keyword == keyword && l.ad.state == AdData.STATE_LOADED && l.ad.ad_service is { state: AdService.STATE_ENABLED });

    private static void SaveInt(string key, int value)
    {
        _ = SavedData.HasKey(key);
        SavedData.SetInt(key, value);
    }

    /// <summary>
    /// A saved value that does not parse gives the fallback and a warning, so a damaged setting
    /// cannot stop Init.
    /// </summary>
    private static int ReadInt(string key, int fallback)
    {
        try
        {
            return SavedData.GetInt(key, fallback);
        }
        catch (FormatException)
        {
            Log.Warning("AdServices: the saved " + key + " is not a number; the default is used");
            return fallback;
        }
    }
}
