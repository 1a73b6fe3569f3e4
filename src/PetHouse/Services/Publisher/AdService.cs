/*
 * Gives an ad network the state, ad list and reporting that the mediation relies on. AdServices
 * creates a subclass, calls SetData and then Init, fills the ads list, and from then on drives
 * LoadAd, ShowAd and Update. The network answers through the SetAd methods, which change the
 * shared AdData objects, and through AdCompleted, which ends a showing ad. Only a network in
 * STATE_ENABLED is considered for a placement, and the state starts as disabled, so a subclass has
 * to enable itself.
 */
using System.Globalization;
using Quoxabee;

namespace PetHouse.Services.Publisher;

/// <summary>One ad network as the mediation drives it; a network's class overrides what it needs.</summary>
public class AdService
{
    public const int STATE_DISABLED = 0;
    public const int STATE_ENABLED = 1;
    public const int STATE_SHOWING_AD = 2;

    public const string EVENT_INITIALIZED = "initialized";
    public const string EVENT_LOADED = "load";
    public const string EVENT_SHOW = "show";
    public const string EVENT_CLICK = "click";
    public const string EVENT_FINISHED = "finished";

    public const int SERVICE_CHARTBOOST = 1;
    public const int SERVICE_INMOBI = 2;
    public const int SERVICE_SUPER_AWESOME = 3;
    public const int SERVICE_KIDOZ = 4;
    public const int SERVICE_AD_MOB = 5;
    public const int SERVICE_APP_LOVIN = 6;
    public const int SERVICE_IRONSOURCE = 7;
    public const int SERVICE_FYBER = 8;
    public const int SERVICE_AERSERV = 9;
    public const int SERVICE_AD_COLONY = 10;
    public const int SERVICE_HEYZAP = 11;
    public const int SERVICE_OGURY = 12;
    public const int SERVICE_FLYMOB = 13;
    public const int SERVICE_REVMOB = 14;
    public const int SERVICE_VUNGLE = 15;
    public const int SERVICE_ENGYN = 16;
    public const int SERVICE_QUOXABEE = 17;
    public const int SERVICE_POPJAM = 18;
    public const int SERVICE_PLAYABLE = 19;
    public const int SERVICE_STARTAPP = 20;

    public const string KEY_TOTAL_ADS_FINISHED = "total_ads_finished";

    public int state = STATE_DISABLED;
    public string? title;
    /// <summary>
    /// Matched against the configured network id when services are reused and ads are attached;
    /// SetData here does not fill it, so the subclass has to.
    /// </summary>
    public int service_id;
    public List<AdData> ads = new();
    public AdLocation? location_showing;
    public bool ad_started;
    /// <summary>
    /// Read by AdServices.Update when the ad ends and passed to the caller's callback. Nothing in
    /// this class clears it before a new ad.
    /// </summary>
    public bool ad_completed;

    /// <summary>The part of a network's class name, by network id; ids without one have no class.</summary>
    public static string? ClassNamePart(int id) => id switch
    {
        SERVICE_CHARTBOOST => "Chartboost",
        SERVICE_SUPER_AWESOME => "SuperAwesome",
        SERVICE_KIDOZ => "Kidoz",
        SERVICE_AD_MOB => "AdMob",
        SERVICE_APP_LOVIN => "AppLovin",
        SERVICE_IRONSOURCE => "IronSource",
        SERVICE_ENGYN => "EngynAds",
        SERVICE_QUOXABEE => "QuoxaBee",
        SERVICE_STARTAPP => "StartApp",
        _ => null,
    };

    public virtual void SetData(AppConfigAdNetwork network) => title = network.title;

    public virtual void Init()
    {
    }

    /// <summary>
    /// AdServices.Update ignores the result and calls this whatever the ad's state, so an override
    /// decides whether a load is needed and calls SetStartedLoading to space out the calls.
    /// </summary>
    public virtual bool LoadAd(AdData ad, AdPreferences? preferences) => true;

