/*
 * Turns a request snapshot into a WebResult away from the main thread. RunAsync chooses the route
 * from the URL: ReadFileAsync for file URLs, SendAsync for http and https, where Build makes a new
 * message for each hop and ReadBodyAsync collects the last answer's body. One linked token carries
 * abort, app stop and time-out into the awaited calls, and RunAsync's catch clauses work out which
 * of them fired. The class keeps no state between calls, and progress is reported from whichever
 * thread reads the body.
 */
using Engine.Logging;

namespace Engine.Web;

/// <summary>What a request sends, fixed when it is sent.</summary>
internal sealed record WebRequestSnapshot(
    string Url,
    string Method,
    byte[]? Body,
    IReadOnlyList<KeyValuePair<string, string>> Headers,
    int TimeoutSeconds,
    int RedirectLimit);

/// <summary>
/// Runs one request off the main thread: file reads, HTTP with redirects followed by hand up to
/// the request's limit, the body read in chunks for the progress figure. Every failure becomes
/// a network-error result; nothing is thrown.
/// </summary>
internal static class WebTransfer
{
    public const string TimeoutError = "Request timeout";
    public const string AbortedError = "Request aborted";
    public const string RedirectLimitError = "Redirect limit exceeded";

    // A server's announced length is only a hint: never reserve more than this up front.
    private const int MaxPreallocation = 1 << 20;

    /// <summary>The result, or null when the app stopped and nobody is left to receive it.</summary>
    public static async Task<WebResult?> RunAsync(WebClientService service, WebRequestSnapshot request, CancellationToken abort, Action<float> progress)
    {
        using var timeout = new CancellationTokenSource();
        // The sources stay separate because the linked token only says that something was
        // cancelled; the filters below ask each source in turn.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort, service.Stopping, timeout.Token);
        if (request.TimeoutSeconds > 0)
        {
            // One timer covers the hops and the body together: with 10 seconds, three redirects of
            // 3 seconds each leave about 1 second for the rest.
            timeout.CancelAfter(TimeSpan.FromSeconds(request.TimeoutSeconds));
        }

        try
        {
            // Tested on the raw text before any Uri parsing, so LocalPathOf sees the slashes
            // exactly as written.
            if (request.Url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
            {
                return await ReadFileAsync(request.Url, linked.Token).ConfigureAwait(false);
            }

            if (!Uri.TryCreate(request.Url, UriKind.Absolute, out Uri? uri))
            {
                return WebResult.NetworkError("Malformed URL");
            }

            if (!IsHttp(uri))
            {
                return WebResult.NetworkError("Unsupported protocol");
            }

            return await SendAsync(service.Client, request, uri, progress, linked.Token).ConfigureAwait(false);
        }
        catch (Exception) when (service.Stopping.IsCancellationRequested)
        {
            // This clause comes first and takes any exception type, since Stop cancels and then
            // disposes the client, so a transfer cut off by it need not end in a cancellation
            // exception.
            return null;
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            // When abort and time-out have both fired, the order of the clauses reports the abort.
            return WebResult.NetworkError(AbortedError);
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            return WebResult.NetworkError(TimeoutError);
        }
        catch (HttpRequestException e)
        {
            return WebResult.NetworkError(Describe(e));
        }
        catch (Exception e)
        {
            Log.Warning($"Web request to {request.Url} failed: {e.GetType().Name}: {e.Message}");
            return WebResult.NetworkError(e.Message);
        }
    }

    private static async Task<WebResult> SendAsync(HttpClient client, WebRequestSnapshot request, Uri uri, Action<float> progress, CancellationToken token)
    {
        Uri current = uri;
        string method = request.Method;
        byte[]? body = request.Body;
        // A copy, because a redirect may remove entries and the snapshot's list must stay as it
        // was sent.
        var headers = new List<KeyValuePair<string, string>>(request.Headers);
        for (int redirects = 0; ; redirects++)
        {
            using HttpRequestMessage message = Build(current, method, body, headers);
            using HttpResponseMessage response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            long code = (int)response.StatusCode;
            IReadOnlyDictionary<string, string> responseHeaders = Collect(response);

            // A redirect status without a Location header falls through and is returned as an
            // ordinary answer with its body.
            if (code is 301 or 302 or 303 or 307 or 308 && response.Headers.Location is { } location)
            {
                // The counter holds redirects already followed: with a limit of 2, the third
                // redirect answer arrives at 2 and fails; with 0, the first one does.
                if (redirects >= request.RedirectLimit)
                {
                    return WebResult.NetworkError(RedirectLimitError, code, responseHeaders);
                }

                Uri next = location.IsAbsoluteUri ? location : new Uri(current, location);
                if (!IsHttp(next))
                {
                    // A server must not be able to point the client at local files.
                    return WebResult.NetworkError("Redirect to an unsupported protocol", code, responseHeaders);
                }

                // Other cases, such as 307, 308 or a 302 answer to PUT, repeat the method and body
                // unchanged.
                if (code == 303 || (code is 301 or 302 && method == "POST"))
                {
                    method = "GET";
                    body = null;
                }

                // The compared part includes scheme and port, so going from http to https on one
                // host also counts as another server. Removed headers stay removed for later hops.
                if (!string.Equals(current.GetLeftPart(UriPartial.Authority), next.GetLeftPart(UriPartial.Authority), StringComparison.OrdinalIgnoreCase))
                {
                    // Credentials meant for one server are not handed to another.
                    headers.RemoveAll(h => h.Key.Equals("Authorization", StringComparison.OrdinalIgnoreCase)
                                           || h.Key.Equals("Cookie", StringComparison.OrdinalIgnoreCase));
                }

                current = next;
                continue;
            }

            byte[] data = await ReadBodyAsync(response, progress, token).ConfigureAwait(false);
            // An HTTP error keeps its headers and body, so callers can read the server's
            // explanation; 404 gives "404 Not Found" when the server sends that phrase.
            string? error = code >= 400 ? $"{code} {response.ReasonPhrase}" : null;
            return new WebResult(code, responseHeaders, data, error, false);
        }
    }

    private static HttpRequestMessage Build(Uri uri, string method, byte[]? body, List<KeyValuePair<string, string>> headers)
    {
        var message = new HttpRequestMessage(new HttpMethod(method), uri);
        if (body is not null)
        {
            message.Content = new ByteArrayContent(body);
        }

        foreach (KeyValuePair<string, string> header in headers)
        {
            // Content headers (Content-Type and the like) are refused by the request's own collection.
            if (!message.Headers.TryAddWithoutValidation(header.Key, header.Value))
            {
                // Without a body there is no content to hold such a header, so it is dropped, as
                // happens to Content-Type once a redirect has turned a POST into GET.
                message.Content?.Headers.TryAddWithoutValidation(header.Key, header.Value);
            }
        }

        return message;
    }

    private static async Task<byte[]> ReadBodyAsync(HttpResponseMessage response, Action<float> progress, CancellationToken token)
    {
        long? length = response.Content.Headers.ContentLength;
        await using Stream stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        // An unknown length starts at 0 and 5 MB is clamped to 1 MiB; the stream grows as data
        // arrives, and the clamp keeps the int cast in range.
        using var buffer = new MemoryStream((int)Math.Clamp(length ?? 0, 0, MaxPreallocation));
        byte[] chunk = new byte[16 * 1024];
        long total = 0;
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, read);
            total += read;
            // False for a null length as well as for 0, which also avoids dividing by zero.
            if (length > 0)
            {
                progress(Math.Min(1f, (float)total / length.Value));
            }
        }

