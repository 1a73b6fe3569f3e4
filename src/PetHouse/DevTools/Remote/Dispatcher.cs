using Engine.Core;
using Engine.Hosting;
using Engine.Logging;

namespace PetHouse.DevTools.Remote;

/// <summary>
/// Runs actions handed over from other threads on the main thread, at the next frame. The first one
/// made is the dispatcher; a later one removes itself. Without one, nothing is run and a line says so.
/// </summary>
public sealed class Dispatcher : Behaviour
{
    public const string Missing = "No Dispatcher exists in the scene. Actions will not be invoked!";

    private static readonly MainThreadQueue _actions = new();
    private static Dispatcher? instance;
    private static Thread? _mainThread;

    static Dispatcher() => StaticState.Register(static () =>
    {
        instance = null;
        _mainThread = null;
        _actions.Clear();
    });

    public static bool isMainThread => Thread.CurrentThread == _mainThread;

    private static bool Present => instance is { } d && !d.IsDestroyed;

    public static void InvokeAsync(Action action)
    {
        if (RunsHere(action))
        {
            return;
        }

        _actions.Enqueue(action);
    }

    /// <summary>Runs the action on the main thread and waits for it; the wait ends early when the dispatcher goes.</summary>
    public static void Invoke(Action action)
    {
        if (RunsHere(action))
        {
            return;
        }

        // Not disposed here: a dispatcher made later may still run the action after this wait gave up.
        var done = new ManualResetEventSlim();
        _actions.Enqueue(() =>
        {
            try
            {
                action();
            }
            finally
            {
                done.Set();
            }
        });
        while (!done.Wait(5))
        {
            if (!Present)
            {
                return;
            }
        }
    }

    protected override void Awake()
    {
        if (Present && instance != this)
        {
            Destroy(this);
            return;
        }

        instance = this;
        _mainThread = Thread.CurrentThread;
    }

    protected override void Update() => _actions.Drain();

    // Without a dispatcher nothing runs; on the main thread the action runs at once. True when nothing is left to queue.
    private static bool RunsHere(Action action)
    {
        if (!Present)
        {
            Log.Warning(Missing);
            return true;
        }

        if (isMainThread)
        {
            action();
            return true;
        }

        return false;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
