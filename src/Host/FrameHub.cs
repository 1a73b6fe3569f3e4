using System.Buffers.Binary;
using System.Net.WebSockets;
using System.Text;
using Engine.Logging;
using Engine.Rendering;

namespace Host;

/// <summary>
/// Hands the newest frame picture to every open page. A slow page skips frames instead of queueing
/// them, so it never falls behind the game; each page is sent a texture before the first frame
/// that draws with it, and again only when it has changed.
/// </summary>
public sealed class FrameHub
{
    /// <summary>Pages that may be open at once; a child needs one or two, and each costs frames and memory.</summary>
    public const int DefaultMaxClients = 8;

    /// <summary>After this many pages have gone (or been refused) the host hands their memory back once few are left.</summary>
    internal const int ReleaseAfterGone = 4;

    private readonly List<Client> clients = new();
    private readonly object gate = new();

    // The open pages as the engine thread walks them each frame, made again only when one comes or goes.
    private Client[] snapshot = [];
    private readonly Dictionary<string, string> held = new();
    private float pageScale = 1f;
    private int goneSinceRelease;

    public FrameHub(int maxClients = DefaultMaxClients) => MaxClients = Math.Max(1, maxClients);

    public int MaxClients { get; }

    /// <summary>Compacting collections run after many pages went; a test reads it.</summary>
    internal int MemoryReleases => Volatile.Read(ref memoryReleases);

    private int memoryReleases;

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

