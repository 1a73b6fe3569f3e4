using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Microsoft.Playwright;

namespace PetHouse.Bench;

/// <summary>
/// The game started as a person starts it, with its stand-in servers and a new data folder: a fresh
/// process of the built host until its page's port takes a connection, and until a real page (headless
/// Chromium, already open, loading the host's HTML and scripts as soon as the port opens) has drawn
/// its first picture; and the README's run command (<c>./run.sh</c>) as written (its own build
/// check included; the warm-up run builds it), until that page's first picture. The game has run once
/// on this machine before, as it has after the person's first go: that run left the JIT's start
/// profile in the user's cache. The rows run in a process of their own: in the bench's process the
/// games and servers that earlier rows set up kept working beside the start, which then took half as
/// long again as it does alone.
/// </summary>
[OwnProcessJob(warmupCount: 1, iterationCount: 3, strategy: RunStrategy.Monitoring)]
public class ProcessStartBench
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(180);
    private string folder = null!;
    private Process? host;
    private IPage? page;

    private static bool ranOnce;
    private static IPlaywright? playwright;
    private static IBrowser? browser;

    [GlobalSetup]
    public void RunOnce()
    {
        if (ranOnce)
        {
            return;
        }

        ranOnce = true;
        string chromium = BenchHost.Chromium() ?? throw new InvalidOperationException("chromium is not on PATH");
        playwright = Playwright.CreateAsync().GetAwaiter().GetResult();
        browser = playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions { ExecutablePath = chromium, Args = BenchHost.ChromiumArguments }).GetAwaiter().GetResult();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            browser.CloseAsync().GetAwaiter().GetResult();
            playwright.Dispose();
        };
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
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "pethouse-bench-process-" + Guid.NewGuid().ToString("N"));
        page = browser?.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 1280, Height = 720 } }).GetAwaiter().GetResult();
    }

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
        page?.CloseAsync().GetAwaiter().GetResult();
        page = null;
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
    public void BuiltHostToFirstPicture() => StartAndWait(BuiltHost(), firstFrame: true);

    [Benchmark]
    public void ReadmeRunToFirstPicture() => StartAndWait(null, firstFrame: true);

    private static string BuiltHost() => Path.Combine(RepositoryRoot(), "src", "Host", "bin", "Release", "net10.0", "PetHouse.Host.dll");

    private void StartAndWait(string? hostDll, bool firstFrame)
    {
        int port = FreePort();
        host = Launch(hostDll, "--port", Text(port));
        WaitForPort(port);
        if (firstFrame)
        {
            WaitForFirstPicture(port).GetAwaiter().GetResult();
        }
    }

    /// <summary>The built host (or the README's run command when null) on free ports, with its output read and dropped.</summary>
    private Process Launch(string? hostDll, params string[] options)
    {
        string root = RepositoryRoot();
        var start = new ProcessStartInfo(hostDll is null ? Path.Combine(root, "run.sh") : "dotnet")
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (hostDll is not null)
        {
            start.ArgumentList.Add(hostDll);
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

    /// <summary>The page loads the host's HTML and scripts and draws the frames it is sent; this waits for its first.</summary>
    private async Task WaitForFirstPicture(int port)
    {
        IPage open = page ?? throw new InvalidOperationException("no browser page");
        await open.GotoAsync($"http://127.0.0.1:{port}/", new PageGotoOptions { Timeout = (float)Limit.TotalMilliseconds });
        await open.WaitForFunctionAsync(BenchHost.PicturesDrawn + " >= 1", null, new PageWaitForFunctionOptions { Timeout = (float)Limit.TotalMilliseconds });
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    internal static string RepositoryRoot()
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
