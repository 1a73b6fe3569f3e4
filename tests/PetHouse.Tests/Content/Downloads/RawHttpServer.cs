using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace PetHouse.Tests.Content.Downloads;

/// <summary>
/// A loopback HTTP server that writes its answers byte by byte, so that a test can send what no
/// well-behaved server sends: two lengths, a length that is not a number, a body cut short, no HTTP
/// at all. Unscripted requests get an honest answer for <see cref="Body"/> (200, 206 for a range
/// to the end, 304 when unchanged since the asked time). Each connection carries one answer.
/// </summary>
internal sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource closing = new();
    private readonly Queue<Func<Stream, CancellationToken, Task>> script = new();
    private readonly List<string> heads = new();
    private readonly Task accepting;

    public RawHttpServer(byte[] body)
    {
        Body = body;
        listener.Start();
        accepting = AcceptAsync();
    }

    public byte[] Body { get; }

    /// <summary>The time the honest answers give as the file's last change.</summary>
    public static readonly DateTimeOffset Modified = new(2025, 6, 1, 12, 0, 0, TimeSpan.Zero);

    public string BaseUrl => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture) + "/";

    /// <summary>The request heads received, oldest first.</summary>
    public List<string> Heads
    {
        get
        {
            lock (heads)
            {
                return heads.ToList();
            }
        }
    }

    /// <summary>The next request is answered by <paramref name="answer"/>; the connection closes when it returns.</summary>
    public void Next(Func<Stream, CancellationToken, Task> answer)
    {
        lock (script)
        {
            script.Enqueue(answer);
        }
    }

    /// <summary>The next request gets this head and then <paramref name="bodyBytes"/> bytes of <see cref="Body"/>.</summary>
    public void Next(string head, int bodyBytes) => Next(async (stream, cancel) =>
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), cancel);
        await stream.WriteAsync(Body.AsMemory(0, bodyBytes), cancel);
    });

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                TcpClient client = await listener.AcceptTcpClientAsync(closing.Token);
                _ = ServeAsync(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string head = await ReadHeadAsync(stream);
                lock (heads)
                {
                    heads.Add(head);
                }

                Func<Stream, CancellationToken, Task>? answer;
                lock (script)
                {
                    script.TryDequeue(out answer);
                }

                await (answer ?? Honest(head))(stream, closing.Token);
                await stream.FlushAsync(closing.Token);
                client.Client.Shutdown(SocketShutdown.Send);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    private Func<Stream, CancellationToken, Task> Honest(string head) => async (stream, cancel) =>
    {
        string? Header(string name) => head.Split("\r\n").Where(l => l.StartsWith(name + ":", StringComparison.OrdinalIgnoreCase)).Select(l => l[(name.Length + 1)..].Trim()).FirstOrDefault();
        string modified = "Last-Modified: " + Modified.ToString("r", CultureInfo.InvariantCulture) + "\r\n";
        if (Header("Range") is { } range && range.StartsWith("bytes=", StringComparison.Ordinal) && range.EndsWith('-'))
        {
            int from = int.Parse(range[6..^1], CultureInfo.InvariantCulture);
            string partial = $"HTTP/1.1 206 Partial Content\r\nContent-Length: {Body.Length - from}\r\nContent-Range: bytes {from}-{Body.Length - 1}/{Body.Length}\r\n{modified}Connection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(partial), cancel);
            await stream.WriteAsync(Body.AsMemory(from), cancel);
            return;
        }

        if (Header("If-Modified-Since") is { } since && DateTimeOffset.TryParse(since, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out DateTimeOffset at) && at >= Modified)
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 304 Not Modified\r\n" + modified + "Connection: close\r\n\r\n"), cancel);
            return;
        }

        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {Body.Length}\r\n{modified}Connection: close\r\n\r\n"), cancel);
        await stream.WriteAsync(Body, cancel);
    };

    private static async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 16 * 1024 && !(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0)
            {
                break;
            }

            head.Add(one[0]);
        }

        return Encoding.ASCII.GetString(head.ToArray());
    }

    public void Dispose()
    {
        closing.Cancel();
        listener.Stop();
        try
        {
            accepting.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }

        closing.Dispose();
    }
}
