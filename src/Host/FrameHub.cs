using System.Buffers.Binary;
using System.Net.WebSockets;
using System.Text;
using Engine.Rendering;

namespace Host;

/// <summary>
/// Hands the newest frame picture to every open page. A slow page skips frames instead of queueing
/// them, so it never falls behind the game; each page is sent a texture before the first frame
/// that draws with it, and again only when it has changed.
/// </summary>
public sealed class FrameHub
{
    private readonly List<Client> clients = new();
    private readonly object gate = new();
    private readonly Dictionary<string, string> held = new();
    private float pageScale = 1f;

    public int ClientCount
    {
        get
        {
            lock (gate)
            {
                return clients.Count;
            }
        }
    }

    /// <summary>Page pixels per screen pixel of the page that last said its size (labels are drawn that sharp).</summary>
    public float PageScale
    {
        get => Volatile.Read(ref pageScale);
        set => Volatile.Write(ref pageScale, Math.Clamp(value, 0.25f, 4f));
    }

    public void Add(Client client)
    {
        lock (gate)
        {
            clients.Add(client);
            foreach (string json in held.Values)
            {
                client.OfferEvent(json);
            }
        }
    }

    /// <summary>Publishes an event and keeps offering it to pages that open later, until <see cref="Release"/>.</summary>
    public void PublishHeld(string key, string json)
    {
        lock (gate)
        {
            held[key] = json;
        }

        PublishEvent(json);
    }

    public void Release(string key)
    {
        lock (gate)
        {
            held.Remove(key);
        }
    }

