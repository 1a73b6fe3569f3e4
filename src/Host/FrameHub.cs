using System.Net.WebSockets;
using System.Text;

namespace Host;

/// <summary>
/// Hands the newest frame to every open page. A slow page skips frames instead of queueing
/// them, so it never falls behind the game.
/// </summary>
public sealed class FrameHub
{
    private readonly List<Client> clients = new();
    private readonly object gate = new();
    private readonly Dictionary<string, string> held = new();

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

    public void PublishFrame(byte[] image) => ForEach(c => c.OfferFrame(image));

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

    public sealed class Client(WebSocket socket) : IDisposable
    {
        private readonly SemaphoreSlim signal = new(0);
        private readonly Queue<string> events = new();
        private byte[]? frame;
        private int sending;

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

        public void OfferFrame(byte[] image)
        {
            Interlocked.Exchange(ref frame, image);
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
            while (socket.State == WebSocketState.Open && !cancel.IsCancellationRequested)
            {
                await signal.WaitAsync(cancel);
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

                byte[]? image = Interlocked.Exchange(ref frame, null);
                if (image is not null)
                {
                    await socket.SendAsync(image, WebSocketMessageType.Binary, true, cancel);
                }
            }
        }

        private void Wake()
        {
            if (signal.CurrentCount == 0)
            {
                signal.Release();
            }
        }

        public void Dispose() => signal.Dispose();
    }
}
