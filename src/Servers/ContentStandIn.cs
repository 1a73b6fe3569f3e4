using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Headers;

namespace Servers;

/// <summary>
/// The content server: "GET /{path}" answers a file of the published folder whole (200), from a
/// byte offset to the end for a "Range" (206), 304 for an "If-Modified-Since" it has not changed
/// since, 404 for a missing file and 403 for a path outside the folder. Files carry their
/// "Last-Modified" time. Tests publish a folder and spoil the next answers with
/// <see cref="FailNext"/>.
/// </summary>
public sealed class ContentStandIn : IStandIn
{
    public const string DefaultName = "content";

    private readonly Queue<ContentFault> faults = new();
    private readonly object gate = new();
    private volatile string root = string.Empty;

    public ContentStandIn(string name = DefaultName) => Name = name;

    public string Name { get; }

    /// <summary>The folder served; empty serves nothing.</summary>
    public string Root => root;

    public void Publish(string folder) => root = Path.GetFullPath(folder);

    /// <summary>The next file answer that matches the fault's file takes it; faults apply in the order added.</summary>
    public void FailNext(ContentFault fault, int times = 1)
    {
        lock (gate)
        {
            for (int i = 0; i < times; i++)
            {
                faults.Enqueue(fault);
            }
        }
    }

    public void ClearFaults()
    {
        lock (gate)
        {
            faults.Clear();
        }
    }

    public void Map(StandInRouter router) => router.MapGet("{**file}", AnswerAsync);

    private ContentFault? TakeFault(string file)
    {
        lock (gate)
        {
            if (faults.Count > 0 && file.EndsWith(faults.Peek().FileEndsWith, StringComparison.Ordinal))
            {
                return faults.Dequeue();
            }

            return null;
        }
    }

    private async Task AnswerAsync(HttpContext context, ReceivedRequest request)
    {
        string folder = root;
        string relative = Uri.UnescapeDataString(request.Path.TrimStart('/'));
        string full = Path.GetFullPath(Path.Combine(folder.Length == 0 ? "/nonexistent" : folder, relative));
        if (folder.Length == 0 || relative.Length == 0 || !full.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }

        if (!File.Exists(full))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        DateTime modified = File.GetLastWriteTimeUtc(full);
        modified = new DateTime(modified.Ticks - (modified.Ticks % TimeSpan.TicksPerSecond), DateTimeKind.Utc);
        RequestHeaders headers = context.Request.GetTypedHeaders();
        ContentFault? fault = TakeFault(relative);
        long? asked = headers.Range is { Ranges.Count: 1 } r && r.Ranges.First() is { From: { } from, To: null } ? from : null;
        if (asked is null && headers.IfModifiedSince is { } since && modified <= since.UtcDateTime)
        {
            context.Response.StatusCode = StatusCodes.Status304NotModified;
            return;
        }

        byte[] data = await File.ReadAllBytesAsync(full, context.RequestAborted);
        if (fault?.Kind == ContentFaultKind.WrongLength)
        {
            long size = Math.Max(0, data.LongLength + fault.Bytes);
            Array.Resize(ref data, (int)size);
        }
        else if (fault?.Kind == ContentFaultKind.Damaged)
        {
            for (int i = 16; i < data.Length; i++)
            {
                data[i] = (byte)(data[i] ^ 0x5A ^ (i * 31));
            }
        }

        long start = 0;
        context.Response.GetTypedHeaders().LastModified = modified;
        if (asked is not null || fault?.Kind == ContentFaultKind.OtherRange)
        {
            start = fault?.Kind == ContentFaultKind.OtherRange ? Math.Clamp(fault.Bytes, 0, data.LongLength) : asked!.Value;
            if (start >= data.LongLength && data.LongLength > 0)
            {
                context.Response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                return;
            }

            context.Response.StatusCode = StatusCodes.Status206PartialContent;
            context.Response.Headers.ContentRange = string.Create(CultureInfo.InvariantCulture, $"bytes {start}-{data.LongLength - 1}/{data.LongLength}");
        }

        context.Response.ContentType = "application/octet-stream";
        context.Response.ContentLength = data.LongLength - start;
        long limit = fault?.Kind == ContentFaultKind.Cut ? Math.Min(fault.Bytes, data.LongLength - start) : data.LongLength - start;
        int block = fault?.Kind == ContentFaultKind.Slow ? (int)Math.Max(1, fault.Bytes) : 64 * 1024;
        try
        {
            // The headers go out first, so a cut at byte 0 still leaves an answer behind.
            await context.Response.StartAsync(context.RequestAborted);
            for (long sent = 0; sent < limit;)
            {
                int count = (int)Math.Min(block, limit - sent);
                await context.Response.Body.WriteAsync(data.AsMemory((int)(start + sent), count), context.RequestAborted);
                sent += count;
                if (fault?.Kind == ContentFaultKind.Slow)
                {
                    await context.Response.Body.FlushAsync(context.RequestAborted);
                    await Task.Delay(fault.Pause, context.RequestAborted);
                }
            }

            if (fault?.Kind == ContentFaultKind.Cut)
            {
                // An abort drops output not yet handed to the socket: the writer gets a moment first.
                await context.Response.Body.FlushAsync(context.RequestAborted);
                await Task.Delay(250, context.RequestAborted);
                context.Abort();
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client went away.
        }
    }
}
