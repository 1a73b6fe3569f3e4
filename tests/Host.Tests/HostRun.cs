using System.Net;
using System.Net.Sockets;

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

    public static async Task<HostRun> StartAsync(string? dataFolder = null, bool headless = false, int serversPort = 0, int screenWidth = 1280, int screenHeight = 720, string? scene = null, int maxPages = FrameHub.DefaultMaxClients)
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
        };
        GameHost? host = await GameHost.StartAsync(options, GameBoot.StartingIn(scene));
        if (host is null)
        {
            own?.Dispose();
            throw new InvalidOperationException("the host did not start");
        }

        return new HostRun(host, dataFolder, own);
    }

    /// <summary>Runs work on the engine thread and waits for it.</summary>
    public Task<T> OnEngine<T>(Func<T> work)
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
        return done.Task.WaitAsync(TimeSpan.FromSeconds(10));
    }

    /// <summary>Polls a condition on the engine thread until it holds or the time is up.</summary>
    public async Task<bool> WaitOnEngine(Func<bool> condition, TimeSpan limit)
    {
        DateTime end = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < end)
        {
            if (await OnEngine(condition))
            {
                return true;
            }

            await Task.Delay(50);
        }

        return false;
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
