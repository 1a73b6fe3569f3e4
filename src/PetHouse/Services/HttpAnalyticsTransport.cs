using System.Net.Http.Headers;
using Engine.Hosting;

namespace PetHouse.Services;

/// <summary>
/// <see cref="IAnalyticsTransport"/> on a shared <see cref="HttpClient"/> with the platform's
/// standard certificate checks. Answers are handed to the main thread with <see cref="MainThread.Post(int, Action)"/>, with the run they were sent in.
/// </summary>
public sealed class HttpAnalyticsTransport : IAnalyticsTransport
{
    private static readonly HttpClient SharedClient = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) });

    private readonly HttpClient client;

    public HttpAnalyticsTransport(HttpClient client) => this.client = client;

    /// <summary>A transport over the given handler (kept open), or over the shared client when there is none.</summary>
    public static HttpAnalyticsTransport For(HttpMessageHandler? handler) =>
        new(handler is null ? SharedClient : new HttpClient(handler, disposeHandler: false));

    public AnalyticsResponse Get(string url, IReadOnlyDictionary<string, string>? headers) =>
        Send(() => new HttpRequestMessage(HttpMethod.Get, url), headers);

    public AnalyticsResponse Post(string url, byte[] body, IReadOnlyDictionary<string, string>? headers) =>
        Send(() => new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(body) }, headers);

    private AnalyticsResponse Send(Func<HttpRequestMessage> create, IReadOnlyDictionary<string, string>? headers)
    {
        var response = new AnalyticsResponse();
        int run = MainThread.Run;
        HttpRequestMessage request;
        try
        {
            request = create();
            Apply(request, headers);
        }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or ArgumentException or FormatException)
        {
            MainThread.Post(() => response.Complete(0, string.Empty, e.Message));
            return response;
        }

        _ = RunAsync(request, response, run);
        return response;
    }

    private async Task RunAsync(HttpRequestMessage request, AnalyticsResponse response, int run)
    {
        int status = 0;
        string text = string.Empty;
        string? error;
        try
        {
            using (request)
            using (HttpResponseMessage answer = await client.SendAsync(request).ConfigureAwait(false))
            {
                status = (int)answer.StatusCode;
                text = await answer.Content.ReadAsStringAsync().ConfigureAwait(false);
                error = answer.IsSuccessStatusCode ? null : status + " " + ReasonOf(answer);
            }
        }
        catch (Exception e)
        {
            // A cut connection after the status line still counts as no answer.
            status = 0;
            error = e.InnerException?.Message is { Length: > 0 } inner ? e.Message + " (" + inner + ")" : e.Message;
        }

        MainThread.Post(run, () => response.Complete(status, text, error));
    }

    private static void Apply(HttpRequestMessage request, IReadOnlyDictionary<string, string>? headers)
    {
        if (headers is null)
        {
            return;
        }

        foreach ((string name, string value) in headers)
        {
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                if (request.Content is not null)
                {
                    request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
                }
            }
            else if (!request.Headers.TryAddWithoutValidation(name, value))
            {
                request.Content?.Headers.TryAddWithoutValidation(name, value);
            }
        }
    }

    // Callers compare the text of a rejected request ("400 Bad Request"), so a missing phrase gets the standard one.
    private static string ReasonOf(HttpResponseMessage answer) =>
        !string.IsNullOrEmpty(answer.ReasonPhrase) ? answer.ReasonPhrase : (int)answer.StatusCode switch
        {
            400 => "Bad Request",
            401 => "Unauthorized",
            403 => "Forbidden",
            404 => "Not Found",
            500 => "Internal Server Error",
            502 => "Bad Gateway",
            503 => "Service Unavailable",
            _ => answer.StatusCode.ToString(),
        };
}