    /// <summary>Adds the page unless <see cref="MaxClients"/> are open already.</summary>
    public bool TryAdd(Client client)
    {
        lock (gate)
        {
            if (clients.Count >= MaxClients)
            {
                goneSinceRelease++;
                return false;
            }

            clients.Add(client);
            snapshot = clients.ToArray();
            foreach (string json in held.Values)
            {
                client.OfferEvent(json);
            }

            return true;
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
        bool release;
        lock (gate)
        {
            if (!clients.Remove(client))
            {
                return;
            }

            snapshot = clients.ToArray();

            goneSinceRelease++;
            release = clients.Count <= 1 && goneSinceRelease >= ReleaseAfterGone;
            if (release)
            {
                goneSinceRelease = 0;
            }
        }

        if (release)
        {
            // Many pages came and went (a flood of sockets): what their buffers took goes back to
            // the system now, not whenever the collector next feels the need.
            _ = Task.Run(() =>
            {
                System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                Interlocked.Increment(ref memoryReleases);
            });
        }
    }

    /// <summary>Offers the frame to every open page; each takes a hold of it while it is on its way, the caller keeps its own.</summary>
    public void PublishFrame(EncodedPicture picture)
    {
        foreach (Client c in Volatile.Read(ref snapshot))
        {
            c.OfferFrame(picture);
        }
    }

    /// <summary>A text event for the page (an overlay, a sound).</summary>
    public void PublishEvent(string json)
    {
        foreach (Client c in Volatile.Read(ref snapshot))
        {
            c.OfferEvent(json);
        }
    }

    /// <param name="silentPage">How long a page may say nothing of what it drew before it is sent the newest frame anyway.</param>
    /// <param name="sendLimit">How long one message may take to go out before the page counts as gone and its socket is dropped.</param>
    public sealed class Client(WebSocket socket, TimeSpan? silentPage = null, TimeSpan? sendLimit = null) : IDisposable
    {
        /// <summary>A page that takes no message for this long has stopped reading (or its link is dead).</summary>
        public static readonly TimeSpan DefaultSendLimit = TimeSpan.FromSeconds(5);

        private readonly TimeSpan sendLimit = sendLimit ?? DefaultSendLimit;

        /// <summary>A texture the page has not drawn with for this many frames is dropped there.</summary>
        internal const int ForgetAfterFrames = 600;

        /// <summary>Frames sent that the page has not yet drawn (or skipped past): more would only queue up on the way.</summary>
        internal const int MaxAhead = 2;

        /// <summary>A page that says nothing for this long is sent the newest frame anyway (it may not say what it draws).</summary>
        private readonly TimeSpan silentPage = silentPage ?? TimeSpan.FromSeconds(1);

        private readonly SemaphoreSlim signal = new(0);
        private readonly Queue<string> events = new();
        private readonly Dictionary<int, Sent> textures = new();
        private readonly Lock offerGate = new();
        private EncodedPicture? frame;
        private int frameInput;
        private bool closed;
        private Answer? answer;
        private int sending;
        private int inputApplied;
        private int inputReceived;
        private int framesSent;
        private int framesAhead;
        private long lastSent;
        private int lastSentFrame;
        private int lastSentInput;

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

        /// <summary>The page's pointer inputs, taken in the order it made them whichever way each came.</summary>
        internal PressOrder Order { get; } = new();

        /// <summary>Frames sent to this page so far.</summary>
        public int FramesSent => Volatile.Read(ref framesSent);

        /// <summary>The page's numbered input has come in (by the socket or with a press).</summary>
        public void InputReceived(int number) => Volatile.Write(ref inputReceived, Math.Max(Volatile.Read(ref inputReceived), number));

        /// <summary>
        /// Waits (at most <paramref name="limit"/>) until the page's inputs before <paramref name="number"/>
        /// have come in, so a press that came by another way does not overtake a move sent before it.
        /// </summary>
        public async Task WaitInputsBeforeAsync(int number, TimeSpan limit)
        {
            long begun = System.Diagnostics.Stopwatch.GetTimestamp();
            while (Volatile.Read(ref inputReceived) < number - 1 && System.Diagnostics.Stopwatch.GetElapsedTime(begun) < limit)
            {
                await Task.Delay(1);
            }
        }

        /// <summary>The page's numbered input the engine has taken (on the engine thread, before a step); frames after it carry the number back.</summary>
        public void InputApplied(int number) => Volatile.Write(ref inputApplied, Math.Max(Volatile.Read(ref inputApplied), number));

        /// <summary>The page has drawn the frame of that number: it and every frame sent before it are off the way.</summary>
        public void FrameDrawn(int frameNumber)
        {
            // Frames go out in order, so only the last one sent can still be on its way.
            Volatile.Write(ref framesAhead, frameNumber >= Volatile.Read(ref lastSentFrame) ? 0 : 1);
            Wake();
        }

        /// <summary>
        /// The messages (textures it needs, then the frame, each after its length) of the first frame
        /// that reflects the page's input of that number, handed here instead of sent on the socket; null
        /// when none is made within <paramref name="wait"/>, and the frames go on by the socket.
        /// </summary>
        public async Task<byte[]?> AnswerAsync(int input, TimeSpan wait)
        {
            var mine = new Answer(input);
            Interlocked.Exchange(ref answer, mine)?.Done.TrySetResult(null);
            try
            {
                return await mine.Done.Task.WaitAsync(wait);
            }
            catch (TimeoutException)
            {
                // Taken by a frame meanwhile: it is being put together, and comes.
                return Interlocked.CompareExchange(ref answer, null, mine) == mine ? null : await mine.Done.Task;
            }
        }

        /// <summary>
        /// Replaces the frame waiting to be sent, if any: the page gets the newest. The page holds it
        /// until it is sent or replaced. The first frame that reflects a press the page waits on the
        /// answer for goes to it from here instead, with no wait for the send loop, and the frame that
        /// waited (older) is not sent at all.
        /// </summary>
        public void OfferFrame(EncodedPicture picture)
        {
            int applied = Volatile.Read(ref inputApplied);
            if (Volatile.Read(ref answer) is { } asked && applied >= asked.Input && Interlocked.CompareExchange(ref answer, null, asked) == asked)
            {
                EncodedPicture? older;
                lock (offerGate)
                {
                    older = frame;
                    frame = null;
                }

                older?.Release();
                asked.Done.TrySetResult(AnswerOf(picture, applied));
                MarkSent(picture.Frame, applied);
                return;
            }

            EncodedPicture? replaced;
            lock (offerGate)
            {
                if (closed)
                {
                    return;
                }

                picture.Retain();
                replaced = frame;
                frame = picture;
                frameInput = applied;
            }

            replaced?.Release();
            Wake();
        }

        /// <summary>The frame waiting to be sent and the input it reflects; the hold passes to the caller.</summary>
        private (EncodedPicture? Picture, int InputApplied) TakeFrame()
        {
            lock (offerGate)
            {
                EncodedPicture? taken = frame;
                frame = null;
                return (taken, frameInput);
            }
        }

        /// <summary>Whether the waiting frame answers input the page has not yet seen answered.</summary>
        private bool WaitingAnswersInput()
        {
            lock (offerGate)
            {
                return frame is not null && frameInput > Volatile.Read(ref lastSentInput);
            }
        }

        /// <summary>No frame is taken any more; the one waiting goes back.</summary>
        private void CloseOffers()
        {
            EncodedPicture? left;
            lock (offerGate)
            {
                closed = true;
                left = frame;
                frame = null;
            }

            left?.Release();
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

        /// <summary>The page took no message within the send limit and its socket was dropped.</summary>
        public bool Dropped { get; private set; }

        /// <summary>
        /// Sends until the socket closes or <paramref name="cancel"/> fires (which throws). A page that
        /// stops taking messages is dropped after the send limit; nothing of it holds up the other pages.
        /// </summary>
        public async Task SendLoopAsync(CancellationToken cancel)
        {
            // One deadline source for the whole loop: armed around each send, disarmed after it.
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            try
            {
                await SendAllAsync(limit, cancel);
            }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
            {
                Dropped = true;
                Log.Warning($"Page socket dropped: it took no message for {sendLimit.TotalSeconds:0.#} s");
                socket.Abort();
            }
            finally
            {
                CloseOffers();
            }
        }

        private async ValueTask SendAsync(ReadOnlyMemory<byte> message, WebSocketMessageType type, bool endOfMessage, CancellationTokenSource limit)
        {
            limit.CancelAfter(sendLimit);
            await socket.SendAsync(message, type, endOfMessage, limit.Token);
            limit.CancelAfter(Timeout.InfiniteTimeSpan);
        }

        private async Task SendAllAsync(CancellationTokenSource limit, CancellationToken cancel)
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
                        await SendAsync(Encoding.UTF8.GetBytes(next), WebSocketMessageType.Text, true, limit);
                    }
                    finally
                    {
                        Volatile.Write(ref sending, 0);
                    }
                }

                // A page that is behind is sent nothing new: the waiting frame is replaced until it catches up.
                // A frame that answers input the page has not yet seen answered goes at once (the page
                // skips to it), so a press shows without waiting out the frames on the way.
                if (Volatile.Read(ref framesAhead) >= MaxAhead && System.Diagnostics.Stopwatch.GetElapsedTime(Volatile.Read(ref lastSent)) < this.silentPage
                    && !WaitingAnswersInput())
                {
                    continue;
                }

                (EncodedPicture? picture, int input) = TakeFrame();
                if (picture is null)
                {
                    continue;
                }

                int frameNumber = picture.Frame;
                try
                {
                    IReadOnlyList<TextureSnapshot> used = picture.Textures;
                    for (int i = 0; i < used.Count; i++)
                    {
                        if (NeedsSending(used[i], frameNumber))
                        {
                            await SendAsync(used[i].Sent, WebSocketMessageType.Binary, true, limit);
                        }
                    }

                    // The frame, then the number of the last input it reflects, as one message.
                    BinaryPrimitives.WriteInt32LittleEndian(trailer, input);
                    await SendAsync(picture.Message, WebSocketMessageType.Binary, false, limit);
                    await SendAsync(trailer, WebSocketMessageType.Binary, true, limit);
                }
                finally
                {
                    picture.Release();
                }

                int count = MarkSent(frameNumber, input);
                if (count % 60 == 0 && ForgetUnused(frameNumber) is { Length: > 0 } drop)
                {
                    await SendAsync(drop, WebSocketMessageType.Binary, true, limit);
                }
            }
        }

        /// <summary>A frame is on its way to the page (by the socket or as an answer); returns the frames sent so far.</summary>
        private int MarkSent(int frameNumber, int input)
        {
            Volatile.Write(ref lastSentFrame, frameNumber);
            Volatile.Write(ref lastSentInput, input);
            Interlocked.Increment(ref framesAhead);
            Volatile.Write(ref lastSent, System.Diagnostics.Stopwatch.GetTimestamp());
            return Interlocked.Increment(ref framesSent);
        }

        /// <summary>The page lacks this version of the texture; from now on it is the one it has. Answers are made on the engine thread, frames sent on the loop's.</summary>
        private bool NeedsSending(TextureSnapshot texture, int frameNumber)
        {
            lock (textures)
            {
                bool needed = !textures.TryGetValue(texture.Id, out Sent sent) || sent.Version != texture.Version;
                textures[texture.Id] = new Sent(texture.Version, frameNumber);
                return needed;
            }
        }

        /// <summary>The textures the page lacks and the frame with the input it reflects after it, each after its length, in one array.</summary>
        private byte[] AnswerOf(EncodedPicture picture, int input)
        {
            var parts = new List<byte[]>();
            IReadOnlyList<TextureSnapshot> used = picture.Textures;
            for (int i = 0; i < used.Count; i++)
            {
                if (NeedsSending(used[i], picture.Frame))
                {
                    parts.Add(used[i].Sent);
                }
            }

            ReadOnlySpan<byte> message = picture.Message.Span;
            var bytes = new byte[parts.Sum(p => 4 + p.Length) + 4 + message.Length + 4];
            int at = 0;
            foreach (byte[] part in parts)
            {
                BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), part.Length);
                part.CopyTo(bytes.AsSpan(at + 4));
                at += 4 + part.Length;
            }

            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), message.Length + 4);
            message.CopyTo(bytes.AsSpan(at + 4));
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at + 4 + message.Length), input);
            return bytes;
        }

        /// <summary>The drop message for textures this page has not drawn with for a while; null when there are none.</summary>
        private byte[]? ForgetUnused(int frameNow)
        {
            int[] old;
            lock (textures)
            {
                old = textures.Where(t => frameNow - t.Value.LastFrame > ForgetAfterFrames).Select(t => t.Key).ToArray();
                foreach (int id in old)
                {
                    textures.Remove(id);
                }
            }

            if (old.Length == 0)
            {
                return null;
            }

            var message = new byte[8 + (old.Length * 4)];
            BinaryPrimitives.WriteUInt32LittleEndian(message, PictureEncoder.DropMessage);
            BinaryPrimitives.WriteInt32LittleEndian(message.AsSpan(4), old.Length);
            for (int i = 0; i < old.Length; i++)
            {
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

        public void Dispose()
        {
            CloseOffers();
            signal.Dispose();
        }

        private readonly record struct Sent(int Version, int LastFrame);

        private sealed class Answer(int input)
        {
            public int Input { get; } = input;

            public TaskCompletionSource<byte[]?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        }
    }
}
