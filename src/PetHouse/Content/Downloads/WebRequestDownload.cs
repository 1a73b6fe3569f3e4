using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Engine.Hosting;
using Engine.Logging;
using Engine.Routines;

namespace PetHouse.Content.Downloads;

/// <summary>
/// One file over HTTP into a folder, resumable: the body goes into name + ".download"; after a
/// failure once the server had answered, the bytes received stay there followed by a 32-byte
/// trailer holding the server's last-modified time, and the next start asks whether the file
/// changed since then and, if not, continues with a byte range. The transfer runs on pool
/// threads; callers poll <see cref="isDone"/> or wait on <see cref="StartYield"/>.
/// </summary>
public sealed class WebRequestDownload
{
    public const string TEMP_EXTENSION_NAME = ".download";
    public const int FILE_LAST_MODIFIED_SIZE = 32;

    /// <summary>Bytes per read. Each read is written and flushed at once, so the temporary file holds what arrived.</summary>
    public const int BUFFER_SIZE = 64 * 1024;

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        AllowAutoRedirect = true,
        UseCookies = false,
        // A chunk that does not match its size line is a cut, never data (the client's reader lets some pass).
        PlaintextStreamFilter = static (context, _) => ValueTask.FromResult<Stream>(
            context.NegotiatedHttpVersion.Major == 1 ? new ChunkCheckStream(context.PlaintextStream) : context.PlaintextStream),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly object lock_obj_ = new();
    private ContentDownload? current;

    static WebRequestDownload() => StaticState.Register(static () => TIMEOUT_TIME = DefaultTimeout);

    public WebRequestDownload(string url) => this.url = url ?? string.Empty;

    public enum ErrorCodeEnum
    {
        None = 0,
        Cancel = 1,
        NoResponse = 2,
        DownloadError = 3,
        TimeOut = 4,
        Abort = 5,
        NotFound = 6,
        Forbidden = 7,
        SpaceNotEnough = 8,
        UnmatchedLength = 9,

        /// <summary>The whole body arrived but the caller's check (size, CRC) refused it; the old file stays.</summary>
        CheckFailed = 10,
    }

    public const int DefaultTimeout = 30000;

    /// <summary>Milliseconds a request may wait for its answer, and a body for its next bytes.</summary>
    public static int TIMEOUT_TIME { get; set; } = DefaultTimeout;

    public string url { get; }

    public string rootPath { get; private set; } = string.Empty;

    public string localName { get; private set; } = string.Empty;

    /// <summary>The name asked of the server when the local file is named otherwise (a cache name); null asks for <see cref="localName"/>.</summary>
    public string? remoteName { get; set; }

    public string? fullName => string.IsNullOrEmpty(rootPath) || string.IsNullOrEmpty(localName) ? null : Path.Combine(rootPath, localName);

    public long totalSize { get; private set; }

    public long length { get; private set; }

    public long completedSize { get; private set; }

    public long speedLimit { get; private set; }

    public ErrorCodeEnum errorCode { get; private set; }

    private volatile bool done;

    public bool isDone => done;

    public DateTime beginTime { get; private set; }

    // The speed is timed on the monotonic clock: after a step of the wall clock back, the speed read as huge and
    // held a download with a speed limit back until the clock caught up again.
    private long beginStamp;

    /// <summary>(download, bytes of this chunk, KB/s, progress 0..1); called on a pool thread under the download's lock.</summary>
    public Action<WebRequestDownload, long, float, float>? onDownloadUpdate { get; private set; }

    public Action<WebRequestDownload>? onDownloadError { get; private set; }

    /// <summary>
    /// Runs on the finished temporary file (trailer-free, before it replaces the target) and
    /// answers why it is refused, or null. A refused file never replaces the target.
    /// </summary>
    public Func<string, string?>? Check { get; set; }

    public float progress
    {
        get
        {
            ContentDownload? t = current;
            long kept = t?.Kept ?? 0;
            return totalSize > 0 ? (float)(completedSize + kept) / totalSize : 0f;
        }
    }

    public void Start(string root, string localFileName, Action<WebRequestDownload, long, float, float>? notify, Action<WebRequestDownload>? error, long limit = 0)
    {
        lock (lock_obj_)
        {
            Abort();
            localName = localFileName ?? string.Empty;
            rootPath = root ?? string.Empty;
            speedLimit = limit;
            errorCode = ErrorCodeEnum.None;
            onDownloadUpdate = notify;
            onDownloadError = error;
            completedSize = 0;
            totalSize = 0;
            length = 0;
            done = false;
            var transfer = new ContentDownload(this, fullName ?? string.Empty);
            current = transfer;
            transfer.Open();
            _ = Task.Run(() => transfer.RunAsync());
        }
    }

