using System.Globalization;
using Engine.Core;
using Engine.Routines;
using Engine.Scenes;
using Engine.Timing;

namespace Engine.Hosting;

/// <summary>
/// One running engine: the scenes, the frame loop and the services behind the static facades.
/// One runtime is current per process; creating one resets every registered static, so a test
/// or a restart always begins from fresh state.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private static EngineRuntime? current;

    private readonly Dictionary<Type, object> services = new();
    private bool quitRequested;
    private Task? streamingAssetsWriting;

    public EngineRuntime(EngineOptions options)
    {
        current?.Dispose();
        StaticState.ResetAll();
        MainThread.Clear();
        MainThread.BindToCurrentThread();

        Options = options;
        options.Folders.EnsureExist();
        CultureInfo.CurrentCulture = options.Culture;
        CultureInfo.DefaultThreadCurrentCulture = options.Culture;
        EngineRandom = new System.Random(options.RandomSeed ?? (int)(options.WallClock.UtcNow.Ticks & 0x7fffffff));

        Time = new TimeState();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        TimedCalls = new TimedCalls(this);
        Destruction = new DestructionQueue(this);
        Systems = new SystemRegistry();
        Tracker = new ComponentTracker();
        current = this;
        Scenes = new SceneSystem(this);
    }

    public static EngineRuntime Current => current ?? throw new InvalidOperationException("No engine runtime is running.");

    public static EngineRuntime? CurrentOrNull => current;

    public EngineOptions Options { get; }

    public IWallClock WallClock => Options.WallClock;

    public bool IsQuitting { get; private set; }

    public bool HasQuit { get; private set; }

    /// <summary>Links the game asked the device to open, in order.</summary>
    public List<string> OpenedUrls { get; } = new();

    internal TimeState Time { get; }

    internal Lifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    internal TimedCalls TimedCalls { get; }

    internal DestructionQueue Destruction { get; }

    internal SceneSystem Scenes { get; }

    internal SystemRegistry Systems { get; }

    internal ComponentTracker Tracker { get; }

    internal System.Random EngineRandom { get; set; }

    /// <summary>The system of type <typeparamref name="T"/>, created on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new() => Systems.Get<T>();

    public T? FindSystem<T>() where T : EngineSystem => Systems.Find<T>();

    public void AddSystem(EngineSystem system) => Systems.Add(system);

    /// <summary>
    /// The live list of created components of type <typeparamref name="T"/> in creation order
    /// (including disabled and inactive ones: check <see cref="Behaviour.IsActiveAndEnabled"/>).
    /// </summary>
    public IReadOnlyList<T> Tracked<T>() where T : Behaviour => Tracker.Track<T>(this);

    /// <summary>
    /// The streaming-assets folder is being written by <paramref name="writing"/> (a new install's
    /// content, written while the first scene loads): whoever asks for the folder waits for it, and
    /// a write that failed is thrown to them as the writer threw it.
    /// </summary>
    public void WritingStreamingAssets(Task writing) => streamingAssetsWriting = writing;

    /// <summary>The streaming-assets folder, once what is being written there is written.</summary>
    public string StreamingAssetsPath
    {
        get
        {
            if (streamingAssetsWriting is { } writing)
            {
                writing.GetAwaiter().GetResult();
                streamingAssetsWriting = null;
            }

            return Options.Folders.StreamingAssets;
        }
    }

    /// <summary>A per-runtime service (preferences, resources, HTTP), created on first use.</summary>
    public T GetService<T>(Func<EngineRuntime, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out object? existing))
        {
            return (T)existing;
        }

        T created = create(this);
        services[typeof(T)] = created;
        return created;
    }

    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    public void RegisterScene(string name, int buildIndex, Action<Scene> build, Action? ahead = null) =>
        Scenes.Register(new SceneDefinition(name, buildIndex, build) { Ahead = ahead });

    /// <summary>Registers a scene built in parts (see <see cref="SceneDefinition.Steps"/>).</summary>
    public void RegisterScene(string name, int buildIndex, Func<Scene, System.Collections.IEnumerator> steps) =>
        Scenes.Register(new SceneDefinition(name, buildIndex, steps));

    /// <summary>Loads a scene at once, outside a frame: how hosts and tests start the first scene.</summary>
    public Scene LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        SceneDefinition definition = Scenes.Definition(name) ?? throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));
        return Scenes.Activate(definition, mode);
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds of unscaled time.</summary>
    public void Step(float deltaTime)
    {
        if (HasQuit)
        {
            return;
        }

        TimeState t = Time;
        float unscaled = Math.Max(0f, deltaTime);
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaled;
        t.UnscaledPrecise += unscaled;
        t.RealtimePrecise += unscaled;
        t.DeltaTime = Math.Min(unscaled, t.MaximumDeltaTime) * t.TimeScale;
        t.ElapsedPrecise += t.DeltaTime;

        MainThread.Drain();
        Systems.FrameStart();

        // Physics steps catch up with game time at the fixed step.
        t.FixedAccumulator += t.DeltaTime;
        while (t.FixedAccumulator + TimeState.Epsilon >= t.FixedDeltaTime && t.FixedDeltaTime > 0f)
        {
            t.FixedAccumulator -= t.FixedDeltaTime;
            t.InFixedStep = true;
            Lifecycle.RunFixedUpdates();
            Systems.PhysicsStep(t.FixedDeltaTime);
            Routines.StepAfterPhysics();
            t.InFixedStep = false;
            t.FixedElapsedPrecise += t.FixedDeltaTime;
        }

        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Routines.StepFrame();
        TimedCalls.Step();
        Systems.AfterUpdate();
        Lifecycle.RunLateUpdates();
        Systems.AfterLateUpdate();
        Routines.StepEndOfFrame();
        Destruction.Flush();
        Lifecycle.Compact();
        Routines.Compact();
        Scenes.ProcessPending();
        Systems.EndOfFrame();

        if (quitRequested)
        {
            Quit();
        }
    }

    /// <summary>The app goes to the background (true) or comes back (false).</summary>
    public void Pause(bool paused)
    {
        Lifecycle.Broadcast(b => b.OnApplicationPause(paused), "OnApplicationPause");
        Systems.Pause(paused);
    }

    public void Focus(bool focused) => Lifecycle.Broadcast(b => b.OnApplicationFocus(focused), "OnApplicationFocus");

    internal void RequestQuit() => quitRequested = true;

    /// <summary>Quits: the components' quit calls, the systems' saves, then every destruction call.</summary>
    public void Quit()
    {
        if (HasQuit || IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        Lifecycle.Broadcast(static b => b.OnApplicationQuit(), "OnApplicationQuit");
        Systems.Quit();
        Scenes.DestroyAll();
        IsQuitting = false;
        HasQuit = true;
    }

    /// <summary>Ends this runtime without quit calls or saves, as a killed process would.</summary>
    internal void Abandon()
    {
        HasQuit = true;
        if (ReferenceEquals(current, this))
        {
            current = null;
        }
    }

    public void Dispose()
    {
        if (!HasQuit)
        {
            Quit();
        }

        if (ReferenceEquals(current, this))
        {
            current = null;
        }
    }

    public override string ToString() => $"EngineRuntime(frame {Time.FrameCount})";


}
