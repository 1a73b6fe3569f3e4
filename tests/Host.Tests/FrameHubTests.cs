using System.Buffers.Binary;
using System.Net.WebSockets;
using Engine.Rendering;
using Xunit;

namespace Host.Tests;

/// <summary>How frames reach one page's socket when the page is slow.</summary>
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

        await stop.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => loop);
    }

    private static EncodedPicture Picture(int frame)
    {
        var message = new byte[20];
        BinaryPrimitives.WriteUInt32LittleEndian(message, PictureEncoder.FrameMessage);
        BinaryPrimitives.WriteInt32LittleEndian(message.AsSpan(4), frame);
        return new EncodedPicture(frame, message, Array.Empty<TextureSnapshot>());
    }

    private static async Task WaitUntil(Func<bool> condition)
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

        public override void Abort()
        {
        }

        public override void Dispose()
        {
        }
    }
}