    /// <summary>Starts and waits (one check a frame) until the transfer has ended; read <see cref="errorCode"/> afterwards.</summary>
    public IEnumerator StartYield(string root, string localFileName, Action<WebRequestDownload, long, float, float>? notify, Action<WebRequestDownload>? error, long limit = 0)
    {
        Start(root, localFileName, notify, error, limit);
        yield return new WaitForWebRequestDownload(this);
    }

    /// <summary>Keeps a routine waiting while the download has not ended; tested once a frame.</summary>
    public sealed class WaitForWebRequestDownload(WebRequestDownload download) : CustomYieldInstruction
    {
        public override bool KeepWaiting => !download.isDone;
    }

    /// <summary>Asks the running body to stop at its next chunk (Cancel, bytes kept); idle: only marks the download done.</summary>
    public void Cancel()
    {
        lock (lock_obj_)
        {
            // A second call while the first is still being honoured must not mark it done as a success.
            if (current is { State: ContentDownload.ContentStateEnum.Downloading or ContentDownload.ContentStateEnum.Canceling } t)
            {
                t.State = ContentDownload.ContentStateEnum.Canceling;
                t.Stop.Cancel();
            }
            else
            {
                done = true;
            }
        }
    }

    /// <summary>Fails the running transfer at once with Abort.</summary>
    public void Abort()
    {
        lock (lock_obj_)
        {
            if (current is { State: ContentDownload.ContentStateEnum.Downloading or ContentDownload.ContentStateEnum.Canceling } t)
            {
                t.Fail(ErrorCodeEnum.Abort, null);
            }
        }
    }

    /// <summary>The local side and the request of one start; a later start never touches an earlier one's file.</summary>
    private sealed class ContentDownload(WebRequestDownload owner, string target)
    {
        public enum ContentStateEnum
        {
            Downloading = 0,
            Canceling = 1,
            Completed = 2,
            Failed = 3,
        }

        private FileStream? fs;
        private DateTime lastModified;
        private DateTime? responseModified;

        // The answer says where its body ends (one length, or chunks): only then can a close be told from a cut.
        private bool endKnown;

        public CancellationTokenSource Stop { get; } = new();

        public ContentStateEnum State { get; set; } = ContentStateEnum.Downloading;

        public long Kept { get; private set; }

        private string Temp => target + TEMP_EXTENSION_NAME;

        private bool Live => ReferenceEquals(owner.current, this) && State is ContentStateEnum.Downloading or ContentStateEnum.Canceling;

        public void Open()
        {
            try
            {
                OpenFile(false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Warning("WebRequestDownload - OpenFile:" + e.Message + "\n" + Temp);
                CloseStream();
                TryDelete(Temp);
                try
                {
                    OpenFile(true);
                }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    Log.Warning("WebRequestDownload - OpenFile:" + again.Message + "\n" + Temp);
                    CloseStream();
                }
            }
        }

        private void OpenFile(bool fresh)
        {
            if (string.IsNullOrEmpty(target))
            {
                throw new ArgumentException("no target file");
            }

            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            if (fresh || !File.Exists(Temp))
            {
                Log.Info("WebRequestDownload - OpenFile - create new file\n" + Temp);
                fs = new FileStream(Temp, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 1, FileOptions.None);
                Kept = 0;
                lastModified = default;
                return;
            }

            Log.Info("WebRequestDownload - OpenFile - read old file\n" + Temp);
            fs = new FileStream(Temp, FileMode.Open, FileAccess.ReadWrite, FileShare.Read, 1, FileOptions.None);
            long size = fs.Length;
            if (size > FILE_LAST_MODIFIED_SIZE && ReadLastModified(fs, size) is { } modified)
            {
                lastModified = modified;
                // New bytes overwrite the trailer; it stays on disk until then.
                Kept = size - FILE_LAST_MODIFIED_SIZE;
                fs.Position = Kept;
            }
            else
            {
                fs.SetLength(0);
                fs.Position = 0;
                Kept = 0;
                lastModified = default;
            }
        }

