using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.AspNetCore.WebSockets;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace Host;

/// <summary>
/// Serves the page and one WebSocket per open page: frames go out as binary messages, pointer,
/// key and visibility events come back as small JSON texts.
/// </summary>
public sealed class PageServer : IAsyncDisposable
{
    private readonly HostOptions options;
    private readonly GameLoop loop;
    private readonly FrameHub hub;
    private readonly CancellationTokenSource closing = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, FrameHub.Client> pages = new();
    private KestrelServer? server;
    private Socket? listening;

    public PageServer(HostOptions options, GameLoop loop, FrameHub hub)
    {
        this.options = options;
        this.loop = loop;
        this.hub = hub;
    }

    public string Address { get; private set; } = string.Empty;

    /// <summary>The page's first answers, made ahead while the server starts (see <see cref="WarmAnswersAsync"/>).</summary>
    internal Task AnswersWarmed { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Takes the page's port at once (a <see cref="SocketException"/> when it cannot be had), before
    /// the web app that answers on it is made: a page opened meanwhile waits for its answer rather
    /// than being refused, and loads while the server starts. A bind address that is no IP address
    /// (a host name) is left to the web app, which binds it when it starts.
    /// </summary>
    public void TakePort()
    {
        if (!IPAddress.TryParse(options.Bind, out IPAddress? address))
        {
            return;
        }

        Socket socket = SocketTransportOptions.CreateDefaultBoundListenSocket(new IPEndPoint(address, options.Port));
        try
        {
            socket.Listen(512);
        }
        catch
        {
            socket.Dispose();
            throw;
        }

        listening = socket;
    }

    public async Task StartAsync()
    {
        try
        {
            await StartServingAsync();
        }
        catch
        {
            // A port taken but not yet handed to the server is given back.
            listening?.Dispose();
            listening = null;
            throw;
        }
    }

    private async Task StartServingAsync()
    {
        string webRoot = Path.Combine(AppContext.BaseDirectory, "wwwroot");
        // The web server alone, with the few steps the page's requests go through: a web app's host,
        // its services and its settings are most of the time before a page is answered, and the page
        // uses none of them.
        var kestrel = new KestrelServerOptions { ApplicationServices = QuietServices.Instance };
        EndPoint? takenAt = listening?.LocalEndPoint;
        if (listening is not null)
        {
            kestrel.ListenHandle((ulong)listening.Handle);
        }

        server = new KestrelServer(
            Options.Create(kestrel),
            new SocketTransportFactory(Options.Create(new SocketTransportOptions()), NullLoggerFactory.Instance),
            NullLoggerFactory.Instance);
        if (listening is null)
        {
            server.Features.Get<IServerAddressesFeature>()!.Addresses.Add($"http://{options.Bind}:{options.Port}");
        }

        var files = new PhysicalFileProvider(webRoot);
        var root = new WebRoot(webRoot, files);
        // Its addresses are told apart here rather than by endpoint routing, whose tables are built
        // at the first request: the page's first load would wait for them.
        RequestDelegate notFound = context =>
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        };
        var staticFiles = new StaticFileMiddleware(notFound, root, Options.Create(new StaticFileOptions
        {
            FileProvider = files,
            // The page keeps to itself (it loads nothing from other sites), so it may share memory
            // with its workers: its press worker hands it an answer without a task of its own.
            OnPrepareResponse = file =>
            {
                file.Context.Response.Headers["Cross-Origin-Opener-Policy"] = "same-origin";
                file.Context.Response.Headers["Cross-Origin-Embedder-Policy"] = "require-corp";
            },
        }), NullLoggerFactory.Instance);
        var defaultFiles = new DefaultFilesMiddleware(staticFiles.Invoke, root, Options.Create(new DefaultFilesOptions { FileProvider = files }));
        RequestDelegate route = context => context.Request.Path.Value switch
        {
            "/ws" => HandleSocket(context),
            "/press" when HttpMethods.IsPost(context.Request.Method) => HandlePress(context),
            "/press" => NotAllowed(context),
            string path when path.StartsWith(SoundRelay.Route, StringComparison.Ordinal) && HttpMethods.IsGet(context.Request.Method) => SoundRelay.Serve(context, path[SoundRelay.Route.Length..]),
            _ => defaultFiles.Invoke(context),
        };
        var sockets = new WebSocketMiddleware(route, Options.Create(new WebSocketOptions()), NullLoggerFactory.Instance);
        AnswersWarmed = Task.Run(() => WarmAnswersAsync(route));

        // The server's listener owns the taken port from here and closes it when it stops (should
        // the start fail before it took the port, the port stays taken until the process ends
        // rather than closed twice).
        listening?.SafeHandle.SetHandleAsInvalid();
        listening = null;
        await server.StartAsync(new Pipeline(sockets.Invoke), CancellationToken.None);
        Address = takenAt is not null
            ? "http://" + takenAt + "/"
            : server.Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/";
    }

