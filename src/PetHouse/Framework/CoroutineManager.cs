/*
 * Creates one runner component on an object kept across scene loads and forwards work to it. Every
 * forwarding call first passes HasRunner, so without a runner the work is dropped with a warning
 * instead of failing. Nothing runs inside the queueing calls; the runner's Update does that later.
 */
using System.Collections;
using Engine.Core;
using Engine.Logging;

namespace PetHouse.Framework;

/// <summary>Facade of the action runner: queues and routines on one persistent runner object.</summary>
public sealed class CoroutineManager : Singleton<CoroutineManager>
{
    public const string RunnerName = "CoroutineRunner";

    private readonly CoroutineRunner m_Hoster;

    public CoroutineManager()
    {
        var holder = new SceneObject(RunnerName);
        m_Hoster = holder.AddComponent<CoroutineRunner>();
        SceneObject.KeepAcrossLoads(holder);
    }

    public CoroutineRunner Runner => m_Hoster;

    public void DoAction(IList<Action?> actions) => Start(CoroutineRunner.ActionOneByOne(actions));

    /// <summary>
    /// The first action has no delay before it; the wait in seconds follows each action, the last
    /// included.
    /// </summary>
    public void DoActionWithDelay(IList<Action?> actions, float delay) => Start(CoroutineRunner.ActionOneByOneWithDelay(actions, delay));

    public void DoAction(IEnumerator routine) => Start(routine);

    /// <summary>
    /// Calls with the same name share one queue and run in order; a null action still uses up its
    /// turn.
    /// </summary>
    public void QueueAction(string taskName, Action? action)
    {
        if (HasRunner())
        {
            m_Hoster.AddActionToQueue(taskName, action);
        }
    }

    public void ImmediateAction(Action? action)
    {
        if (HasRunner())
        {
            m_Hoster.AddActionToImmediate(action);
        }
    }

    public void ClearQueue(string? taskName)
    {
        if (HasRunner())
        {
            m_Hoster.ClearQueue(taskName);
        }
    }

    /// <summary>
    /// Destroys the component, not the object that holds it.
    /// </summary>
    public override void Dispose() => EngineObject.Destroy(m_Hoster);

    private void Start(IEnumerator routine)
    {
        if (HasRunner())
        {
            m_Hoster.StartRoutine(routine);
        }
    }

    private bool HasRunner()
    {
        if (m_Hoster != null)
        {
            return true;
        }

        Log.Warning("CoroutineManager: the runner is gone; the work was dropped");
        return false;
    }
}
