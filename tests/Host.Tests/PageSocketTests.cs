using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Engine.Logging;
using Xunit;

namespace Host.Tests;

/// <summary>What reaches the game over the page socket, and who may open it.</summary>
[Collection(InProcess.Name)]
public sealed class PageSocketTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5080", "127.0.0.1:5080", "127.0.0.1", true)]
    [InlineData("http://localhost:5080", "localhost:5080", "127.0.0.1", true)]
    [InlineData("http://[::1]:5080", "[::1]:5080", "127.0.0.1", true)]
    [InlineData("http://192.168.1.5:5080", "192.168.1.5:5080", "0.0.0.0", true)]
    [InlineData("http://192.168.1.5:5080", "192.168.1.5:5080", "192.168.1.5", true)]
    [InlineData(null, "127.0.0.1:5080", "127.0.0.1", false)]
    [InlineData("", "127.0.0.1:5080", "127.0.0.1", false)]
    [InlineData("null", "127.0.0.1:5080", "127.0.0.1", false)]
    [InlineData("http://evil.example", "127.0.0.1:5080", "127.0.0.1", false)]
    [InlineData("http://127.0.0.1:6000", "127.0.0.1:5080", "127.0.0.1", false)]
    [InlineData("https://127.0.0.1:5080", "127.0.0.1:5080", "127.0.0.1", false)]
    [InlineData("http://127.0.0.1.evil.example:5080", "127.0.0.1:5080", "127.0.0.1", false)]
    // A foreign name rebound to this address brings its own Host header; only IP literals are trusted.
    [InlineData("http://evil.example:5080", "evil.example:5080", "0.0.0.0", false)]
    [InlineData("http://192.168.1.5:5080", "192.168.1.5:5080", "127.0.0.1", false)]
    [InlineData("http://10.0.0.9:5080", "192.168.1.5:5080", "0.0.0.0", false)]
    public void OnlyTheHostsOwnPageMayOpenTheSocket(string? origin, string requestHost, string bind, bool accepted) =>
        Assert.Equal(accepted, PageServer.IsOwnOrigin(origin, requestHost, bind, 5080));

    [Fact]
    public async Task AForeignPageIsRefusedAndTheGameGoesOnWhileItsOwnPagePlays()
    {
        await using HostRun run = await HostRun.StartAsync();
        var address = new Uri(run.Host.Address.Replace("http://", "ws://") + "ws");
        using var log = new LogLines();
        using var foreign = new ClientWebSocket();
        foreign.Options.SetRequestHeader("Origin", "http://evil.example");
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await Assert.ThrowsAnyAsync<WebSocketException>(() => foreign.ConnectAsync(address, timeout.Token));
        Assert.Contains(log.Lines, l => l.Contains("Page socket refused") && l.Contains("evil.example"));

        using var own = new ClientWebSocket();
        own.Options.SetRequestHeader("Origin", run.Host.Address.TrimEnd('/'));
        await own.ConnectAsync(address, timeout.Token);
        Assert.Equal(WebSocketState.Open, own.State);
        Assert.False(run.Host.Loop.HasQuit);
    }

    [Fact]
    public async Task APageOpenedWhileTheGameBootsIsAnsweredRatherThanRefused()
    {
        using var data = new TempFolder("pethouse-host-");
        var options = new HostOptions { Port = HostRun.FreePort(), DataFolder = data, ServersPort = 0 };
        using var page = new TcpClient();
        Exception? refused = null;

        // The page's request goes out from the boot itself, before the start is over.
        void OpenPageThenBoot(Engine.Hosting.EngineRuntime runtime)
        {
            try
            {
                page.Connect(IPAddress.Loopback, options.Port);
                page.GetStream().Write(Encoding.ASCII.GetBytes($"GET / HTTP/1.1\r\nHost: 127.0.0.1:{options.Port}\r\nConnection: close\r\n\r\n"));
            }
            catch (SocketException e)
            {
                refused = e;
            }

            GameBoot.Boot(runtime);
        }

        await using GameHost host = await GameHost.StartAsync(options, OpenPageThenBoot) ?? throw new InvalidOperationException("the host did not start");
        Assert.Null(refused);
        Assert.Equal($"http://127.0.0.1:{options.Port}/", host.Address);
        using var reader = new StreamReader(page.GetStream(), Encoding.UTF8);
        string answer = await reader.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.StartsWith("HTTP/1.1 200", answer);
        Assert.Contains("<title>Pet House</title>", answer);
    }

    [Fact]
    public async Task PastTheBoundAPageIsToldWhyOnItsSocketAndAClosedPageFreesItsPlace()
    {
        await using HostRun run = await HostRun.StartAsync(maxPages: 2);
        var address = new Uri(run.Host.Address.Replace("http://", "ws://") + "ws");
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        async Task<ClientWebSocket> Open()
        {
            var page = new ClientWebSocket();
            page.Options.SetRequestHeader("Origin", run.Host.Address.TrimEnd('/'));
            await page.ConnectAsync(address, timeout.Token);
            return page;
        }

        async Task<WebSocketReceiveResult> UntilClosed(ClientWebSocket page)
        {
            var buffer = new byte[1 << 20];
            while (true)
            {
                WebSocketReceiveResult result = await page.ReceiveAsync(buffer, timeout.Token);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return result;
                }
            }
        }

        using ClientWebSocket first = await Open();
        using ClientWebSocket second = await Open();
        await WaitFor(() => run.Host.PageCount == 2, timeout.Token);
        using ClientWebSocket third = await Open();

        WebSocketReceiveResult refused = await UntilClosed(third);
        Assert.Equal(PageServer.TryAgainLater, refused.CloseStatus);
        Assert.Equal(PageServer.TooManyPages, refused.CloseStatusDescription);

        await first.CloseAsync(WebSocketCloseStatus.NormalClosure, "bye", timeout.Token);
        await WaitFor(() => run.Host.PageCount == 1, timeout.Token);
        using ClientWebSocket fourth = await Open();
        await WaitFor(() => run.Host.PageCount == 2, timeout.Token);
        Assert.Equal(WebSocketState.Open, fourth.State);
    }

    /// <summary>
    /// A page that upgrades its socket and then never reads: the system's buffers would take its
    /// frames for half a minute, but its unanswered pings drop it after the send limit, and the
    /// place it held is free again while the reading page keeps getting its frames.
    /// </summary>
    [Fact]
    public async Task APageThatStopsReadingIsDroppedWhateverTheBuffersHoldWhileAnotherKeepsItsFrames()
    {
        TimeSpan limit = TimeSpan.FromSeconds(2);
        await using HostRun run = await HostRun.StartAsync(maxPages: 2, pageSendLimit: limit);
        var address = new Uri(run.Host.Address.Replace("http://", "ws://") + "ws");
        string origin = run.Host.Address.TrimEnd('/');
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        using var log = new LogLines();
        using var reading = new ClientWebSocket();
        reading.Options.SetRequestHeader("Origin", origin);
        await reading.ConnectAsync(address, timeout.Token);
        int frames = 0;
        Task readingLoop = Task.Run(async () =>
        {
            var buffer = new byte[1 << 20];
            bool start = true;
            while (true)
            {
                WebSocketReceiveResult result = await reading.ReceiveAsync(buffer, timeout.Token);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return;
                }

                if (start && result.MessageType == WebSocketMessageType.Binary && result.Count >= 8
                    && BitConverter.ToUInt32(buffer, 0) == Engine.Rendering.PictureEncoder.FrameMessage)
                {
                    Interlocked.Increment(ref frames);
                    string drawn = $"{{\"t\":\"drawn\",\"f\":{BitConverter.ToInt32(buffer, 4)}}}";
                    await reading.SendAsync(Encoding.UTF8.GetBytes(drawn), WebSocketMessageType.Text, true, timeout.Token);
                }

                start = result.EndOfMessage;
            }
        });

        using var stalled = new TcpClient();
        await stalled.ConnectAsync(IPAddress.Loopback, address.Port, timeout.Token);
        NetworkStream stream = stalled.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"GET /ws HTTP/1.1\r\nHost: {address.Authority}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
            + $"Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 13\r\nOrigin: {origin}\r\n\r\n"), timeout.Token);
        var head = new List<byte>();
        var one = new byte[1];
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            Assert.Equal(1, await stream.ReadAsync(one, timeout.Token));
            head.Add(one[0]);
        }

        Assert.StartsWith("HTTP/1.1 101", Encoding.ASCII.GetString(head.ToArray()));
        await WaitFor(() => run.Host.PageCount == 2, timeout.Token);

        // From here the stalled page reads nothing. It goes within a few times its limit (the
        // buffers alone would hold it for half a minute); the reading page never stops getting frames.
        using var dropBound = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token);
        dropBound.CancelAfter(limit * 8);
        await WaitFor(() => run.Host.PageCount == 1, dropBound.Token);
        Assert.Contains(log.Lines, l => l.Contains("Page socket dropped"));

        int atDrop = Volatile.Read(ref frames);
        await WaitFor(() => Volatile.Read(ref frames) > atDrop + 10, timeout.Token);
        Assert.Equal(WebSocketState.Open, reading.State);
        Assert.False(readingLoop.IsCompleted);

        // The place is free for a new page.
        using var next = new ClientWebSocket();
        next.Options.SetRequestHeader("Origin", origin);
        await next.ConnectAsync(address, timeout.Token);
        await WaitFor(() => run.Host.PageCount == 2, timeout.Token);
    }

    private static async Task WaitFor(Func<bool> condition, CancellationToken cancel)
    {
        while (!condition())
        {
            await Task.Delay(20, cancel);
        }
    }

    [Fact]
    public async Task MessagesAreDecodedWholeAndAnOversizedOneClosesTheSocket()
    {
        using var pair = await SocketPair.OpenAsync();
        var received = new List<string>();
        using var log = new LogLines();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        Task reading = PageServer.ReceiveAsync(pair.Server, text => received.Add(text), timeout.Token);

        // Two-byte letters sent in uneven frames: a frame ends inside a letter.
        string letters = "{\"t\":\"key\",\"key\":\"" + new string('é', 3000) + "\"}";
        byte[] bytes = Encoding.UTF8.GetBytes(letters);
        foreach (int[] cut in new[] { new[] { 0, 4097 }, new[] { 4097, 1 }, new[] { 4098, bytes.Length - 4098 } })
        {
            await pair.Client.SendAsync(bytes.AsMemory(cut[0], cut[1]), WebSocketMessageType.Text, cut[0] + cut[1] == bytes.Length, timeout.Token);
        }

        // A binary message is dropped with a line; the socket stays open.
        await pair.Client.SendAsync(new byte[] { 1, 2, 3 }, WebSocketMessageType.Binary, true, timeout.Token);
        await pair.Client.SendAsync(Encoding.UTF8.GetBytes("{\"t\":\"up\"}"), WebSocketMessageType.Text, true, timeout.Token);

        // Far more than any page event, sent in frames that each fit: the reader stops at the cap.
        byte[] chunk = new byte[4096];
        Array.Fill(chunk, (byte)'a');
        Task flood = Task.Run(async () =>
        {
            try
            {
                for (int i = 0; i < 1024; i++)
                {
                    await pair.Client.SendAsync(chunk, WebSocketMessageType.Text, false, timeout.Token);
                }
            }
            catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException or ObjectDisposedException)
            {
            }
        });

        await reading;
        Assert.Equal(new[] { letters, "{\"t\":\"up\"}" }, received);
        Assert.NotEqual(WebSocketState.Open, pair.Server.State);
        Assert.Contains(log.Lines, l => l.Contains("not a text message"));
        Assert.Contains(log.Lines, l => l.Contains($"over {PageServer.MaxMessageBytes} bytes"));

        pair.Dispose();
        await flood.WaitAsync(TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// The page's first answers are made ahead while its server starts, with no warning, and the page
    /// and its scripts are then served whole, with the headers that let it share memory with its workers.
    /// </summary>
    [Fact]
    public async Task ThePagesFirstAnswersAreMadeAheadAndThePageIsServedWhole()
    {
        using var log = new LogLines();
        var options = new HostOptions { Port = 0, Bind = "127.0.0.1" };
        await using var server = new PageServer(options, new GameLoop(options, _ => { }), new FrameHub());
        server.TakePort();
        await server.StartAsync();
        await server.AnswersWarmed.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.DoesNotContain(log.Lines, l => l.Contains("first answers", StringComparison.Ordinal));

        using var http = new HttpClient();
        string folder = Path.Combine(AppContext.BaseDirectory, "wwwroot");
        foreach ((string path, string file) in new[] { ("", "index.html"), ("app.js", "app.js"), ("picture.js", "picture.js") })
        {
            using HttpResponseMessage answer = await http.GetAsync(server.Address + path);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            Assert.Equal(await File.ReadAllTextAsync(Path.Combine(folder, file)), await answer.Content.ReadAsStringAsync());
            Assert.Equal("require-corp", Assert.Single(answer.Headers.GetValues("Cross-Origin-Embedder-Policy")));
        }
    }

    /// <summary>
    /// The page's pointer inputs as they come, each its number and the press it follows (0: none),
    /// and the order the game takes them in: what follows a press waits for it, whichever way comes
    /// first, and nothing is lost or taken twice.
    /// </summary>
    [Theory]
    // The press's request came first: the moves go at once.
    [InlineData("5,6:5,7:5", "5,6,7")]
    // The moves came by the socket before the press (its request, or the socket where the request was not taken).
    [InlineData("6:5,7:5,5", "5,6,7")]
    [InlineData("4,6:5,7:5,5,8", "4,5,6,7,8")]
    // An input made after them waits behind them, even one that names no press.
    [InlineData("6:5,8,5", "5,6,8")]
    // A second press on its way behind the first's moves, and its own moves.
    [InlineData("6:5,7:5,9:8,5,8", "5,6,7,8,9")]
    // A press named after the input itself is no press it follows.
    [InlineData("3:9,4", "3,4")]
    public void WhatFollowsAPressIsTakenAfterIt(string arrivals, string taken)
    {
        var order = new PressOrder();
        var applied = new List<int>();
        foreach (string arrival in arrivals.Split(','))
        {
            int[] parts = arrival.Split(':').Select(int.Parse).ToArray();
            order.Take(parts[0], parts.Length > 1 ? parts[1] : 0, () => applied.Add(parts[0]));
        }

        Assert.Equal(taken, string.Join(",", applied));
        Assert.Equal(0, order.Held);
    }

    [Fact]
    public async Task InputsWaitingForAPressThatNeverComesGoOnInTheirOrderWithALogLine()
    {
        using var log = new LogLines();
        var order = new PressOrder(TimeSpan.FromMilliseconds(50));
        var applied = new List<int>();
        order.Take(6, 5, () => applied.Add(6));
        order.Take(7, 5, () => applied.Add(7));
        Assert.Empty(applied);
        await FrameHubTests.WaitUntil(() => order.Held == 0);
        Assert.Equal(new[] { 6, 7 }, applied);
        Assert.Contains(log.Lines, l => l.Contains("without the press they follow (5)"));

        // The press coming late is still taken, once; what follows it then goes at once.
        order.Take(5, 0, () => applied.Add(5));
        order.Take(8, 5, () => applied.Add(8));
        Assert.Equal(new[] { 6, 7, 5, 8 }, applied);

        // A page that floods the wait is not held for long either.
        var flooded = new PressOrder(TimeSpan.FromMinutes(5));
        int count = 0;
        for (int n = 11; n <= 11 + PressOrder.MaxHeld; n++)
        {
            flooded.Take(n, 10, () => count++);
        }

        Assert.Equal(PressOrder.MaxHeld + 1, count);
    }

    [Fact]
    public async Task TheWebServersWarmUpIsAnsweredAndGivesItsPortBack()
    {
        using var log = new LogLines();

        int port = await PageServer.WarmServerCodeAsync();

        Assert.True(port > 0, "the warm-up stopped short: " + string.Join(" | ", log.Lines));
        Assert.Empty(log.Lines);
        using var client = new TcpClient();
        Assert.ThrowsAny<SocketException>(() => client.Connect(IPAddress.Loopback, port));
    }

    /// <summary>The log's lines from its making to its disposal.</summary>
    private sealed class LogLines : IDisposable
    {
        private readonly List<string> lines = new();

        public LogLines() => Log.MessageReceived += Collect;

        public string[] Lines
        {
            get
            {
                lock (lines)
                {
                    return lines.ToArray();
                }
            }
        }

        public void Dispose() => Log.MessageReceived -= Collect;

        private void Collect(string text, string stack, LogLevel level)
        {
            lock (lines)
            {
                lines.Add(text);
            }
        }
    }

    /// <summary>Two ends of one WebSocket over a loopback connection, without the HTTP handshake.</summary>
    private sealed class SocketPair : IDisposable
    {
        private readonly TcpClient clientTcp;
        private readonly TcpClient serverTcp;

        private SocketPair(TcpClient clientTcp, TcpClient serverTcp)
        {
            this.clientTcp = clientTcp;
            this.serverTcp = serverTcp;
            Client = WebSocket.CreateFromStream(clientTcp.GetStream(), new WebSocketCreationOptions { IsServer = false });
            Server = WebSocket.CreateFromStream(serverTcp.GetStream(), new WebSocketCreationOptions { IsServer = true });
        }

        public WebSocket Client { get; }

        public WebSocket Server { get; }

        public static async Task<SocketPair> OpenAsync()
        {
            using var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            var client = new TcpClient();
            Task connecting = client.ConnectAsync(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port);
            TcpClient server = await listener.AcceptTcpClientAsync();
            await connecting;
            return new SocketPair(client, server);
        }

        public void Dispose()
        {
            Client.Dispose();
            Server.Dispose();
            clientTcp.Dispose();
            serverTcp.Dispose();
        }
    }
}
