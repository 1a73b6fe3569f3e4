/*
 * Tracks whether one ad is empty, loading or loaded, and how long until it may be asked for again.
 * AdServices.Update runs preload_timeout down and calls the network's LoadAd at zero or below, and
 * the network reports back through the Set methods.
 */
namespace PetHouse.Services.Publisher;

/// <summary>One ad unit of one network, shared by every placement that names it.</summary>
public sealed class AdData
{
    public const int STATE_EMPTY = 0;
    public const int STATE_LOADING = 1;
    public const int STATE_LOADED = 2;

    public const string TYPE_INTERSTITIAL = "interstitial";
    public const string TYPE_INTERSTITIAL_VIDEO = "interstitial_video";
    public const string TYPE_STATIC = "static";
    public const string TYPE_VIDEO = "video";
    public const string TYPE_BANNER = "banner";
    public const string TYPE_MORE_APPS = "more_apps";
    public const string TYPE_PANEL = "panel";
    public const string TYPE_PLAYABLE = "playable";

    /// <summary>Seconds before a load that has not answered may be tried again.</summary>
    public const double LOAD_RETRY_SECONDS = 10;

    public int state = STATE_EMPTY;
    public int ad_network_id;
    public string key = string.Empty;
    public string key_no_comp = string.Empty;
    public string type = string.Empty;
    public double preload_timeout;
    public AdService? ad_service;

    public void SetStartedLoading()
    {
        state = STATE_LOADING;
        preload_timeout = LOAD_RETRY_SECONDS;
    }

    /// <summary>
    /// Leaves preload_timeout alone, so the countdown begun by SetStartedLoading runs on.
    /// </summary>
    public void SetLoaded() => state = STATE_LOADED;

    /// <summary>
    /// Clears the wait too, so the next enabled AdServices.Update asks for a load.
    /// </summary>
    public void SetEmpty()
    {
        state = STATE_EMPTY;
        preload_timeout = 0;
    }

    /// <summary>
    /// Keeps the remaining wait, so a failed ad is not retried at once.
    /// </summary>
    public void SetFailedToLoad() => state = STATE_EMPTY;
}
