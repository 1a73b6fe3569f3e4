/*
 * Completes a caller's address and sends it as a GET. CallUrl stops early when the ad tracker is
 * off, then has AppendOnce add the platform, bundle id and version before the address is checked.
 * Nothing is kept, returned or retried, so a failed hit leaves only a log line.
 */
using Engine.Device;
using Engine.Logging;
using Engine.Web;
using Quoxabee;

namespace PetHouse.Services.Publisher;

/// <summary>Sends ad statistics to the publisher's endpoint, without waiting for the answer.</summary>
public static class StatsTracker
{
    public static void CallUrl(string url)
    {
        // The pattern also fails on null settings, so nothing is sent then either.
        if (AppConfig.settings is not { ad_tracker_enabled: true })
        {
            return;
        }

        url = AppendOnce(url, "&platform=", AppConfig.platform_name ?? AppConfig.PLATFORM_NAME_ANDROID);
        url = AppendOnce(url, "&bundle_id=", SystemUtils.GetBundleID(null));
        url = AppendOnce(url, "&app_version=", Application.Version);
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("Ad statistics not sent: the endpoint is not an http address");
            return;
        }

        // Nobody waits for the answer; a failure is still logged once it comes back.
        WebRequest request = WebRequest.Get(url);
        request.Send().Completed += _ =>
        {
            if (request.IsNetworkError || request.IsHttpError)
            {
                Log.Warning(FailurePrefix + url + " with error: " + request.Error);
            }
        };
    }

    public const string FailurePrefix = "XXXXXXXXX Error while requesting url: ";

    /// <summary>
    /// The name is matched together with its "&amp;": an address already holding "&amp;platform="
    /// keeps its own value.
    /// </summary>
    private static string AppendOnce(string url, string name, string value) =>
        url.IndexOf(name, 1, StringComparison.Ordinal) > 0 ? url : url + name + AdService.Escape(value);
}