    /// <summary>
    /// The page's first answers made once, into nothing, on a worker while the server starts: the
    /// first run of the file steps (the file found, its type, tag and headers written) and of a
    /// socket's first frames otherwise kept the page's first load and its socket waiting, as the
    /// start's other work took the cores. The page is answered all the same should this fail.
    /// </summary>
    private static async Task WarmAnswersAsync(RequestDelegate route)
    {
        try
        {
            foreach (string path in WarmedPaths)
            {
                var context = new DefaultHttpContext { RequestServices = QuietServices.Instance };
                context.Request.Method = HttpMethods.Get;
                context.Request.Path = path;
                await route(context);
            }

            using var stream = new MemoryStream();
            using WebSocket socket = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = true });
            await socket.SendAsync(new byte[8], WebSocketMessageType.Binary, false, CancellationToken.None);
            await socket.SendAsync(new byte[4], WebSocketMessageType.Binary, true, CancellationToken.None);
            await socket.SendAsync(Encoding.UTF8.GetBytes("{}"), WebSocketMessageType.Text, true, CancellationToken.None);
        }
        catch (Exception e)
        {
            Log.Warning($"The page's first answers were not made ahead ({e.Message}); the first page makes them");
        }
    }

    /// <summary>
    /// The web server's own first steps (its start, a connection taken, a request read and answered)
    /// run once on a server of its own, on a loopback port of its own, on a spare core from the
    /// host's start: most of them are code made at its first call, and the page's server, which
    /// starts a little later, then finds it made for its start and the page's first load. The page
    /// is served all the same should this fail.
    /// </summary>
    public static void WarmServerCode() => _ = Task.Run(WarmServerCodeAsync);

    /// <summary>The warm-up's run; its answer is the port it had, 0 when it stopped short.</summary>
    internal static async Task<int> WarmServerCodeAsync()
    {
        try
        {
            var kestrel = new KestrelServerOptions { ApplicationServices = QuietServices.Instance };
            kestrel.Listen(IPAddress.Loopback, 0);
            using var warm = new KestrelServer(
                Options.Create(kestrel),
                new SocketTransportFactory(Options.Create(new SocketTransportOptions()), NullLoggerFactory.Instance),
                NullLoggerFactory.Instance);
            RequestDelegate answer = context =>
            {
                context.Response.StatusCode = StatusCodes.Status204NoContent;
                return Task.CompletedTask;
            };
            await warm.StartAsync(new Pipeline(answer), CancellationToken.None);
            try
            {
                var at = new Uri(warm.Features.Get<IServerAddressesFeature>()!.Addresses.First());
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                using var client = new TcpClient();
                await client.ConnectAsync(IPAddress.Loopback, at.Port, limit.Token);
                NetworkStream stream = client.GetStream();
                await stream.WriteAsync("GET / HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"u8.ToArray(), limit.Token);
                var buffer = new byte[256];
                while (await stream.ReadAsync(buffer, limit.Token) > 0)
                {
                }

                return at.Port;
            }
            finally
            {
                await warm.StopAsync(CancellationToken.None);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or InvalidOperationException)
        {
            Log.Warning($"The web server's first steps were not made ahead ({e.Message}); the page's server makes them");
            return 0;
        }
    }

    /// <summary>The page and the first of its scripts.</summary>
    private static readonly string[] WarmedPaths = ["/", "/app.js"];

    /// <summary>Each request as a plain context over the server's features, handed to the page's steps.</summary>
    private sealed class Pipeline(RequestDelegate handle) : IHttpApplication<HttpContext>
    {
        public HttpContext CreateContext(IFeatureCollection features) => new DefaultHttpContext(features) { RequestServices = QuietServices.Instance };

        public Task ProcessRequestAsync(HttpContext context) => handle(context);

        public void DisposeContext(HttpContext context, Exception? exception)
        {
        }
    }

    /// <summary>The files the page is made of, where the file steps look for them.</summary>
    private sealed class WebRoot(string folder, IFileProvider files) : IWebHostEnvironment
    {
        public string WebRootPath { get; set; } = folder;

        public IFileProvider WebRootFileProvider { get; set; } = files;

        public string ApplicationName { get; set; } = "PetHouse.Host";

        public IFileProvider ContentRootFileProvider { get; set; } = new NullFileProvider();

        public string ContentRootPath { get; set; } = AppContext.BaseDirectory;

        public string EnvironmentName { get; set; } = "Production";
    }

    /// <summary>The one service the server and the answers ask for: loggers, which log nothing (as the web app's did, given no log providers).</summary>
    private sealed class QuietServices : IServiceProvider
    {
        public static readonly QuietServices Instance = new();

        public object? GetService(Type serviceType) => serviceType == typeof(ILoggerFactory) ? NullLoggerFactory.Instance : null;
    }

    private static Task NotAllowed(HttpContext context)
    {
        context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
        return Task.CompletedTask;
    }

    /// <summary>The close reason a page is given when <see cref="HostOptions.MaxPages"/> pages are open already.</summary>
    internal const string TooManyPages = "too many pages are open";

    /// <summary>The WebSocket close code for a refusal that may succeed later (the enumeration has no name for it).</summary>
    internal const WebSocketCloseStatus TryAgainLater = (WebSocketCloseStatus)1013;

    /// <summary>The longest event the page sends is well under this; anything longer is not the page.</summary>
    internal const int MaxMessageBytes = 16 * 1024;

    private static readonly string[] WildcardBinds = { "0.0.0.0", "::", "[::]", "*", "+" };

    private async Task HandleSocket(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        // A page from another site may open a socket here too; only our own page may watch and play.
        string? origin = context.Request.Headers.Origin.FirstOrDefault();
        if (!IsOwnOrigin(origin, context.Request.Host.Value, options.Bind, context.Connection.LocalPort))
        {
            Log.Warning($"Page socket refused: origin '{origin}' is not this host's page");
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }

        // A page that stops reading is found by the pings it leaves unanswered: its frames may sit in
        // the system's buffers for half a minute before a send would block, holding a page place.
        using WebSocket socket = await context.WebSockets.AcceptWebSocketAsync(new WebSocketAcceptContext
        {
            KeepAliveInterval = options.PageSendLimit / 5,
            KeepAliveTimeout = options.PageSendLimit - (options.PageSendLimit / 5),
        });
        using var client = new FrameHub.Client(socket, sendLimit: options.PageSendLimit);
        if (!hub.TryAdd(client))
        {
            // Said on the socket itself, so the page can tell the person why it shows nothing.
            Log.Warning($"Page socket refused: {hub.MaxClients} pages are open already");
            using var refusing = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            try
            {
                await socket.CloseAsync(TryAgainLater, TooManyPages, refusing.Token);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
            {
            }

            return;
        }

        // Its first picture is made now rather than at the next tick.
        loop.PostNow(_ => { });

        // The page names itself, so that its presses (which come another way) find its frames.
        string? page = PageId(context);
        if (page is not null && !pages.TryAdd(page, client))
        {
            page = null;
        }

        // When the page stops talking (it closed, or was cut off) the frames stop too, and a page
        // left open must not hold the host when it stops.
        using var ended = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, closing.Token);
        Task sending = client.SendLoopAsync(ended.Token);
        try
        {
            try
            {
                await ReceiveAsync(socket, message => HandleMessage(message, client), ended.Token);
            }
            finally
            {
                ended.Cancel();
            }

            await sending;
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or Microsoft.AspNetCore.Connections.ConnectionAbortedException)
        {
            // A missed pong ends the read either way, as the connection's abort or as the socket's
            // own fault (often inside a cancellation), whichever comes first.
            if (!client.Dropped && !closing.IsCancellationRequested && Fault(e) is { } fault)
            {
                Log.Warning(fault is WebSocketException { Message: var why } && !why.Contains("Pong", StringComparison.Ordinal)
                    ? $"Page socket dropped: {why}"
                    : $"Page socket dropped: it answered no ping within {options.PageSendLimit.TotalSeconds:0.#} s");
            }
        }
        finally
        {
            if (page is not null)
            {
                pages.TryRemove(page, out _);
            }

            hub.Remove(client);
        }
    }

    /// <summary>The abort or socket fault that ended a page's read, if it was one (not the page closing or going away).</summary>
    private static Exception? Fault(Exception? e)
    {
        for (; e is not null; e = e.InnerException)
        {
            if (e is Microsoft.AspNetCore.Connections.ConnectionAbortedException or WebSocketException { WebSocketErrorCode: WebSocketError.Faulted })
            {
                return e;
            }
        }

        return null;
    }

    /// <summary>How long a press waits for the frame that answers it; past that the frames go on by the socket.</summary>
    internal static readonly TimeSpan PressAnswerWait = TimeSpan.FromMilliseconds(100);

    /// <summary>The page's name for itself on its socket and its presses: up to 64 letters, digits and dashes.</summary>
    private static string? PageId(HttpContext context) =>
        context.Request.Query["page"] is [{ Length: > 0 and <= 64 } id] && id.All(c => char.IsAsciiLetterOrDigit(c) || c == '-') ? id : null;

    /// <summary>
    /// A press of a page's pointer, answered with the frame that shows it (and the
    /// textures that frame needs), so the page can draw it before the display's next refresh: the
    /// socket's frames would come only after that refresh had been drawn.
    /// </summary>
    private async Task HandlePress(HttpContext context)
    {
        string? origin = context.Request.Headers.Origin.FirstOrDefault();
        if (!IsOwnOrigin(origin, context.Request.Host.Value, options.Bind, context.Connection.LocalPort))
        {
            Log.Warning($"Press refused: origin '{origin}' is not this host's page");
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            return;
        }

        if (PageId(context) is not { } page || !pages.TryGetValue(page, out FrameHub.Client? client))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        var buffer = new byte[MaxMessageBytes];
        int length = 0, read;
        while (length < buffer.Length && (read = await context.Request.Body.ReadAsync(buffer.AsMemory(length), context.RequestAborted)) > 0)
        {
            length += read;
        }

        string text = Encoding.UTF8.GetString(buffer, 0, length);
        int number;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            string? kind = doc.RootElement.GetProperty(PageMessages.Tag).GetString();
            if (kind != PageMessages.ToHost.Down)
            {
                throw new JsonException($"'{kind}' is not a press");
            }

            number = doc.RootElement.GetProperty("n").GetInt32();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException)
        {
            Log.Warning($"Press ignored: {e.Message}");
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        await client.WaitInputsBeforeAsync(number, PressAnswerWait);
        // Asked for before the press goes in, so the frame made for it cannot go by the socket first.
        Task<byte[]?> answering = client.AnswerAsync(number, PressAnswerWait);
        HandleMessage(text, client);
        if (await answering is not { } answer)
        {
            context.Response.StatusCode = StatusCodes.Status204NoContent;
            return;
        }

        context.Response.ContentType = "application/octet-stream";
        context.Response.ContentLength = answer.Length;
        await context.Response.Body.WriteAsync(answer, context.RequestAborted);
    }

    /// <summary>
    /// True for the addresses this host serves its page on. The Host header is trusted only when it
    /// is an IP literal on a wildcard bind: a name could be a foreign site rebound to this address.
    /// </summary>
    internal static bool IsOwnOrigin(string? origin, string? requestHost, string bind, int port)
    {
        if (string.IsNullOrEmpty(origin) || !Uri.TryCreate(origin, UriKind.Absolute, out Uri? uri)
            || uri.Scheme != Uri.UriSchemeHttp || uri.Port != port || uri.AbsolutePath != "/")
        {
            return false;
        }

        string host = uri.Host.Trim('[', ']');
        if (host is "127.0.0.1" or "localhost" or "::1" || host == bind.Trim('[', ']'))
        {
            return true;
        }

        return Array.IndexOf(WildcardBinds, bind) >= 0
            && System.Net.IPAddress.TryParse(host, out _)
            && string.Equals(uri.Authority, requestHost, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Hands each whole text message to <paramref name="handle"/>, decoded once it is complete. A
    /// message over <see cref="MaxMessageBytes"/> closes the socket; a binary one is dropped.
    /// </summary>
    internal static async Task ReceiveAsync(WebSocket socket, Action<string> handle, CancellationToken cancel)
    {
        var buffer = new byte[MaxMessageBytes];
        while (socket.State == WebSocketState.Open)
        {
            int length = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                if (length == buffer.Length)
                {
                    Log.Warning($"Page socket closed: a message over {MaxMessageBytes} bytes");
                    await socket.CloseOutputAsync(WebSocketCloseStatus.MessageTooBig, "message too big", cancel);
                    return;
                }

                result = await socket.ReceiveAsync(buffer.AsMemory(length), cancel);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    // The page closed: answer its close so that it ends cleanly on its side too.
                    if (socket.State == WebSocketState.CloseReceived)
                    {
                        await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, cancel);
                    }

                    return;
                }

                length += result.Count;
            }
            while (!result.EndOfMessage);

            if (result.MessageType != WebSocketMessageType.Text)
            {
                Log.Warning("Page message ignored: not a text message");
                continue;
            }

            // The socket has already checked the whole text message is valid UTF-8.
            string text = Encoding.UTF8.GetString(buffer, 0, length);
            handle(text);
        }
    }

    /// <summary>One event from the page; anything malformed is logged and dropped.</summary>
    internal void HandleMessage(string message) => HandleMessage(message, null);

    /// <summary>One event from <paramref name="client"/>'s page; its numbered inputs are acknowledged in the frames after them.</summary>
    internal void HandleMessage(string message, FrameHub.Client? client)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(message);
            JsonElement root = doc.RootElement;
            string kind = root.GetProperty(PageMessages.Tag).GetString() ?? string.Empty;
            switch (kind)
            {
                case PageMessages.ToHost.Down:
                case PageMessages.ToHost.Move:
                case PageMessages.ToHost.Up:
                case PageMessages.ToHost.Cancel:
                    int id = root.GetProperty("id").GetInt32();
                    var position = new Vector2(root.GetProperty("x").GetSingle(), root.GetProperty("y").GetSingle());
                    int number = root.TryGetProperty("n", out JsonElement n) ? n.GetInt32() : 0;
                    int after = root.TryGetProperty("after", out JsonElement a) ? a.GetInt32() : 0;
                    client?.InputReceived(number);
                    // A press or a release is answered at once; a move waits for the next tick, so a
                    // drag does not step the game more often than the screen shows it.
                    Action<Action<EngineRuntime>> post = kind == PageMessages.ToHost.Move ? loop.Post : loop.PostNow;
                    void Apply() => post(_ =>
                    {
                        Pointer(kind, id, position);
                        client?.InputApplied(number);
                    });
                    if (client is null)
                    {
                        Apply();
                    }
                    else
                    {
                        client.Order.Take(number, after, Apply);
                    }

                    break;
                case PageMessages.ToHost.Drawn:
                    client?.FrameDrawn(root.GetProperty("f").GetInt32());
                    break;
                case PageMessages.ToHost.Size:
                    // The page's drawing size is the game's screen: the UI, the anchors and the
                    // cameras lay out for it as they would on a phone of that size.
                    float width = root.GetProperty("w").GetSingle();
                    float height = root.GetProperty("h").GetSingle();
                    if (ScreenSize(width, height) is { } size)
                    {
                        loop.Post(_ =>
                        {
                            if (size.Width != Engine.Device.Screen.Width || size.Height != Engine.Device.Screen.Height)
                            {
                                Engine.Device.Screen.SetResolution(size.Width, size.Height);
                            }

                            hub.PageScale = MathF.Max(width / size.Width, height / size.Height);
                        });
                    }
                    else
                    {
                        Log.Warning($"Page size ignored: {width} x {height}");
                    }

                    break;
                case PageMessages.ToHost.Key:
                    // Escape is the back key; the arrows choose effects on the developers' test stage.
                    KeyCode? pressed = root.GetProperty("key").GetString() switch
                    {
                        "Escape" => KeyCode.Escape,
                        "ArrowLeft" => KeyCode.LeftArrow,
                        "ArrowRight" => KeyCode.RightArrow,
                        _ => null,
                    };
                    if (pressed is { } key)
                    {
                        loop.PostNow(_ => Engine.Input.Input.Feed.KeyPress(key));
                    }

                    break;
                case PageMessages.ToHost.Answer:
                    int dialog = root.GetProperty("id").GetInt32();
                    string button = root.GetProperty("button").GetString() ?? string.Empty;
                    loop.PostNow(_ => Platform.Android.AndroidLayer.Current.Answer(dialog, button));
                    break;
                case PageMessages.ToHost.LinkBack:
                    // The person came back from the page a link opened; later pages need not show it.
                    hub.Release(GameHost.LinkKey);
                    break;
                case PageMessages.ToHost.Stall when options.PageProbe:
                    // A test holds the engine back so the inputs that follow all land before one frame.
                    int ms = Math.Clamp(root.GetProperty("ms").GetInt32(), 0, 2000);
                    loop.Post(_ => Thread.Sleep(ms));
                    break;
                case PageMessages.ToHost.PassTime when options.PageProbe:
                    double seconds = Math.Clamp(root.GetProperty("seconds").GetDouble(), 0d, 86400d);
                    loop.WallClock.MoveOn(TimeSpan.FromSeconds(seconds));
                    break;
                case PageMessages.ToHost.Visible:
                    bool visible = root.GetProperty("v").GetBoolean();
                    loop.Post(runtime => Away(runtime, !visible));
                    break;
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException)
        {
            Log.Warning($"Page message ignored: {e.Message}");
        }
    }

    /// <summary>The longest side a page may make the screen; beyond it the picture is scaled up on the page.</summary>
    internal const int MaxScreenSide = 4096;

    /// <summary>
    /// The screen for a page that draws <paramref name="width"/> x <paramref name="height"/> pixels:
    /// that size, scaled down to <see cref="MaxScreenSide"/>; null for a size no page has.
    /// </summary>
    internal static (int Width, int Height)? ScreenSize(float width, float height)
    {
        if (!float.IsFinite(width) || !float.IsFinite(height) || width < 16f || height < 16f)
        {
            return null;
        }

        float shrink = MathF.Min(1f, MaxScreenSide / MathF.Max(width, height));
        return (Math.Max(16, (int)MathF.Round(width * shrink)), Math.Max(16, (int)MathF.Round(height * shrink)));
    }

    // As a phone does when the person leaves the game and comes back: the game pauses, and the native
    // layer tells the app it went to the background, then that it is coming back to the foreground.
    private static void Away(Engine.Hosting.EngineRuntime runtime, bool away)
    {
        Platform.Android.AndroidLayer layer = Platform.Android.AndroidLayer.Current;
        if (away)
        {
            runtime.Pause(true);
            layer.EnterBackground();
        }
        else
        {
            layer.EnterForeground();
            runtime.Pause(false);
        }
    }

    private static void Pointer(string kind, int id, Vector2 position)
    {
        InputFeed feed = Engine.Input.Input.Feed;
        switch (kind)
        {
            case PageMessages.ToHost.Down:
                feed.PointerDown(id, position);
                break;
            case PageMessages.ToHost.Move:
                feed.PointerMove(id, position);
                break;
            case PageMessages.ToHost.Up:
                feed.PointerUp(id, position);
                break;
            default:
                feed.PointerCancel(id);
                break;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The pages first get the news that the game has ended, then their sockets close.
        await hub.WaitSentAsync(TimeSpan.FromSeconds(1));
        await closing.CancelAsync();
        if (server is not null)
        {
            // Requests still open are given a second to end.
            using (var grace = new CancellationTokenSource(TimeSpan.FromSeconds(1)))
            {
                await server.StopAsync(grace.Token);
            }

            server.Dispose();
        }

        listening?.Dispose();
        closing.Dispose();
    }
}
