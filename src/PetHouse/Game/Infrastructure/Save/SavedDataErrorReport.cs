using Engine.Hosting;
using Engine.Logging;

namespace Quoxabee;

/// <summary>
/// The save store's error report: one GET to the publisher's event endpoint whose answer is
/// never read. The request runs off the main thread so a slow network never holds a frame.
/// </summary>
public static class SavedDataErrorReport
{
    public const string Path = "/v3/insert/temp_event";

    private static readonly Lazy<HttpClient> DefaultClient = new(static () => CreateClient(null));

    /// <summary>The full request address; every query value is percent-encoded.</summary>
    public static string? BuildUrl(string baseAddress, string bundleId, string message)
    {
        if (!Uri.TryCreate(baseAddress, UriKind.Absolute, out Uri? root) || (root.Scheme != Uri.UriSchemeHttps && root.Scheme != Uri.UriSchemeHttp))
        {
            return null;
        }

        // The base may carry a path prefix (the stand-in servers mount each endpoint under its name).
        return root.GetLeftPart(UriPartial.Path).TrimEnd('/') + Path
            + "?title=" + Uri.EscapeDataString("test")
            + "&bundle_id=" + Uri.EscapeDataString(bundleId)
            + "&param1=" + Uri.EscapeDataString("saved_data_error_v2")
            + "&param2=" + Uri.EscapeDataString("error_message")
            + "&event_data=" + Uri.EscapeDataString(message);
    }

    public static void Send(string message)
    {
        string? url = BuildUrl(SavedDataHost.EventEndpointBaseAddress, SystemUtils.GetBundleID(null), message);
        if (url is null)
        {
            Log.Warning($"SavedData: the event endpoint '{SavedDataHost.EventEndpointBaseAddress}' is not an http(s) address; report not sent");
            return;
        }

        HttpClient client = ClientForRuntime();
        _ = Task.Run(async () =>
        {
            try
            {
                using HttpResponseMessage response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            }
            catch (Exception)
            {
                // The report is best effort: a lost report must never disturb the game.
            }
        });
    }

    private static HttpClient ClientForRuntime()
    {
        EngineRuntime? runtime = EngineRuntime.CurrentOrNull;
        HttpMessageHandler? handler = runtime?.Options.HttpHandler;
        if (runtime is null || handler is null)
        {
            return DefaultClient.Value;
        }

        return runtime.GetService(_ => new ReportClient(CreateClient(handler))).Client;
    }

    private static HttpClient CreateClient(HttpMessageHandler? handler) =>
        new(handler ?? new SocketsHttpHandler(), disposeHandler: handler is null) { Timeout = TimeSpan.FromSeconds(15) };

    private sealed record ReportClient(HttpClient Client);
}
