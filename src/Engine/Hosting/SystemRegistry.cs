/*
 * Keeps the engine's systems sorted by their Order and passes each phase of the frame, plus quit,
 * pause and scene unloading, to them in that order. Get creates a system the first time its type
 * is asked for and registers it through Add, which fills both the sorted list and the type lookup.
 * An exception from one system is logged under its type name, and the pass goes on with the next.
 */
using Engine.Logging;
using Engine.Scenes;

namespace Engine.Hosting;

internal sealed class SystemRegistry
{
    private readonly List<EngineSystem> systems = new();
    private readonly Dictionary<Type, EngineSystem> byType = new();

    public T Get<T>() where T : EngineSystem, new()
    {
        if (byType.TryGetValue(typeof(T), out EngineSystem? existing))
        {
            return (T)existing;
        }

        var created = new T();
        Add(created);
        return created;
    }

    /// <summary>
    /// Unlike Get, creates nothing and gives null for an absent system. The key is the exact
    /// runtime type, so asking for a base class does not find a derived system.
    /// </summary>
    public T? Find<T>() where T : EngineSystem => byType.GetValueOrDefault(typeof(T)) as T;

    public void Add(EngineSystem system)
    {
        byType[system.GetType()] = system;
        int i = systems.Count;
        // Walks back past larger orders only, so equal orders keep their order of arrival: adding
        // 0 to -1000, 0, 5 inserts at index 2.
        while (i > 0 && systems[i - 1].Order > system.Order)
        {
            i--;
        }

        systems.Insert(i, system);
    }

    public void FrameStart() => Each(static s => s.OnFrameStart());

    public void PhysicsStep(float step)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            Guard(systems[i], step, static (s, dt) => s.OnPhysicsStep(dt));
        }
    }

    public void AfterUpdate() => Each(static s => s.OnAfterUpdate());

    public void AfterLateUpdate() => Each(static s => s.OnAfterLateUpdate());

    public void EndOfFrame() => Each(static s => s.OnEndOfFrame());

    public void Quit() => Each(static s => s.OnQuit());

    public void Pause(bool paused)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            Guard(systems[i], paused, static (s, p) => s.OnPause(p));
        }
    }

    public void SceneUnloaded(Scene scene)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            Guard(systems[i], scene, static (s, sc) => s.OnSceneUnloaded(sc));
        }
    }

    private void Each(Action<EngineSystem> call)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            try
            {
                call(systems[i]);
            }
            catch (Exception e)
            {
                Log.Exception(e, systems[i].GetType().Name);
            }
        }
    }

    /// <summary>
    /// The argument travels beside the delegate, so callers can pass static lambdas that capture
    /// nothing.
    /// </summary>
    private static void Guard<TArg>(EngineSystem system, TArg arg, Action<EngineSystem, TArg> call)
    {
        try
        {
            call(system, arg);
        }
        catch (Exception e)
        {
            Log.Exception(e, system.GetType().Name);
        }
    }
}
