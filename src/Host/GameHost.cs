using Engine.Hosting;

namespace Host;

/// <summary>Starts the loop and, unless headless, the page; runs until Ctrl+C, the game quits, or the headless time is up.</summary>
public static class GameHost
{
    /// <summary>Frames sent to the page per second; the game itself runs at 60.</summary>
    private const double PageFramesPerSecond = 30;

    /// <summary>Turns the current frame into an image for the page.</summary>
    public static Func<EngineRuntime, byte[]?> CaptureFrame { get; set; } = static _ => Engine.Rendering.FrameRasterizer.CaptureScreenJpeg();

    public static async Task<int> RunAsync(HostOptions options, Action<EngineRuntime> boot, CancellationToken cancel = default)
    {
        // The remote servers the game talks to, stood in on loopback.
        await using Servers.StandInServers? servers = options.ServersPort > 0
            ? Servers.StandInServers.Start(new Servers.StandInOptions { Port = options.ServersPort })
            : null;
        using var loop = new GameLoop(options, boot);
        var hub = new FrameHub();
        double lastSent = double.NegativeInfinity;
        var sinceStart = System.Diagnostics.Stopwatch.StartNew();
        loop.FrameCompleted += runtime =>
        {
            if (hub.ClientCount == 0 || sinceStart.Elapsed.TotalSeconds - lastSent < 1 / PageFramesPerSecond)
            {
                return;
            }

            lastSent = sinceStart.Elapsed.TotalSeconds;
            byte[]? image = CaptureFrame(runtime);
            if (image is not null)
            {
                hub.PublishFrame(image);
            }
        };

        using var stopping = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        // Ctrl+C and a plain kill both quit cleanly: quit calls run and the saves are written.
        void OnSignal(System.Runtime.InteropServices.PosixSignalContext context)
        {
            context.Cancel = true;
            stopping.Cancel();
        }

        using var sigint = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, OnSignal);
        using var sigterm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, OnSignal);

        loop.Start();
        if (loop.Runtime is null || loop.HasQuit)
        {
            return 1;
        }

        PageServer? page = null;
        if (!options.Headless)
        {
            page = new PageServer(options, loop, hub);
            await page.StartAsync();
            Console.WriteLine($"Pet House is running: open {page.Address} in a browser (Ctrl+C to quit)");
        }

        try
        {
            TimeSpan limit = options.Seconds > 0 ? TimeSpan.FromSeconds(options.Seconds) : Timeout.InfiniteTimeSpan;
            using var timer = new CancellationTokenSource(limit);
            using var any = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token, timer.Token);
            while (!any.IsCancellationRequested && !loop.HasQuit)
            {
                await Task.Delay(100, any.Token).ContinueWith(_ => { }, TaskScheduler.Default);
            }
        }
        finally
        {
            loop.Stop();
            if (page is not null)
            {
                await page.DisposeAsync();
            }
        }

        return 0;
    }
}