        return buffer.ToArray();
    }

    private static IReadOnlyDictionary<string, string> Collect(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (KeyValuePair<string, IEnumerable<string>> header in response.Headers.Concat(response.Content.Headers))
        {
            // Repeated values become one string, so two values "a" and "b" read as "a, b".
            headers[header.Key] = string.Join(", ", header.Value);
        }

        return headers;
    }

    private static async Task<WebResult> ReadFileAsync(string url, CancellationToken token)
    {
        string? path = LocalPathOf(url);
        if (path is null)
        {
            return WebResult.NetworkError("Malformed URL");
        }

        try
        {
            byte[] data = await File.ReadAllBytesAsync(path, token).ConfigureAwait(false);
            // Status 200 makes a file read look like a successful HTTP answer to callers.
            return new WebResult(200, WebResult.NoHeaders, data, null, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only file access failures end here; a cancellation passes on to RunAsync, which
            // names its cause.
            return WebResult.NetworkError($"Cannot read file: {e.Message}");
        }
    }

    /// <summary>
    /// The local path of "file:///abs/path" (also "file:/abs", "file://localhost/abs", and the
    /// "file:////abs" that comes of putting "file:///" in front of an absolute path), percent
    /// escapes decoded; null for a file URL on another host.
    /// </summary>
    internal static string? LocalPathOf(string url)
    {
        string rest = url["file:".Length..];
        // The query and fragment are cut before unescaping, so an escaped "%23" survives as "#" in
        // a file name.
        int end = rest.IndexOfAny(['?', '#']);
        if (end >= 0)
        {
            rest = rest[..end];
        }

        int slashes = 0;
        while (slashes < rest.Length && rest[slashes] == '/')
        {
            slashes++;
        }

        // Exactly two slashes introduce a host name; one, three or more lead straight to the path.
        if (slashes == 2)
        {
            const string Localhost = "//localhost/";
            if (!rest.StartsWith(Localhost, StringComparison.OrdinalIgnoreCase))
            {
                return null;
            }

            // Skips the host and its slash: "//localhost/etc/hosts" leaves "etc/hosts", which gets
            // its leading slash back at the end.
            slashes = Localhost.Length;
        }
        else if (slashes == 0)
        {
            return null;
        }

        string path = Uri.UnescapeDataString(rest[slashes..]);
        if (path.Length >= 2 && char.IsAsciiLetter(path[0]) && path[1] == ':')
        {
            return path;
        }

        return "/" + path;
    }

    private static bool IsHttp(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;

    private static string Describe(HttpRequestException e) => e.HttpRequestError switch
    {
        HttpRequestError.NameResolutionError => "Cannot resolve destination host",
        HttpRequestError.ConnectionError => "Cannot connect to destination host",
        HttpRequestError.SecureConnectionError => "Unable to complete SSL connection",
        _ => e.Message,
    };
}