        private static DateTime? ReadLastModified(FileStream stream, long size)
        {
            try
            {
                var trailer = new byte[FILE_LAST_MODIFIED_SIZE];
                stream.Position = size - FILE_LAST_MODIFIED_SIZE;
                stream.ReadExactly(trailer);
                string text = Encoding.UTF8.GetString(trailer);
                if (text.Length == FILE_LAST_MODIFIED_SIZE && text.All(char.IsAsciiDigit)
                    && long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long ticks)
                    && ticks > 0 && ticks <= DateTime.MaxValue.Ticks)
                {
                    return new DateTime(ticks, DateTimeKind.Local);
                }

                Log.Warning("WebRequestDownload - ReadLastModified: no trailer in " + stream.Name);
            }
            catch (IOException e)
            {
                Log.Warning("WebRequestDownload - ReadLastModified: " + e.Message);
            }

            return null;
        }

        public async Task RunAsync()
        {
            // The first request asks whether the file changed since the kept bytes' time.
            bool range = false;
            lock (owner.lock_obj_)
            {
                if (!Live)
                {
                    return;
                }

                if (fs is null)
                {
                    Fail(ErrorCodeEnum.DownloadError, "the temporary file cannot be opened");
                    return;
                }
            }

            // A 304 (unchanged since the trailer's time) sends the range request; a 206 for another
            // range than asked sends a whole-file request: at most three requests.
            bool askIfModified = true;
            for (int attempt = 0; attempt < 3; attempt++)
            {
                Next next = await SendAsync(range, askIfModified).ConfigureAwait(false);
                if (next == Next.Range)
                {
                    range = true;
                    continue;
                }

                if (next == Next.Whole)
                {
                    range = false;
                    askIfModified = false;
                    continue;
                }

                return;
            }

            lock (owner.lock_obj_)
            {
                if (Live)
                {
                    Fail(ErrorCodeEnum.NoResponse, "the server keeps answering another range");
                }
            }
        }

        private enum Next
        {
            End,
            Range,
            Whole,
        }

        private async Task<Next> SendAsync(bool range, bool askIfModified)
        {
            string address = owner.url + (owner.remoteName ?? owner.localName);
            HttpResponseMessage response;
            long rangeStart;
            using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(Stop.Token))
            {
                timeout.CancelAfter(TIMEOUT_TIME);
                try
                {
                    using var request = new HttpRequestMessage(HttpMethod.Get, address);
                    request.Headers.ConnectionClose = true;
                    request.Headers.AcceptEncoding.Add(new StringWithQualityHeaderValue("identity"));
                    lock (owner.lock_obj_)
                    {
                        if (!Live)
                        {
                            return Next.End;
                        }

                        owner.beginTime = DateTime.Now;
                        owner.beginStamp = Stopwatch.GetTimestamp();
                        rangeStart = range ? Kept : 0;
                        if (range)
                        {
                            request.Headers.Range = new RangeHeaderValue(rangeStart, null);
                        }
                        else if (askIfModified)
                        {
                            // Without a trailer the zero date goes out, so any server copy counts as changed.
                            request.Headers.IfModifiedSince = lastModified == default
                                ? DateTimeOffset.MinValue
                                : new DateTimeOffset(lastModified.ToUniversalTime());
                        }
                    }

                    response = await Client.BetterGetResponse(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
                }
                catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException or UriFormatException)
                {
                    lock (owner.lock_obj_)
                    {
                        if (Live)
                        {
                            bool timedOut = timeout.IsCancellationRequested && !Stop.IsCancellationRequested;
                            if (!timedOut)
                            {
                                Log.Warning("WebRequestDownload - \"" + owner.localName + "\" download failed!\nMessage:" + e.Message);
                            }

                            Fail(timedOut ? ErrorCodeEnum.TimeOut : State == ContentStateEnum.Canceling ? ErrorCodeEnum.Cancel : ErrorCodeEnum.NoResponse, null);
                        }
                    }

                    return Next.End;
                }
            }

