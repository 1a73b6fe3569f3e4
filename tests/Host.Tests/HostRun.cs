using System.Net;
using System.Net.Sockets;
using Engine.Testing;

namespace Host.Tests;

/// <summary>A host started in the test on a free loopback port and a temporary data folder.</summary>
internal sealed class HostRun : IAsyncDisposable
{
    private readonly TempFolder? ownFolder;

    private HostRun(GameHost host, string dataFolder, TempFolder? ownFolder)
    {
        Host = host;
        DataFolder = dataFolder;
        this.ownFolder = ownFolder;
    }

    public GameHost Host { get; }

    public string DataFolder { get; }

    public static async Task<HostRun> StartAsync(string? dataFolder = null, bool headless = false, int serversPort = 0, int screenWidth = 1280, int screenHeight = 720, string? scene = null, int maxPages = FrameHub.DefaultMaxClients, TimeSpan? pageSendLimit = null, bool pageProbe = false)
    {
        TempFolder? own = dataFolder is null ? new TempFolder("pethouse-host-") : null;
        dataFolder ??= own!.Path;
        var options = new HostOptions
        {
            Port = FreePort(),
            DataFolder = dataFolder,
            Headless = headless,
            ServersPort = serversPort,
            ScreenWidth = screenWidth,
            ScreenHeight = screenHeight,
            StartScene = scene,
            MaxPages = maxPages,
            PageSendLimit = pageSendLimit ?? FrameHub.Client.DefaultSendLimit,
            PageProbe = pageProbe,
        };
        GameHost? host = await GameHost.StartAsync(options, GameBoot.StartingIn(scene));
        if (host is null)
        {
            own?.Dispose();
            throw new InvalidOperationException("the host did not start");
        }

        return new HostRun(host, dataFolder, own);
    }

    /// <summary>Runs work on the engine thread and waits for it (ten seconds, or <paramref name="limit"/> for work that waits itself).</summary>
    public Task<T> OnEngine<T>(Func<T> work, TimeSpan? limit = null)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Host.Loop.Post(_ =>
        {
            try
            {
                done.SetResult(work());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.WaitAsync(limit ?? TimeSpan.FromSeconds(10));
    }

    /// <summary>Polls a condition on the engine thread until it holds or the time is up.</summary>
    public async Task<bool> WaitOnEngine(Func<bool> condition, TimeSpan limit)
    {
        Deadline end = Deadline.In(limit);
        while (!end.Passed)
        {
            if (await OnEngine(condition))
            {
                return true;
            }

            await Task.Delay(50);
        }

        return false;
    }

    /// <summary>Waits until the engine has run <paramref name="frames"/> more frames (it has taken in what was sent before, and played on that far).</summary>
    public async Task WaitForFrames(int frames)
    {
        int from = await OnEngine(() => Engine.Timing.Time.FrameCount);
        if (!await WaitOnEngine(() => Engine.Timing.Time.FrameCount >= from + frames, TimeSpan.FromSeconds(20)))
        {
            throw new TimeoutException($"the engine did not run {frames} frames on");
        }
    }

    /// <summary>Waits until <paramref name="value"/> (read on the engine thread) has stayed the same for five frames: a glide or pop-in is over.</summary>
    public async Task<bool> WaitForSteady(Func<float> value, TimeSpan limit)
    {
        Deadline end = Deadline.In(limit);
        (float last, int since) = await OnEngine(() => (value(), Engine.Timing.Time.FrameCount));
        while (!end.Passed)
        {
            await Task.Delay(50);
            (float now, int frame) = await OnEngine(() => (value(), Engine.Timing.Time.FrameCount));
            if (Math.Abs(now - last) > 0.001f)
            {
                (last, since) = (now, frame);
            }
            else if (frame - since >= 5)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Waits until <paramref name="page"/> has drawn the frame the engine is at now, and the browser has put it on screen.</summary>
    public async Task WaitForShown(Microsoft.Playwright.IPage page)
    {
        int frame = await OnEngine(() => Engine.Timing.Time.FrameCount);
        await page.WaitForFunctionAsync("n => window.pageStats.frame >= n", frame, new Microsoft.Playwright.PageWaitForFunctionOptions { Timeout = 20000 });
        await page.EvaluateAsync("() => new Promise(shown => requestAnimationFrame(() => requestAnimationFrame(shown)))");
    }

    public async ValueTask DisposeAsync()
    {
        await Host.DisposeAsync();
        ownFolder?.Dispose();
    }

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