    public virtual void HidePanelAd(bool show_animation)
    {
    }

    public virtual void HideBannerAd()
    {
    }

    /// <summary>
    /// True makes AdServices treat the ad as on screen. An override must also set STATE_SHOWING_AD,
    /// or the next AdServices.Update ends the ad at once.
    /// </summary>
    public virtual bool ShowAd(AdData ad) => true;

    public virtual void Update()
    {
    }

    public void SetAdLoaded(string? key, string type)
    {
        foreach (AdData ad in Matching(key, type))
        {
            ad.SetLoaded();
        }
    }

    public void SetAdEmpty(string? key, string type)
    {
        foreach (AdData ad in Matching(key, type))
        {
            ad.SetEmpty();
        }
    }

    public void SetAdFailedToLoad(string? key, string type)
    {
        foreach (AdData ad in Matching(key, type))
        {
            ad.SetFailedToLoad();
        }
    }

    public void SetAdShown(string? key, string type)
    {
    }

    /// <summary>
    /// Reports the first match only, and -1 when no ad has this type and key.
    /// </summary>
    public int GetAdState(string? key, string type) => Matching(key, type).FirstOrDefault()?.state ?? -1;

    public void TrackEvent(string? event_type, AdLocation? location, string? ad_type)
    {
        // The title comes from SetData, so events before that call are dropped, along with those
        // lacking a type.
        if (string.IsNullOrEmpty(event_type) || string.IsNullOrEmpty(ad_type) || string.IsNullOrEmpty(title))
        {
            return;
        }

        ThirdPartyAdTracking(event_type, location, ad_type);
        string url = (AppConfig.settings?.ad_tracker_link ?? string.Empty)
            + "?action=" + Escape(event_type)
            + "&ad_network=" + Escape(title)
            + "&ad_type=" + Escape(ad_type);
        if (location is not null)
        {
            url += "&ad_id=" + location.ad_id.ToString(CultureInfo.InvariantCulture)
                + "&ad_key=" + Escape(location.ad.key)
                + "&ad_location=" + Escape(location.keyword)
                + "&ad_campaign_id=" + location.campaign_id.ToString(CultureInfo.InvariantCulture);
        }

        StatsTracker.CallUrl(url);
    }

    public void ThirdPartyAdTracking(string event_type, AdLocation? location, string ad_type)
    {
        // Only show events raise the saved counter; load, click and finished events leave it as it
        // is.
        if (event_type != EVENT_SHOW)
        {
            return;
        }

        try
        {
            _ = SavedData.HasKey(KEY_TOTAL_ADS_FINISHED);
            SavedData.SetInt(KEY_TOTAL_ADS_FINISHED, SavedData.GetInt(KEY_TOTAL_ADS_FINISHED, 0) + 1);
        }
        catch (FormatException)
        {
            // A damaged counter is not worth an ad.
        }
    }

    public void AdStarted() => ad_started = true;

    /// <summary>
    /// Leaving STATE_SHOWING_AD is the signal AdServices.Update waits for, so the result is stored
    /// before the state changes.
    /// </summary>
    public void AdCompleted(bool completed)
    {
        ad_completed = completed;
        state = STATE_ENABLED;
    }

    /// <summary>
    /// Looks at the network only; whether the ad itself is loaded is checked in
    /// AdServices.Candidates.
    /// </summary>
    public bool CanShowAd(AdData ad) => state == STATE_ENABLED;

    internal static string Escape(string? value) => Uri.EscapeDataString(value ?? string.Empty);

    /// <summary>
    /// A null key matches each ad of the type, for networks that report by type alone; an empty key
    /// matches only ads whose key is empty.
    /// </summary>
    private IEnumerable<AdData> Matching(string? key, string type) =>
        ads.Where(ad => ad.type == type && (key is null || ad.key == key));
}
