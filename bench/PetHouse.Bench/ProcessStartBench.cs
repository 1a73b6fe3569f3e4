using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace PetHouse.Bench;

/// <summary>
/// The game started as a person starts it, with its stand-in servers and a new data folder: a fresh
/// process of the built host until its page's port takes a connection, and until a page connected
/// to it receives its first frame; and the README's <c>dotnet run --project src/Host</c> as written
/// (its own build check included; the warm-up run builds it), until the first frame. The game has
/// run once on this machine before, as it has after the person's first go: that run left the
/// JIT's start profile in the user's cache.
/// </summary>
[BenchJob(warmupCount: 1, iterationCount: 3, strategy: RunStrategy.Monitoring)]
public class ProcessStartBench
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(180);
    private string folder = null!;
    private Process? host;

    private static bool ranOnce;

    [GlobalSetup]
    public void RunOnce()
    {
        if (ranOnce)
        {
            return;
        }

        ranOnce = true;
        Setup();
        try
        {
            // Past the ten seconds the start is recorded for, then the host quits by itself.
            using Process first = Launch(BuiltHost(), "--port", Text(FreePort()), "--seconds", "12");
            if (!first.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                first.Kill(entireProcessTree: true);
                first.WaitForExit();
            }
        }
        finally
        {
            Cleanup();
        }
    }

    [IterationSetup]
    public void Setup() => folder = Path.Combine(Path.GetTempPath(), "pethouse-bench-process-" + Guid.NewGuid().ToString("N"));

    [IterationCleanup]
    public void Cleanup()
    {
        if (host is { HasExited: false })
        {
            host.Kill(entireProcessTree: true);
            host.WaitForExit();
        }

        host?.Dispose();
        host = null;
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    [Benchmark]
    public void BuiltHostToPortOpen() => StartAndWait(BuiltHost(), firstFrame: false);

    [Benchmark]
    public void BuiltHostToFirstPageFrame() => StartAndWait(BuiltHost(), firstFrame: true);

    [Benchmark]
    public void DotnetRunToFirstPageFrame() => StartAndWait(null, firstFrame: true);

    private static string BuiltHost() => Path.Combine(RepositoryRoot(), "src", "Host", "bin", "Release", "net10.0", "PetHouse.Host.dll");

    private void StartAndWait(string? hostDll, bool firstFrame)
    {
        int port = FreePort();
        host = Launch(hostDll, "--port", Text(port));
        if (firstFrame)
        {
            WaitForFirstFrame(port).GetAwaiter().GetResult();
        }
        else
        {
            WaitForPort(port);
        }
    }

    /// <summary>The built host (or <c>dotnet run</c> when null) on free ports, with its output read and dropped.</summary>
    private Process Launch(string? hostDll, params string[] options)
    {
        string root = RepositoryRoot();
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (hostDll is not null)
        {
            start.ArgumentList.Add(hostDll);
        }
        else
        {
            foreach (string a in new[] { "run", "--project", "src/Host", "--" })
            {
                start.ArgumentList.Add(a);
            }
        }

        foreach (string a in options.Concat(["--servers-port", Text(FreePort()), "--data", folder]))
        {
            start.ArgumentList.Add(a);
        }

        Process started = Process.Start(start) ?? throw new InvalidOperationException("the host did not start");
        started.OutputDataReceived += (_, _) => { };
        started.ErrorDataReceived += (_, _) => { };
        started.BeginOutputReadLine();
        started.BeginErrorReadLine();
        return started;
    }

    private static string Text(int number) => number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void WaitForPort(int port)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Limit)
        {
            if (host!.HasExited)
            {
                throw new InvalidOperationException($"the host ended with {host.ExitCode} before its port opened");
            }

            using var client = new TcpClient();
            try
            {
                client.Connect(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(2);
            }
        }

        throw new TimeoutException("the host's port did not open within the limit");
    }

    private async Task WaitForFirstFrame(int port)
    {
        var clock = Stopwatch.StartNew();
        var buffer = new byte[1 << 16];
        while (clock.Elapsed < Limit)
        {
            if (host!.HasExited)
            {
                throw new InvalidOperationException($"the host ended with {host.ExitCode} before its first frame");
            }

            using var socket = new ClientWebSocket();
            socket.Options.SetRequestHeader("Origin", $"http://127.0.0.1:{port}");
            try
            {
                using var timeout = new CancellationTokenSource(Limit - clock.Elapsed);
                await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/ws"), timeout.Token);
                while (true)
                {
                    WebSocketReceiveResult got = await socket.ReceiveAsync(buffer, timeout.Token);
                    if (got.MessageType == WebSocketMessageType.Close)
                    {
                        break;
                    }

                    // Binary messages start with their kind: 1 is a frame (textures come before it).
                    if (got.MessageType == WebSocketMessageType.Binary && got.Count >= 4 && BitConverter.ToUInt32(buffer, 0) == 1)
                    {
                        return;
                    }
                }
            }
            catch (WebSocketException)
            {
                await Task.Delay(5);
            }
            catch (HttpRequestException)
            {
                await Task.Delay(5);
            }
        }

        throw new TimeoutException("no frame reached the page within the limit");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "PetHouse.slnx")))
            {
                return d.FullName;
            }
        }

        throw new InvalidOperationException("the repository was not found above " + AppContext.BaseDirectory);
    }
}
