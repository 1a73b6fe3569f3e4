using System.Buffers.Binary;
using System.Net.WebSockets;
using Engine.Core;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Host.Tests;

/// <summary>How frames reach one page's socket when the page is slow.</summary>
[Collection(InProcess.Name)]
public sealed class FrameHubTests
{
    [Fact]
    public async Task APageWhoseSocketIsStuckGetsTheNewestFrameAfterwardsNotTheBacklog()
    {
        var socket = new GatedSocket();
        using var client = new FrameHub.Client(socket, silentPage: TimeSpan.FromSeconds(30));
        using var stop = new CancellationTokenSource();
        Task loop = client.SendLoopAsync(stop.Token);

        socket.Stall();
        client.OfferFrame(Picture(1));
        await socket.WaitBlockedAsync();
        for (int frame = 2; frame <= 100; frame++)
        {
            client.OfferFrame(Picture(frame));
        }

        socket.Release();
        await WaitUntil(() => socket.Frames.Count >= 2);
        await Task.Delay(300);
        Assert.Equal(new[] { 1, 100 }, socket.Frames.ToArray());

        // Two frames are on the way and the page has drawn none: the next waits until it has.
        client.OfferFrame(Picture(101));
        await Task.Delay(150);
        Assert.Equal(2, socket.Frames.Count);
        client.FrameDrawn(100);
        await WaitUntil(() => socket.Frames.Count == 3);
        Assert.Equal(101, socket.Frames[^1]);

        // Full again, but a frame that answers a press the page has not seen answered goes at once.
        client.OfferFrame(Picture(102));
        await WaitUntil(() => socket.Frames.Count == 4);
        client.InputApplied(7);
        client.OfferFrame(Picture(103));
        await WaitUntil(() => socket.Frames.Count == 5);
        client.OfferFrame(Picture(104));
        await Task.Delay(150);
        Assert.Equal(new[] { 101, 102, 103 }, socket.Frames.Skip(2).ToArray());

        await stop.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => loop);
    }

    /// <summary>
    /// The encoder fills a picture again once nobody holds it: a frame a stuck page is still sending
    /// keeps its bytes while the game encodes on, and the pictures go round once the page reads again.
    /// </summary>
    [Fact]
    public async Task AFrameOnItsWayKeepsItsBytesWhileTheEncoderReusesThePicturesGivenBack()
    {
        using EngineHarness game = EngineHarness.Start();
        game.BuildScene("S", _ =>
        {
            var camera = new SceneObject("Camera").AddComponent<Engine.Cameras.Camera>();
            camera.Orthographic = true;
        });
        game.Step();
        var encoder = new PictureEncoder();
        EncodedPicture Encode(int frame) => encoder.Encode(FramePicture.Current, 320, 200, frame);

        var socket = new GatedSocket();
        using var client = new FrameHub.Client(socket, silentPage: TimeSpan.FromMilliseconds(10));
        using var stop = new CancellationTokenSource();
        Task loop = client.SendLoopAsync(stop.Token);
        socket.Stall();
        EncodedPicture first = Encode(1);
        client.OfferFrame(first);
        first.Release();
        await socket.WaitBlockedAsync();

        // Frame 1 is on its way and held; the frames the game makes meanwhile use other pictures.
        var seen = new HashSet<EncodedPicture>(ReferenceEqualityComparer.Instance) { first };
        for (int frame = 2; frame <= 20; frame++)
        {
            EncodedPicture next = Encode(frame);
            Assert.NotSame(first, next);
            seen.Add(next);
            client.OfferFrame(next);
            next.Release();
        }

        socket.Release();
        await WaitUntil(() => socket.Frames.Count >= 2);
        Assert.Equal(new[] { 1, 20 }, socket.Frames.Take(2).ToArray());

        // Sent and given back: from here on the same few pictures serve every frame.
        int before = seen.Count;
        for (int frame = 21; frame <= 60; frame++)
        {
            EncodedPicture next = Encode(frame);
            seen.Add(next);
            client.OfferFrame(next);
            next.Release();
            client.FrameDrawn(frame - 1);
            await WaitUntil(() => socket.Frames[^1] == frame);
        }

        Assert.Equal(before, seen.Count);
        await stop.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => loop);
    }

    /// <summary>
    /// The first frame that reflects a press the page waits on goes to the press's answer, with the
    /// number of that input after it, and not by the socket; the frame that waited to be sent before it
    /// (older) is not sent at all. A press no frame answers in time gets no answer, and the frames go on by the socket.
    /// </summary>
    [Fact]
    public async Task APressIsAnsweredWithTheFirstFrameThatReflectsItInsteadOfBySocket()
    {
        var socket = new GatedSocket();
        using var client = new FrameHub.Client(socket, silentPage: TimeSpan.FromSeconds(30));
        using var stop = new CancellationTokenSource();
        Task loop = client.SendLoopAsync(stop.Token);
        client.OfferFrame(Picture(1));
        await WaitUntil(() => socket.Frames.Count == 1);

        Task<byte[]?> answering = client.AnswerAsync(5, TimeSpan.FromSeconds(20));
        socket.Stall();
        client.OfferFrame(Picture(2));
        await socket.WaitBlockedAsync();
        client.OfferFrame(Picture(3));
        client.InputApplied(5);
        client.OfferFrame(Picture(4));
        byte[] answer = await answering.WaitAsync(TimeSpan.FromSeconds(10)) ?? throw new InvalidOperationException("no answer");
        socket.Release();
        client.FrameDrawn(4);
        client.OfferFrame(Picture(5));
        await WaitUntil(() => socket.Frames.Count == 3);

        // One message after its length: frame 4 with the input it reflects.
        Assert.Equal(answer.Length - 4, BinaryPrimitives.ReadInt32LittleEndian(answer));
        Assert.Equal(4, BinaryPrimitives.ReadInt32LittleEndian(answer.AsSpan(8)));
        Assert.Equal(5, BinaryPrimitives.ReadInt32LittleEndian(answer.AsSpan(answer.Length - 4)));
        await Task.Delay(150);
        Assert.Equal(new[] { 1, 2, 5 }, socket.Frames.ToArray());

        Assert.Null(await client.AnswerAsync(9, TimeSpan.FromMilliseconds(100)));
        client.FrameDrawn(5);
        client.InputApplied(9);
        client.OfferFrame(Picture(6));
        await WaitUntil(() => socket.Frames.Count == 4);
        Assert.Equal(6, socket.Frames[^1]);

        await stop.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => loop);
    }

    [Fact]
    public async Task APageThatStopsTakingMessagesIsDroppedWhileTheOtherKeepsItsFramesAndTheBoundHolds()
    {
        var hub = new FrameHub(maxClients: 2);
        var stuckSocket = new GatedSocket();
        var readingSocket = new GatedSocket();
        TimeSpan limit = TimeSpan.FromMilliseconds(300);
        using var stuck = new FrameHub.Client(stuckSocket, silentPage: TimeSpan.FromMilliseconds(50), sendLimit: limit);
        using var reading = new FrameHub.Client(readingSocket, silentPage: TimeSpan.FromMilliseconds(50), sendLimit: limit);
        using var third = new FrameHub.Client(new GatedSocket());
        Assert.True(hub.TryAdd(stuck));
        Assert.True(hub.TryAdd(reading));
        Assert.False(hub.TryAdd(third));

        using var stop = new CancellationTokenSource();
        stuckSocket.Stall();
        Task stuckLoop = stuck.SendLoopAsync(stop.Token);
        Task readingLoop = reading.SendLoopAsync(stop.Token);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int frame = 0;
        while (clock.Elapsed < TimeSpan.FromSeconds(1.5))
        {
            hub.PublishFrame(Picture(++frame));
            reading.FrameDrawn(frame - 1);
            await Task.Delay(20);
        }

        // The stuck page ended by itself, aborted, and the other one was sent frames all along.
        await stuckLoop.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.True(stuck.Dropped);
        Assert.True(stuckSocket.Aborted);
        Assert.False(reading.Dropped);
        Assert.InRange(readingSocket.Frames.Count, frame / 3, frame);
        Assert.InRange(readingSocket.Frames[^1], frame - 3, frame);

        // The place it leaves is free for the next page.
        hub.Remove(stuck);
        Assert.True(hub.TryAdd(third));
        await stop.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => readingLoop);
    }

    [Fact]
    public async Task OnceManyPagesHaveGoneAndFewAreLeftTheirMemoryIsHandedBack()
    {
        var hub = new FrameHub(maxClients: 8);
        FrameHub.Client[] pages = Enumerable.Range(0, FrameHub.ReleaseAfterGone + 1).Select(_ => new FrameHub.Client(new GatedSocket())).ToArray();
        foreach (FrameHub.Client page in pages)
        {
            Assert.True(hub.TryAdd(page));
        }

        for (int i = 0; i < FrameHub.ReleaseAfterGone - 1; i++)
        {
            hub.Remove(pages[i]);
        }

        // Two pages still open: nothing yet. One left: the memory goes back once.
        await Task.Delay(200);
        Assert.Equal(0, hub.MemoryReleases);
        hub.Remove(pages[FrameHub.ReleaseAfterGone - 1]);
        await WaitUntil(() => hub.MemoryReleases == 1);
        hub.Remove(pages[^1]);
        await Task.Delay(200);
        Assert.Equal(1, hub.MemoryReleases);
    }

    private static EncodedPicture Picture(int frame)
    {
        var message = new byte[20];
        BinaryPrimitives.WriteUInt32LittleEndian(message, PictureEncoder.FrameMessage);
        BinaryPrimitives.WriteInt32LittleEndian(message.AsSpan(4), frame);
        return new EncodedPicture(frame, message, Array.Empty<TextureSnapshot>());
    }

    internal static async Task WaitUntil(Func<bool> condition)
    {
        for (int i = 0; i < 200 && !condition(); i++)
        {
            await Task.Delay(25);
        }

        Assert.True(condition());
    }

    /// <summary>A socket whose sends can be held, as a page that stops reading holds them; it keeps the frame numbers of whole frame messages.</summary>
    private sealed class GatedSocket : WebSocket
    {
        private readonly List<byte> partial = new();
        private readonly TaskCompletionSource blocked = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private TaskCompletionSource? gate;

        public List<int> Frames { get; } = new();

        public override WebSocketCloseStatus? CloseStatus => null;

        public override string? CloseStatusDescription => null;

        public override WebSocketState State => WebSocketState.Open;

        public override string? SubProtocol => null;

        public void Stall() => gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Release() => gate?.TrySetResult();

        public Task WaitBlockedAsync() => blocked.Task.WaitAsync(TimeSpan.FromSeconds(5));

        public override async Task SendAsync(ArraySegment<byte> buffer, WebSocketMessageType messageType, bool endOfMessage, CancellationToken cancellationToken)
        {
            if (gate is { Task.IsCompleted: false } waiting)
            {
                blocked.TrySetResult();
                await waiting.Task.WaitAsync(cancellationToken);
            }

            partial.AddRange(buffer);
            if (!endOfMessage)
            {
                return;
            }

            byte[] message = partial.ToArray();
            partial.Clear();
            if (BinaryPrimitives.ReadUInt32LittleEndian(message) == PictureEncoder.FrameMessage)
            {
                lock (Frames)
                {
                    Frames.Add(BinaryPrimitives.ReadInt32LittleEndian(message.AsSpan(4)));
                }
            }
        }

        public override Task<WebSocketReceiveResult> ReceiveAsync(ArraySegment<byte> buffer, CancellationToken cancellationToken) => throw new NotSupportedException();

        public override Task CloseAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) => Task.CompletedTask;

        public override Task CloseOutputAsync(WebSocketCloseStatus closeStatus, string? statusDescription, CancellationToken cancellationToken) => Task.CompletedTask;

        public bool Aborted { get; private set; }

        public override void Abort() => Aborted = true;

        public override void Dispose()
        {
        }
    }
}
