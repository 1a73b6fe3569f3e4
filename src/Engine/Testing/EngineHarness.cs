using Engine.Hosting;
using Engine.Logging;
using Engine.Scenes;
using Engine.Timing;

namespace Engine.Testing;

/// <summary>
/// Drives a headless engine for tests: a fresh runtime on temporary folders with a manual wall
/// clock and fixed seeds, frames stepped with a fixed frame time, restarts on the same folders,
/// and the captured log.
/// </summary>
public sealed class EngineHarness : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    private readonly HarnessOptions options;
    private readonly bool ownsDataRoot;
    private readonly List<LogEntry> log = new();
    private readonly object logGate = new();

    private EngineHarness(HarnessOptions options)
    {
        this.options = options;
        ownsDataRoot = options.DataRoot is null;
        DataRoot = options.DataRoot ?? Path.Combine(Path.GetTempPath(), "pethouse-test-" + Guid.NewGuid().ToString("N"));
        Clock = new ManualClock(options.StartUtc, options.LocalOffset);
        Logging.Log.MessageReceived += Capture;
        Runtime = CreateRuntime();
    }

    public static EngineHarness Start(HarnessOptions? options = null) => new(options ?? new HarnessOptions());

    public EngineRuntime Runtime { get; private set; }

    public ManualClock Clock { get; }

    public string DataRoot { get; }

    public EngineFolders Folders => Runtime.Options.Folders;

    public IReadOnlyList<LogEntry> LogEntries
    {
        get
        {
            lock (logGate)
            {
                return log.ToArray();
            }
        }
    }

    /// <summary>How many runtimes this harness has started (1 before any restart).</summary>
    public int Launches { get; private set; }

    public bool LogContains(string fragment, LogLevel? level = null) =>
        LogEntries.Any(e => e.Text.Contains(fragment, StringComparison.Ordinal) && (level is null || e.Level == level));

    public void ClearLog()
    {
        lock (logGate)
        {
            log.Clear();
        }
    }

    public Scene LoadScene(string name) => Runtime.LoadSceneNow(name);

    /// <summary>Registers a scene built by code and loads it at once.</summary>
    public Scene BuildScene(string name, Action<Scene> build, int buildIndex = -1)
    {
        Runtime.RegisterScene(name, buildIndex, build);
        return Runtime.LoadSceneNow(name);
    }

    /// <summary>Steps frames; the wall clock moves with the frames.</summary>
    public void Step(int frames = 1, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(frameTime));
            Runtime.Step(frameTime);
        }
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of frame time have passed.</summary>
    public void StepSeconds(float seconds, float frameTime = DefaultFrameTime) =>
        Step((int)Math.Ceiling(seconds / frameTime - 1e-6), frameTime);

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step(1, frameTime);
        }

        return condition();
    }

    /// <summary>Moves the wall clock without running frames, as when the app is closed or asleep.</summary>
    public void AdvanceClock(TimeSpan by) => Clock.Advance(by);

    /// <summary>Quits the app and launches it again on the same folders and clock.</summary>
    public void Restart()
    {
        Runtime.Quit();
        Runtime.Dispose();
        Runtime = CreateRuntime();
    }

    /// <summary>Ends the process without quit calls, as a killed app would.</summary>
    public void Kill()
    {
        Runtime.Abandon();
        Runtime = CreateRuntime();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Logging.Log.MessageReceived -= Capture;
        if (ownsDataRoot)
        {
            try
            {
                Directory.Delete(DataRoot, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }

    private EngineRuntime CreateRuntime()
    {
        var engineOptions = new EngineOptions
        {
            Folders = new EngineFolders(DataRoot),
            WallClock = Clock,
            RandomSeed = options.Seed,
            PlatformRandomSeed = options.Seed,
            Culture = options.Culture,
            Device = options.Device?.Invoke() ?? new Device.DeviceProfile(),
            Screen = options.Screen?.Invoke() ?? new Device.ScreenInfo(),
            HttpHandler = options.HttpHandler,
        };
        var runtime = new EngineRuntime(engineOptions);
        Launches++;
        options.Setup?.Invoke(runtime);
        return runtime;
    }

    private void Capture(string text, string stackTrace, LogLevel level)
    {
        lock (logGate)
        {
            log.Add(new LogEntry(level, text, stackTrace));
        }
    }
}
