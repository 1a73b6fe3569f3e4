using System.Text;
using Engine.Hosting;
using Engine.Logging;

namespace Engine.Web;

/// <summary>
/// The engine's web request: GET, POST with a raw body or a multipart form, and reads of
/// "file:///" URIs. <see cref="Send()"/> returns an operation a routine can yield; the answer is
/// filled in on the main thread at the start of a frame, never in between. An HTTP status of 400
/// or more is an HTTP error whose <see cref="Error"/> is "&lt;code&gt; &lt;reason phrase&gt;"
/// ("400 Bad Request"); a failure to get an answer at all (no connection, time-out, too many
/// redirects, missing file) is a network error.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const int DefaultRedirectLimit = 32;

    private readonly Dictionary<string, string> headers = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> headerOrder = new();
    private readonly byte[]? body;
    private readonly CancellationTokenSource abort = new();
    private WebRequestOperation? operation;
    private WebResult? result;
    private string? text;
    private object? prepared;
    private Exception? prepareError;
    private float progress;
    private int redirectLimit = DefaultRedirectLimit;
    private int timeout;

    public WebRequest(string url, string method = "GET", byte[]? body = null, string? contentType = null)
    {
        Url = url ?? string.Empty;
        Method = string.IsNullOrWhiteSpace(method) ? "GET" : method.Trim().ToUpperInvariant();
        this.body = body;
        if (contentType is not null)
        {
            SetRequestHeader("Content-Type", contentType);
        }
    }

    public string Url { get; }

    public string Method { get; }

    /// <summary>Seconds the whole request may take before it fails with "Request timeout"; 0 waits for ever.</summary>
    public int Timeout
    {
        get => timeout;
        set => timeout = Math.Max(0, value);
    }

    /// <summary>Redirects followed before the request fails with "Redirect limit exceeded".</summary>
    public int RedirectLimit
    {
        get => redirectLimit;
        set => redirectLimit = Math.Max(0, value);
    }

    public bool IsDone => result is not null;

    /// <summary>The HTTP status (200 for a file read); 0 while running or when no answer came.</summary>
    public long ResponseCode => result?.Code ?? 0;

    public IReadOnlyDictionary<string, string> ResponseHeaders => result?.Headers ?? WebResult.NoHeaders;

    /// <summary>The received body; empty until done.</summary>
    public byte[] Bytes => result?.Body ?? Array.Empty<byte>();

    /// <summary>The body decoded with the response's charset, UTF-8 when it names none.</summary>
    public string Text => result is null ? string.Empty : text ??= Decode(result);

    /// <summary>What the preparation given to <see cref="Send(Func{string, object?})"/> made of the answer's text.</summary>
    public object? Prepared => prepared;

    /// <summary>What the preparation threw, if it did.</summary>
    public Exception? PrepareError => prepareError;

    /// <summary>From 0 to 1 while the body arrives (0 when its length is not announced), 1 when done.</summary>
    public float DownloadProgress => IsDone ? 1f : Volatile.Read(ref progress);

    public bool IsNetworkError => result?.IsNetworkError ?? false;

    public bool IsHttpError => result is { IsNetworkError: false, Code: >= 400 };

    /// <summary>Null on success; "&lt;code&gt; &lt;reason phrase&gt;" for an HTTP error; a description for a network error.</summary>
    public string? Error => result?.Error;

    public static WebRequest Get(string url) => new(url);

    public static WebRequest Post(string url, byte[] body, string contentType) => new(url, "POST", body ?? Array.Empty<byte>(), contentType);

    /// <summary>A POST of <paramref name="body"/> encoded as UTF-8.</summary>
    public static WebRequest Post(string url, string body, string contentType) => new(url, "POST", Encoding.UTF8.GetBytes(body ?? string.Empty), contentType);

    public static WebRequest PostForm(string url, WebForm form)
    {
        (byte[] encoded, string contentType) = form.Encode();
        return new WebRequest(url, "POST", encoded, contentType);
    }

    /// <summary>Sets (or replaces) a request header; a name or value that would break the request is refused with an error line.</summary>
    public void SetRequestHeader(string name, string value)
    {
        if (!IsToken(name) || value is null || value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
        {
            Log.Error($"Web request header '{name}' refused: invalid name or value");
            return;
        }

        if (operation is not null)
        {
            Log.Warning($"Web request header '{name}' set after sending has no effect");
            return;
        }

        if (!headers.ContainsKey(name))
        {
            headerOrder.Add(name);
        }

        headers[name] = value;
    }

    public string? GetRequestHeader(string name) => headers.GetValueOrDefault(name);

    /// <summary>A response header by name (any case); null when absent.</summary>
    public string? GetResponseHeader(string name) => ResponseHeaders.GetValueOrDefault(name);

    /// <summary>Starts the request; the operation is done on the frame after the answer arrived.</summary>
    public WebRequestOperation Send() => Send(null);

    /// <summary>
    /// Starts the request; an answer without error is decoded and handed to <paramref name="prepare"/>
    /// where it arrives, off the engine thread, so that the engine only picks up the result.
    /// </summary>
    public WebRequestOperation Send(Func<string, object?>? prepare)
    {
        if (operation is not null)
        {
            Log.Error($"Web request to {Url} was already sent");
            return operation;
        }

        operation = new WebRequestOperation(this);
        WebClientService service = Service;
        WebRequestSnapshot snapshot = Snapshot();
        _ = Task.Run(async () =>
        {
            WebResult? finished = await WebTransfer.RunAsync(service, snapshot, abort.Token, SetProgress).ConfigureAwait(false);
            if (finished is not null)
            {
                if (prepare is not null && finished.Error is null)
                {
                    Prepare(finished, prepare);
                }

                service.Deliver(() => Complete(finished));
            }
        });
        return operation;
    }

    /// <summary>
    /// Sends and waits on this thread for at most <paramref name="limit"/> of real time. True when
    /// the request finished (well or with an error) in time; otherwise it is abandoned as a
    /// "Request timeout" network error and the answer is false.
    /// </summary>
    public bool SendBlocking(TimeSpan limit)
    {
        if (operation is not null)
        {
            Log.Error($"Web request to {Url} was already sent");
            return IsDone;
        }

        operation = new WebRequestOperation(this);
        WebClientService service = Service;
        WebRequestSnapshot snapshot = Snapshot();
        Task<WebResult?> transfer = Task.Run(() => WebTransfer.RunAsync(service, snapshot, abort.Token, SetProgress));
        bool inTime = transfer.Wait(limit < TimeSpan.Zero ? TimeSpan.Zero : limit) && transfer.Result is not null;
        if (inTime)
        {
            Complete(transfer.Result!);
            return true;
        }

        abort.Cancel();
        Complete(WebResult.NetworkError(WebTransfer.TimeoutError));
        return false;
    }

    /// <summary>Stops a request in flight; it ends as a "Request aborted" network error.</summary>
    public void Abort()
    {
        if (!IsDone)
        {
            abort.Cancel();
        }
    }

    public void Dispose() => Abort();

    public override string ToString() => $"{Method} {Url}";

    private static WebClientService Service => EngineRuntime.Current.GetService(static r => WebClientService.Open(r));

    private WebRequestSnapshot Snapshot() =>
        new(Url, Method, body, headerOrder.Select(n => new KeyValuePair<string, string>(n, headers[n])).ToArray(), Timeout, RedirectLimit);

    private void SetProgress(float value) => Volatile.Write(ref progress, value);

    // Runs before the answer is delivered: the engine thread reads these fields only once it is.
    private void Prepare(WebResult finished, Func<string, object?> prepare)
    {
        text = Decode(finished);
        try
        {
            prepared = prepare(text);
        }
        catch (Exception e)
        {
            prepareError = e;
        }
    }

    private void Complete(WebResult finished)
    {
        if (result is not null)
        {
            return;
        }

        result = finished;
        operation!.Complete();
    }

    private static string Decode(WebResult finished)
    {
        Encoding encoding = Encoding.UTF8;
        if (finished.Headers.TryGetValue("Content-Type", out string? type)
            && System.Net.Http.Headers.MediaTypeHeaderValue.TryParse(type, out var media)
            && media.CharSet is { Length: > 0 } charset)
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
                // An unknown charset reads as UTF-8.
            }
        }

        ReadOnlySpan<byte> data = finished.Body;
        ReadOnlySpan<byte> preamble = encoding.Preamble;
        if (preamble.Length > 0 && data.StartsWith(preamble))
        {
            data = data[preamble.Length..];
        }

        return encoding.GetString(data);
    }

    private static bool IsToken(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }

        foreach (char c in name)
        {
            if (c > 126 || c <= 32 || "()<>@,;:\\\"/[]?={}".Contains(c))
            {
                return false;
            }
        }

        return true;
    }
}