            using (response)
            {
                long expected;
                lock (owner.lock_obj_)
                {
                    if (!Live)
                    {
                        return Next.End;
                    }

                    // Chunks carry their own end; a length beside them means nothing (and the client ignores it).
                    bool chunked = response.Headers.TransferEncodingChunked == true;
                    long? announced = chunked ? null : AnnouncedLength(response);
                    switch (response.StatusCode)
                    {
                        case HttpStatusCode.OK:
                            fs!.SetLength(0);
                            fs.Position = 0;
                            Kept = 0;
                            expected = announced ?? -1;
                            endKnown = chunked || announced is not null;
                            break;
                        case HttpStatusCode.PartialContent:
                            // Only a range from where the kept bytes end (0 for a plain request) to the file's end continues them.
                            if (response.Content.Headers.ContentRange is not { From: { } from, To: { } to } answered
                                || from != rangeStart || to < from || (answered.Length is { } whole && to + 1 != whole))
                            {
                                Log.Warning("WebRequestDownload - \"" + owner.localName + "\" answered another range than bytes=" + rangeStart + "-; fetching it whole");
                                fs!.SetLength(0);
                                fs.Position = 0;
                                Kept = 0;
                                return Next.Whole;
                            }

                            if (!range)
                            {
                                // A plain request answered from byte 0: the whole file, not a continuation.
                                fs!.SetLength(0);
                                fs.Position = 0;
                                Kept = 0;
                            }

                            // The range states the body's size; the bytes that arrive are held to it.
                            expected = Kept + (to - from + 1);
                            endKnown = true;
                            break;
                        case HttpStatusCode.NotModified when !range:
                            return Next.Range;
                        case HttpStatusCode.NotModified:
                            Fail(ErrorCodeEnum.Abort, null);
                            return Next.End;
                        case HttpStatusCode.NotFound:
                            Fail(ErrorCodeEnum.NotFound, null);
                            return Next.End;
                        case HttpStatusCode.Forbidden:
                            Fail(ErrorCodeEnum.Forbidden, null);
                            return Next.End;
                        default:
                            Fail(ErrorCodeEnum.NoResponse, "status " + (int)response.StatusCode);
                            return Next.End;
                    }

                    owner.length = owner.totalSize = expected;
                    responseModified = response.Content.Headers.LastModified is { } lm ? lm.LocalDateTime : DateTime.Now;
                }

                await ReadBodyAsync(response).ConfigureAwait(false);
                return Next.End;
            }
        }

        /// <summary>
        /// The body's length when the answer states exactly one: every "Content-Length" value a
        /// plain non-negative number and all of them equal; null for none, a malformed or
        /// negative one, or two that disagree (the client would go by the first).
        /// </summary>
        internal static long? AnnouncedLength(HttpResponseMessage response)
        {
            if (!response.Content.Headers.NonValidated.TryGetValues("Content-Length", out HeaderStringValues values))
            {
                return null;
            }

            long? length = null;
            foreach (string value in values)
            {
                foreach (string piece in value.Split(','))
                {
                    if (!long.TryParse(piece.Trim(' ', '\t'), NumberStyles.None, CultureInfo.InvariantCulture, out long one)
                        || (length is { } earlier && earlier != one))
                    {
                        return null;
                    }

                    length = one;
                }
            }

            return length;
        }

        private async Task ReadBodyAsync(HttpResponseMessage response)
        {
            var buffer = new byte[BUFFER_SIZE];
            try
            {
                using Stream body = await response.Content.ReadAsStreamAsync(Stop.Token).ConfigureAwait(false);
                while (true)
                {
                    int read;
                    using (var idle = CancellationTokenSource.CreateLinkedTokenSource(Stop.Token))
                    {
                        idle.CancelAfter(TIMEOUT_TIME);
                        try
                        {
                            read = await body.ReadAsync(buffer, idle.Token).ConfigureAwait(false);
                        }
                        catch (OperationCanceledException) when (!Stop.IsCancellationRequested)
                        {
                            lock (owner.lock_obj_)
                            {
                                if (Live)
                                {
                                    Fail(ErrorCodeEnum.TimeOut, null);
                                }
                            }

                            return;
                        }
                    }

                    lock (owner.lock_obj_)
                    {
                        if (!Live)
                        {
                            return;
                        }

                        if (State == ContentStateEnum.Canceling)
                        {
                            Fail(ErrorCodeEnum.Cancel, null);
                            return;
                        }

                        if (read < 1)
                        {
                            if (!endKnown)
                            {
                                // The server closed, maybe early: the bytes stay for a resume, the target stays as it was.
                                Fail(ErrorCodeEnum.DownloadError, "the answer has no usable length and no chunks, so its end cannot be told from a cut (" + (owner.completedSize + Kept) + " bytes kept)");
                                return;
                            }

                            Finish();
                            return;
                        }

                        fs!.Write(buffer, 0, read);
                        fs.Flush();
                        owner.completedSize += read;
                        double seconds = Math.Max(Stopwatch.GetElapsedTime(owner.beginStamp).TotalSeconds, 1e-3);
                        float speed = (float)(owner.completedSize / 1024.0 / seconds);
                        if (owner.speedLimit > 0 && speed > owner.speedLimit)
                        {
                            Thread.Sleep(100);
                        }

                        owner.onDownloadUpdate?.Invoke(owner, read, speed, owner.totalSize > 0 ? (float)(owner.completedSize + Kept) / owner.totalSize : 0f);
                    }
                }
            }
            catch (Exception e) when (e is IOException or HttpRequestException or OperationCanceledException or ObjectDisposedException)
            {
                lock (owner.lock_obj_)
                {
                    if (Live)
                    {
                        if (State == ContentStateEnum.Canceling)
                        {
                            Fail(ErrorCodeEnum.Cancel, null);
                        }
                        else
                        {
                            Log.Warning("WebRequestDownload - \"" + owner.localName + "\" download failed!\nMessage:" + e.Message);
                            KeepWholeChunks(e);
                            Fail(ErrorCodeEnum.DownloadError, null);
                        }
                    }
                }
            }
        }

        /// <summary>
        /// After chunks that did not match their size lines, only the bytes of the whole chunks before
        /// them stay for a resume: what came after the last good chunk may be framing taken as data.
        /// </summary>
        private void KeepWholeChunks(Exception e)
        {
            for (Exception? inner = e; inner is not null; inner = inner.InnerException)
            {
                if (inner is ChunkMismatchException mismatch)
                {
                    if (fs is not null && fs.Position > Kept + mismatch.Confirmed)
                    {
                        fs.Position = Kept + mismatch.Confirmed;
                    }

                    return;
                }
            }
        }

        /// <summary>The body is complete: the length and the caller's check decide before the file replaces the target.</summary>
        private void Finish()
        {
            fs!.SetLength(fs.Position);
            long size = fs.Length;
            CloseStream();
            if (owner.totalSize >= 0 && size != owner.totalSize)
            {
                TryDelete(Temp);
                Fail(ErrorCodeEnum.UnmatchedLength, size + " bytes where " + owner.totalSize + " were announced");
                return;
            }

            if (Check(owner.Check) is { } refusal)
            {
                TryDelete(Temp);
                Fail(ErrorCodeEnum.CheckFailed, refusal);
                return;
            }

            try
            {
                File.Move(Temp, target, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(Temp);
                Fail(ErrorCodeEnum.DownloadError, e.Message);
                return;
            }

            State = ContentStateEnum.Completed;
            Stop.Dispose();
            owner.done = true;
            owner.onDownloadUpdate?.Invoke(owner, 0, 0f, 1f);
        }

        private string? Check(Func<string, string?>? check)
        {
            if (check is null)
            {
                return null;
            }

            try
            {
                return check(Temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                return e.Message;
            }
        }

        /// <summary>Ends the transfer: bytes from a stored answer stay with their trailer; anything else goes.</summary>
        public void Fail(ErrorCodeEnum code, string? why)
        {
            Log.Warning("OnFailed: " + code + (why is null ? string.Empty : " - " + why));
            State = ContentStateEnum.Failed;
            try
            {
                if (fs is not null && responseModified is { } modified)
                {
                    fs.SetLength(fs.Position);
                    fs.Write(Encoding.UTF8.GetBytes(modified.Ticks.ToString("D32", CultureInfo.InvariantCulture)));
                    fs.Flush();
                    CloseStream();
                }
                else
                {
                    CloseStream();
                    TryDelete(Temp);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Log.Warning("WebRequestDownload - trailer not written: " + e.Message);
                CloseStream();
            }

            try
            {
                Stop.Cancel();
            }
            catch (ObjectDisposedException)
            {
            }

            owner.errorCode = code;
            owner.done = true;
            Log.Warning(owner.url + owner.localName + "\n==>ERROR_CODE:" + code);
            owner.onDownloadError?.Invoke(owner);
        }

        private void CloseStream()
        {
            fs?.Dispose();
            fs = null;
        }

        private static void TryDelete(string file)
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("WebRequestDownload - cannot delete " + file + ": " + e.Message);
            }
        }
    }
}
