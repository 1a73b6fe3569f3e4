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
                        events.TryDequeue(out next);
                    }

                    if (next is null)
                    {
                        break;
                    }

                    await socket.SendAsync(Encoding.UTF8.GetBytes(next), WebSocketMessageType.Text, true, cancel);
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
