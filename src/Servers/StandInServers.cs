using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Servers;

/// <summary>
/// The loopback stand-ins of every remote server the game talks to, in one Kestrel app on
/// 127.0.0.1. Each stand-in keeps what it received, and a test can make any of them fail
/// (an HTTP status, a slow answer, a dropped connection) for the next requests or for good.
/// </summary>
public sealed class StandInServers : IDisposable, IAsyncDisposable
{
    private readonly Socket listening;
    private readonly object serving = new();
    private WebApplication? app;
    private readonly Dictionary<string, IStandIn> standIns = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BoundedJournal<ReceivedRequest>> journal = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Queue<EndpointFault>> nextFaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EndpointFault> lastingFaults = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private bool disposed;

    private StandInServers(StandInOptions options, Socket listening)
    {
        Options = options;
        this.listening = listening;
        Port = ((IPEndPoint)listening.LocalEndPoint!).Port;
        BaseAddress = $"http://127.0.0.1:{Port}";
        foreach (IStandIn standIn in options.StandIns ?? DefaultStandIns())
        {
            standIns.Add(standIn.Name, standIn);
            journal[standIn.Name] = new BoundedJournal<ReceivedRequest>(options.JournalLength, options.JournalBytes);
        }
    }

    public StandInOptions Options { get; }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string BaseAddress { get; private set; } = string.Empty;

    public int Port { get; private set; }

    public TrackingStandIn Tracking => Get<TrackingStandIn>(TrackingStandIn.DefaultName);

    public TrackingStandIn ChinaTracking => Get<TrackingStandIn>(TrackingStandIn.ChinaName);

    public TimeStandIn TimeServer1 => Get<TimeStandIn>(TimeStandIn.FirstName);

    public TimeStandIn TimeServer2 => Get<TimeStandIn>(TimeStandIn.SecondName);

    public PublisherEventStandIn PublisherEvents => Get<PublisherEventStandIn>(PublisherEventStandIn.DefaultName);

    public ContentStandIn Content => Get<ContentStandIn>(ContentStandIn.DefaultName);

    public SummaryStandIn Summary => Get<SummaryStandIn>(SummaryStandIn.DefaultName);

    public WebAnalyticsStandIn WebAnalytics => Get<WebAnalyticsStandIn>(WebAnalyticsStandIn.DefaultName);

    /// <summary>Starts listening and answering, and returns once they answer; an <see cref="IOException"/> when the port cannot be bound.</summary>
    public static StandInServers Start(StandInOptions? options = null)
    {
        StandInServers servers = Bind(options);
        servers.Serve();
        return servers;
    }

