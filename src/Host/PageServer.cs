using System.Net.WebSockets;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine.Input;
using Engine.Logging;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.FileProviders;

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
    private WebApplication? app;

    public PageServer(HostOptions options, GameLoop loop, FrameHub hub)
    {
        this.options = options;
        this.loop = loop;
        this.hub = hub;
    }

    public string Address { get; private set; } = string.Empty;

    public async Task StartAsync()
    {
        string webRoot = Path.Combine(AppContext.BaseDirectory, "wwwroot");
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory, WebRootPath = webRoot });
        builder.Logging.ClearProviders();
        builder.Services.Configure<Microsoft.Extensions.Hosting.HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        builder.WebHost.UseUrls($"http://{options.Bind}:{options.Port}");
        app = builder.Build();
        app.UseWebSockets();
        app.UseDefaultFiles();
        app.UseStaticFiles(new StaticFileOptions { FileProvider = new PhysicalFileProvider(webRoot) });
        app.Map("/ws", HandleSocket);
        await app.StartAsync();
        Address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + "/";
    }

    private async Task HandleSocket(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        using WebSocket socket = await context.WebSockets.AcceptWebSocketAsync();
        using var client = new FrameHub.Client(socket);
        hub.Add(client);

        // A page left open must not hold the host when it stops.
        using var ends = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, closing.Token);
        try
        {
            await Task.WhenAll(ReceiveAsync(socket, ends.Token), client.SendLoopAsync(ends.Token));
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
        finally
        {
            hub.Remove(client);
        }
    }

    private async Task ReceiveAsync(WebSocket socket, CancellationToken cancel)
    {
        var buffer = new byte[4096];
        var text = new StringBuilder();
        while (socket.State == WebSocketState.Open)
        {
            WebSocketReceiveResult result = await socket.ReceiveAsync(buffer, cancel);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                break;
            }

            text.Append(Encoding.UTF8.GetString(buffer, 0, result.Count));
            if (result.EndOfMessage)
            {
                HandleMessage(text.ToString());
                text.Clear();
            }
        }
    }

    /// <summary>One event from the page; anything malformed is logged and dropped.</summary>
    internal void HandleMessage(string message)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(message);
            JsonElement root = doc.RootElement;
            string kind = root.GetProperty("t").GetString() ?? string.Empty;
            switch (kind)
            {
                case "down":
                case "move":
                case "up":
                case "cancel":
                    int id = root.GetProperty("id").GetInt32();
                    var position = new Vector2(root.GetProperty("x").GetSingle(), root.GetProperty("y").GetSingle());
                    loop.Post(_ => Pointer(kind, id, position));
                    break;
                case "key":
                    if (root.GetProperty("key").GetString() == "Escape")
                    {
                        loop.Post(_ => Engine.Input.Input.Feed.KeyPress(KeyCode.Escape));
                    }

                    break;
                case "answer":
                    int dialog = root.GetProperty("id").GetInt32();
                    string button = root.GetProperty("button").GetString() ?? string.Empty;
                    loop.Post(_ => Platform.Android.AndroidLayer.Current.Answer(dialog, button));
                    break;
                case "visible":
                    bool visible = root.GetProperty("v").GetBoolean();
                    loop.Post(runtime => runtime.Pause(!visible));
                    break;
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Warning($"Page message ignored: {e.Message}");
        }
    }

    private static void Pointer(string kind, int id, Vector2 position)
    {
        InputFeed feed = Engine.Input.Input.Feed;
        switch (kind)
        {
            case "down":
                feed.PointerDown(id, position);
                break;
            case "move":
                feed.PointerMove(id, position);
                break;
            case "up":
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
        if (app is not null)
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }

        closing.Dispose();
    }
}
