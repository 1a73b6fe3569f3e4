using Engine.Core;
using Engine.Testing;
using Host;

namespace PetHouse.Bench;

/// <summary>The host started inside the bench process, and work run on its engine thread.</summary>
internal static class BenchHost
{
    /// <summary>The host on free ports of its own (one on the default port would answer every other game on this machine).</summary>
    public static async Task<GameHost> StartHost(string data, int width, int height, bool headless)
    {
        var options = new HostOptions { Port = FreePort(), ServersPort = FreePort(), DataFolder = data, Headless = headless, ScreenWidth = width, ScreenHeight = height };
        return await GameHost.StartAsync(options, GameBoot.StartingIn(null)) ?? throw new InvalidOperationException("the host did not start");
    }

    /// <summary>Headless software Chromium as the page benchmarks run it, without its own network chatter.</summary>
    public static readonly string[] ChromiumArguments =
    {
        "--headless", "--disable-gpu", "--disable-quic", "--no-first-run",
        "--disable-background-networking", "--disable-component-update", "--disable-sync",
    };

    /// <summary>The chromium on PATH, or null.</summary>
    public static string? Chromium() => (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator)
        .Select(dir => Path.Combine(dir, "chromium")).FirstOrDefault(File.Exists);

    /// <summary>What the page counts its drawn pictures in.</summary>
    public const string PicturesDrawn = "() => Number(document.body.dataset.frames || 0)";

    public static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }

    public static Task<T> OnEngine<T>(GameHost host, Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        host.Loop.Post(_ =>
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
        return done.Task.WaitAsync(TimeSpan.FromSeconds(20));
    }

    public static async Task WaitOnEngine(GameHost host, Func<bool> condition, string what = "the house did not open")
    {
        Deadline end = Deadline.In(TimeSpan.FromSeconds(60));
        while (!await OnEngine(host, condition))
        {
            if (end.Passed)
            {
                throw new TimeoutException(what);
            }

            await Task.Delay(20);
        }
    }

    /// <summary>One adult pet of every kind in the store, as a child's house after a while.</summary>
    public static bool SeedPets()
    {
        if (Quoxabee.Quoxabee.instance == null)
        {
            new SceneObject("Quoxabee").AddComponent<Quoxabee.Quoxabee>();
        }

        HouseRun.SeedPets();
        return true;
    }
}
