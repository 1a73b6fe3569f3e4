using System.Collections.Concurrent;
using System.Diagnostics;
using Engine.Device;
using Engine.Hosting;
using Engine.Logging;

namespace Host;

/// <summary>
/// Runs the engine on its own thread at the target frame rate with the real clock. Other threads
/// talk to it only through <see cref="Post"/> (and the engine's own thread-safe input feed).
/// </summary>
public sealed class GameLoop : IDisposable
{
    private const double FrameSeconds = 1.0 / 60.0;
    private const float MaxFrameTime = 0.1f;

    private readonly HostOptions options;
    private readonly Action<EngineRuntime> boot;
    private readonly ConcurrentQueue<Action<EngineRuntime>> commands = new();
    private readonly ManualResetEventSlim started = new();
    private readonly AutoResetEvent wake = new(false);
    private readonly CancellationTokenSource stop = new();
    private Thread? thread;

    public GameLoop(HostOptions options, Action<EngineRuntime> boot)
    {
        this.options = options;
        this.boot = boot;
    }

    /// <summary>Raised on the loop thread after every frame.</summary>
    public event Action<EngineRuntime>? FrameCompleted;

    /// <summary>Raised on the loop thread once the game has quit and saved, whoever asked it to.</summary>
    public event Action? Ended;

    public EngineRuntime? Runtime { get; private set; }

    /// <summary>The wall clock the game reads.</summary>
    public HostClock WallClock { get; } = new();

    public bool HasQuit => Runtime?.HasQuit ?? false;

    public long Frames { get; private set; }

    /// <summary>Starts the engine thread and waits until it has booted the game.</summary>
    public void Start()
    {
        Begin();
        WaitBooted();
    }

    /// <summary>Starts the engine thread, which boots the game while the caller goes on (see <see cref="WaitBooted"/>).</summary>
    public void Begin()
    {
        thread = new Thread(Run) { Name = "engine", IsBackground = true };
        thread.Start();
    }

    /// <summary>Waits until the engine thread has booted the game (or failed to).</summary>
    public void WaitBooted() => started.Wait();

    /// <summary>Runs work on the loop thread before the next frame.</summary>
    public void Post(Action<EngineRuntime> work) => commands.Enqueue(work);

    /// <summary>
    /// Runs work on the loop thread and steps at once instead of at the next tick: a press is
    /// answered in the frame made for it, not up to a tick later. The ticks go on from that step.
    /// </summary>
    public void PostNow(Action<EngineRuntime> work)
    {
        commands.Enqueue(work);
        wake.Set();
    }

    /// <summary>
    /// Quits the game cleanly (quit calls, saves) and waits for the loop to end; false when it had
    /// not ended in <paramref name="wait"/>. The engine thread does not hold the process open, so a
    /// quit that outlasts the wait may not have written its last save.
    /// </summary>
    public bool Stop(TimeSpan? wait = null)
    {
        stop.Cancel();
        wake.Set();

        // A loaded disk can hold the last save for seconds: it is waited for well past a normal quit.
        return thread?.Join(wait ?? TimeSpan.FromSeconds(60)) ?? true;
    }

    public void Dispose() => Stop();

    private void Run()
    {
        try
        {
            var folders = new EngineFolders(options.DataFolder);
            Runtime = new EngineRuntime(new EngineOptions
            {
                Folders = folders,
                Device = new DeviceProfile { Platform = RuntimePlatform.Android },
                Screen = new ScreenInfo { Width = options.ScreenWidth, Height = options.ScreenHeight },
                WallClock = WallClock,
            });

            // The engine thread keeps its frames while an autosave goes to disk.
            Quoxabee.SavedData.WriteBehind = true;
            boot(Runtime);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Log.Error("The game could not start");
            started.Set();
            return;
        }

        started.Set();
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        double next = last;
        while (!stop.IsCancellationRequested && !Runtime.HasQuit)
        {
            while (commands.TryDequeue(out Action<EngineRuntime>? work))
            {
                try
                {
                    work(Runtime);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }

            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Min(now - last, MaxFrameTime);
            last = now;
            Runtime.Step(dt);
            Frames++;
            FrameCompleted?.Invoke(Runtime);

            next += FrameSeconds;
            double sleep = next - clock.Elapsed.TotalSeconds;
            if (sleep > 0)
            {
                if (wake.WaitOne(TimeSpan.FromSeconds(sleep)))
                {
                    next = clock.Elapsed.TotalSeconds; // woken for input: step now, tick on from here
                }
            }
            else if (sleep < -0.25)
            {
                next = clock.Elapsed.TotalSeconds; // fell far behind: don't try to catch up
            }
        }

        Runtime.Quit();
        Runtime.Dispose();
        Ended?.Invoke();
    }
}