    /// <summary>
    /// Takes the port (an <see cref="IOException"/> when it cannot be had) without answering yet:
    /// the addresses are known at once, and a request made before <see cref="Serve"/> waits for it
    /// instead of being refused. Making the web app is most of a start, and can come later.
    /// </summary>
    public static StandInServers Bind(StandInOptions? options = null)
    {
        options ??= new StandInOptions();
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, options.Port));
            socket.Listen(512);
        }
        catch (SocketException e)
        {
            socket.Dispose();
            throw new IOException($"Failed to bind to address http://127.0.0.1:{options.Port}: {e.Message}", e);
        }

        return new StandInServers(options, socket);
    }

    /// <summary>Answers on the port <see cref="Bind"/> took, and returns once it does; again, it does nothing.</summary>
    public void Serve()
    {
        lock (serving)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (app is not null)
            {
                return;
            }

            // No settings file is watched for changes: a watch covers the working folder and all below it.
            WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = ["--hostBuilder:reloadConfigOnChange=false"] });
            builder.Logging.ClearProviders();
            builder.WebHost.ConfigureKestrel(kestrel =>
            {
                kestrel.Limits.MaxRequestBodySize = Options.MaxBodyBytes;
                kestrel.ListenHandle((ulong)listening.Handle);
            });

            // Whoever owns the stand-ins decides when they stop; the default lifetime would catch
            // SIGTERM and leave them serving.
            builder.Services.AddSingleton<IHostLifetime, OwnerLifetime>();
            WebApplication built = builder.Build();
            foreach (IStandIn standIn in standIns.Values)
            {
                standIn.Map(new StandInRouter(built, this, standIn.Name));
            }

            try
            {
                built.StartAsync().GetAwaiter().GetResult();
            }
            catch
            {
                built.DisposeAsync().AsTask().GetAwaiter().GetResult();
                throw;
            }

            // The app's listener owns the socket from here and closes it when it stops.
            listening.SafeHandle.SetHandleAsInvalid();
            app = built;
        }
    }

    /// <summary>Every stand-in of this project, as the host plays them.</summary>
    public static IReadOnlyList<IStandIn> DefaultStandIns() => new IStandIn[]
    {
        TrackingStandIn.Global(),
        TrackingStandIn.China(),
        new TimeStandIn(TimeStandIn.FirstName),
        new TimeStandIn(TimeStandIn.SecondName),
        new PublisherEventStandIn(),
        new PromotionStandIn(), new PromoTrackingStandIn(),
        new AppConfigStandIn(AppConfigStandIn.FirstName), new AppConfigStandIn(AppConfigStandIn.SecondName),
        new ContentStandIn(),
        new SummaryStandIn(),
        new WebAnalyticsStandIn(),
    };

    /// <summary>The base address of a stand-in: the game's setting for that server.</summary>
    public string BaseOf(string name) => standIns.ContainsKey(name)
        ? BaseAddress + "/" + name
        : throw new ArgumentException($"No stand-in named '{name}'", nameof(name));

    public T Get<T>(string name) where T : class, IStandIn =>
        standIns.TryGetValue(name, out IStandIn? found) && found is T typed
            ? typed
            : throw new ArgumentException($"No stand-in '{name}' of type {typeof(T).Name}", nameof(name));

    /// <summary>What the stand-in received lately (see <see cref="StandInOptions.JournalLength"/>), oldest first.</summary>
    public IReadOnlyList<ReceivedRequest> Received(string name)
    {
        lock (gate)
        {
            return journal.TryGetValue(name, out BoundedJournal<ReceivedRequest>? list) ? list.ToArray() : Array.Empty<ReceivedRequest>();
        }
    }

    public void ClearReceived()
    {
        lock (gate)
        {
            foreach (BoundedJournal<ReceivedRequest> list in journal.Values)
            {
                list.Clear();
            }
        }
    }

    /// <summary>The next <paramref name="times"/> requests to the stand-in meet the fault, in the order faults were added.</summary>
    public void FailNext(string name, EndpointFault fault, int times = 1)
    {
        lock (gate)
        {
            if (!nextFaults.TryGetValue(name, out Queue<EndpointFault>? queue))
            {
                queue = new Queue<EndpointFault>();
                nextFaults[name] = queue;
            }

            for (int i = 0; i < times; i++)
            {
                queue.Enqueue(fault);
            }
        }
    }

    /// <summary>Every request to the stand-in meets the fault until <see cref="ClearFaults"/>.</summary>
    public void FailAlways(string name, EndpointFault fault)
    {
        lock (gate)
        {
            lastingFaults[name] = fault;
        }
    }

    public void ClearFaults(string? name = null)
    {
        lock (gate)
        {
            if (name is null)
            {
                nextFaults.Clear();
                lastingFaults.Clear();
            }
            else
            {
                nextFaults.Remove(name);
                lastingFaults.Remove(name);
            }
        }
    }

    internal async Task HandleAsync(HttpContext context, string name, Func<HttpContext, ReceivedRequest, Task> answer)
    {
        ReceivedRequest request;
        try
        {
            request = await ReadAsync(context, name);
        }
        catch (BadHttpRequestException e)
        {
            // Over the body limit, or cut off mid-body: nothing worth keeping.
            context.Response.StatusCode = e.StatusCode;
            await context.Response.WriteAsync("bad request body: " + e.Message);
            return;
        }
        catch (Exception e) when (e is OperationCanceledException or IOException)
        {
            // The client went away mid-body.
            return;
        }

        EndpointFault? fault;
        lock (gate)
        {
            journal[name].Add(request, request.Body.Length);
            fault = nextFaults.TryGetValue(name, out Queue<EndpointFault>? queue) && queue.Count > 0
                ? queue.Dequeue()
                : lastingFaults.GetValueOrDefault(name);
        }

        switch (fault?.Kind)
        {
            case FaultKind.Drop:
                context.Abort();
                return;
            case FaultKind.Status:
                context.Response.StatusCode = fault.StatusCode;
                context.Response.ContentType = "text/plain";
                await context.Response.WriteAsync("stand-in fault " + fault.StatusCode);
                return;
            case FaultKind.Slow:
                try
                {
                    await Task.Delay(fault.Delay, context.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                    return;
                }

                break;
            case FaultKind.Held:
                try
                {
                    await fault.Release!.WaitAsync(context.RequestAborted);
                }
                catch (OperationCanceledException)
                {
                    return;
                }

                break;
        }

        await answer(context, request);
    }

    private static async Task<ReceivedRequest> ReadAsync(HttpContext context, string name)
    {
        byte[] body = await ReadBodyAsync(context);

        // The raw target keeps the escaping the client sent, which signatures are computed over.
        string raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? (context.Request.Path + context.Request.QueryString);
        string prefix = "/" + name;
        if (raw.StartsWith(prefix, StringComparison.Ordinal))
        {
            raw = raw[prefix.Length..];
        }

        int q = raw.IndexOf('?');
        string path = q < 0 ? raw : raw[..q];
        string query = q < 0 ? string.Empty : raw[q..];
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (KeyValuePair<string, Microsoft.Extensions.Primitives.StringValues> header in context.Request.Headers)
        {
            headers[header.Key] = header.Value.ToString();
        }

        return new ReceivedRequest(name, context.Request.Method, path, query, headers, body, DateTime.UtcNow);
    }

    /// <summary>
    /// The body in one array of its own size: a stated length (the server has already refused one over
    /// the bound) is read straight into it; otherwise it grows in a pooled buffer that goes back after.
    /// </summary>
    private static async Task<byte[]> ReadBodyAsync(HttpContext context)
    {
        if (context.Request.ContentLength is { } stated)
        {
            byte[] exact = new byte[stated];
            await context.Request.Body.ReadExactlyAsync(exact, context.RequestAborted);
            return exact;
        }

        byte[] pooled = System.Buffers.ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            int length = 0;
            while (true)
            {
                if (length == pooled.Length)
                {
                    byte[] larger = System.Buffers.ArrayPool<byte>.Shared.Rent(pooled.Length * 2);
                    pooled.AsSpan(0, length).CopyTo(larger);
                    System.Buffers.ArrayPool<byte>.Shared.Return(pooled);
                    pooled = larger;
                }

                // The server's own bound ends a body of no stated length that runs past it.
                int read = await context.Request.Body.ReadAsync(pooled.AsMemory(length), context.RequestAborted);
                if (read == 0)
                {
                    return pooled.AsSpan(0, length).ToArray();
                }

                length += read;
            }
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(pooled);
        }
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    public ValueTask DisposeAsync() => StopAsync(TimeSpan.FromSeconds(2));

    /// <summary>Stops listening, gives requests in flight up to <paramref name="grace"/>, then cuts them off.</summary>
    public async ValueTask StopAsync(TimeSpan grace)
    {
        if (disposed)
        {
            return;
        }

        WebApplication? running;
        lock (serving)
        {
            disposed = true;
            running = app;
        }

        if (running is null)
        {
            listening.Dispose();
            return;
        }

        using var timeout = new CancellationTokenSource(grace);
        await running.StopAsync(timeout.Token);
        await running.DisposeAsync();
    }

    private sealed class OwnerLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