    /// <summary>Waits until every page has been sent its queued events, or the time is up.</summary>
    public async Task WaitSentAsync(TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            Client[] snapshot;
            lock (gate)
            {
                snapshot = clients.ToArray();
            }

            if (snapshot.All(c => c.Idle))
            {
                return;
            }

            await Task.Delay(20);
        }
    }

    public void Remove(Client client)
    {
        lock (gate)
        {
            clients.Remove(client);
        }
    }

    public void PublishFrame(EncodedPicture picture) => ForEach(c => c.OfferFrame(picture));

    /// <summary>A text event for the page (an overlay, a sound).</summary>
    public void PublishEvent(string json) => ForEach(c => c.OfferEvent(json));

    private void ForEach(Action<Client> action)
    {
        Client[] snapshot;
        lock (gate)
        {
            snapshot = clients.ToArray();
        }

        foreach (Client c in snapshot)
        {
            action(c);
        }
    }

    /// <param name="silentPage">How long a page may say nothing of what it drew before it is sent the newest frame anyway.</param>
    public sealed class Client(WebSocket socket, TimeSpan? silentPage = null) : IDisposable
    {
        /// <summary>A texture the page has not drawn with for this many frames is dropped there.</summary>
        internal const int ForgetAfterFrames = 600;

        /// <summary>Frames sent that the page has not yet drawn (or skipped past): more would only queue up on the way.</summary>
        internal const int MaxAhead = 2;

        /// <summary>A page that says nothing for this long is sent the newest frame anyway (it may not say what it draws).</summary>
        private readonly TimeSpan silentPage = silentPage ?? TimeSpan.FromSeconds(1);

        private readonly SemaphoreSlim signal = new(0);
        private readonly Queue<string> events = new();
        private readonly Dictionary<int, Sent> textures = new();
        private Offer? frame;
        private int sending;
        private int inputApplied;
        private int framesSent;
        private int framesAhead;
        private long lastSent;
        private int lastSentFrame;

        /// <summary>No event waits and none is on its way.</summary>
        public bool Idle
        {
            get
            {
                lock (events)
                {
                    return events.Count == 0 && Volatile.Read(ref sending) == 0;
                }
            }
        }

        /// <summary>Frames sent to this page so far.</summary>
        public int FramesSent => Volatile.Read(ref framesSent);

        /// <summary>The page's numbered input the engine has taken (on the engine thread, before a step); frames after it carry the number back.</summary>
        public void InputApplied(int number) => Volatile.Write(ref inputApplied, Math.Max(Volatile.Read(ref inputApplied), number));

        /// <summary>The page has drawn the frame of that number: it and every frame sent before it are off the way.</summary>
        public void FrameDrawn(int frameNumber)
        {
            // Frames go out in order, so only the last one sent can still be on its way.
            Volatile.Write(ref framesAhead, frameNumber >= Volatile.Read(ref lastSentFrame) ? 0 : 1);
            Wake();
        }

        /// <summary>Replaces the frame waiting to be sent, if any: the page gets the newest.</summary>
        public void OfferFrame(EncodedPicture picture)
        {
            Interlocked.Exchange(ref frame, new Offer(picture, Volatile.Read(ref inputApplied)));
            Wake();
        }

        public void OfferEvent(string json)
        {
            lock (events)
            {
                if (events.Count < 64)
                {
                    events.Enqueue(json);
                }
            }

            Wake();
        }

        public async Task SendLoopAsync(CancellationToken cancel)
        {
            var trailer = new byte[4];
            while (socket.State == WebSocketState.Open && !cancel.IsCancellationRequested)
            {
                await signal.WaitAsync(TimeSpan.FromMilliseconds(250), cancel);
                while (true)
                {
                    string? next;
                    lock (events)
                    {
                        if (events.TryDequeue(out next))
                        {
                            Volatile.Write(ref sending, 1);
                        }
                    }

                    if (next is null)
                    {
                        break;
                    }

                    try
                    {
                        await socket.SendAsync(Encoding.UTF8.GetBytes(next), WebSocketMessageType.Text, true, cancel);
                    }
                    finally
                    {
                        Volatile.Write(ref sending, 0);
                    }
                }

                // A page that is behind is sent nothing new: the waiting frame is replaced until it catches up.
                if (Volatile.Read(ref framesAhead) >= MaxAhead && System.Diagnostics.Stopwatch.GetElapsedTime(lastSent) < this.silentPage)
                {
                    continue;
                }

                Offer? offer = Interlocked.Exchange(ref frame, null);
                if (offer is null)
                {
                    continue;
                }

                EncodedPicture picture = offer.Picture;
                foreach (TextureSnapshot texture in picture.Textures)
                {
                    if (!textures.TryGetValue(texture.Id, out Sent sent) || sent.Version != texture.Version)
                    {
                        await socket.SendAsync(texture.Message, WebSocketMessageType.Binary, true, cancel);
                    }

                    textures[texture.Id] = new Sent(texture.Version, picture.Frame);
                }

                // The frame, then the number of the last input it reflects, as one message.
                BinaryPrimitives.WriteInt32LittleEndian(trailer, offer.InputApplied);
                await socket.SendAsync(picture.Message, WebSocketMessageType.Binary, false, cancel);
                await socket.SendAsync(trailer, WebSocketMessageType.Binary, true, cancel);
                Volatile.Write(ref lastSentFrame, picture.Frame);
                Interlocked.Increment(ref framesAhead);
                lastSent = System.Diagnostics.Stopwatch.GetTimestamp();
                int count = Interlocked.Increment(ref framesSent);
                if (count % 60 == 0 && ForgetUnused(picture.Frame) is { Length: > 0 } drop)
                {
                    await socket.SendAsync(drop, WebSocketMessageType.Binary, true, cancel);
                }
            }
        }

        /// <summary>The drop message for textures this page has not drawn with for a while; null when there are none.</summary>
        private byte[]? ForgetUnused(int frameNow)
        {
            int[] old = textures.Where(t => frameNow - t.Value.LastFrame > ForgetAfterFrames).Select(t => t.Key).ToArray();
            if (old.Length == 0)
            {
                return null;
            }

            var message = new byte[8 + (old.Length * 4)];
            BinaryPrimitives.WriteUInt32LittleEndian(message, PictureEncoder.DropMessage);
            BinaryPrimitives.WriteInt32LittleEndian(message.AsSpan(4), old.Length);
            for (int i = 0; i < old.Length; i++)
            {
                textures.Remove(old[i]);
                BinaryPrimitives.WriteInt32LittleEndian(message.AsSpan(8 + (i * 4)), old[i]);
            }

            return message;
        }

        private void Wake()
        {
            if (signal.CurrentCount == 0)
            {
                signal.Release();
            }
        }

        public void Dispose() => signal.Dispose();

        private readonly record struct Sent(int Version, int LastFrame);

        private sealed record Offer(EncodedPicture Picture, int InputApplied);
    }
}
