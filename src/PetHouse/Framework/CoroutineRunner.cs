using System.Collections;
using Engine.Core;
using Engine.Logging;
using Engine.Routines;

namespace PetHouse.Framework;

/// <summary>
/// Runs work later for code that is not a scene component: named first-in-first-out queues served
/// one action per queue per frame, the "immediate" queue drained every frame, and small routines.
/// </summary>
public sealed class CoroutineRunner : Behaviour
{
    public const string IMMEDIATE_TASK = "immediate";

    private const int InitialQueueCapacity = 128;

    private readonly OrderedDictionary<string, Queue<Action?>> mQueuedActions = new(StringComparer.Ordinal);
    private Action? mInvokeAction;

    /// <summary>The action of a named queue run last.</summary>
    public Action? InvokeAction => mInvokeAction;

    public void AddActionToQueue(string taskName, Action? action)
    {
        if (!mQueuedActions.TryGetValue(taskName, out Queue<Action?>? queue))
        {
            queue = new Queue<Action?>(InitialQueueCapacity);
            mQueuedActions.Add(taskName, queue);
        }

        queue.Enqueue(action);
    }

    public void AddActionToImmediate(Action? action) => AddActionToQueue(IMMEDIATE_TASK, action);

    public void ClearQueue(string? taskName)
    {
        if (!string.IsNullOrEmpty(taskName) && mQueuedActions.TryGetValue(taskName, out Queue<Action?>? queue))
        {
            queue.Clear();
        }
    }

    protected override void Update()
    {
        if (mQueuedActions.TryGetValue(IMMEDIATE_TASK, out Queue<Action?>? immediate))
        {
            // Actions appended while draining run in this same pass.
            while (immediate.Count > 0)
            {
                Run(immediate.Dequeue());
            }
        }

        // Queues created during this walk are served from the next frame on.
        foreach (Queue<Action?> queue in mQueuedActions.Values.ToArray())
        {
            if (queue.Count > 0)
            {
                mInvokeAction = queue.Dequeue();
                Run(mInvokeAction);
            }
        }
    }

    // Routine factories ----------------------------------------------------------------------

    /// <summary>One action per frame; the list's length is read at every step, so appended actions run too.</summary>
    public static IEnumerator ActionOneByOne(IList<Action?> actions)
    {
        for (int i = 0; i < actions.Count; i++)
        {
            Run(actions[i]);
            yield return null;
        }
    }

    public static IEnumerator ActionOneByOneWithDelay(IList<Action?> actions, float delayTime)
    {
        for (int i = 0; i < actions.Count; i++)
        {
            Run(actions[i]);
            yield return new WaitForSeconds(delayTime);
        }
    }

    public static IEnumerator ActionAfterDelay(Action? action, float delayTime)
    {
        yield return new WaitForSeconds(delayTime);
        Run(action);
    }

    public static IEnumerator ActionAfterDelay<T>(Action<T>? action, float delayTime, T para)
    {
        yield return new WaitForSeconds(delayTime);
        Run(action is null ? null : () => action(para));
    }

    public static IEnumerator DelayBetweenActions(Action? a, float delayTime, Action? b)
    {
        Run(a);
        yield return new WaitForSeconds(delayTime);
        Run(b);
    }

    /// <summary>Every <paramref name="interval"/> seconds runs the predicate, until it returns false.</summary>
    public static IEnumerator InfiniteDoOneAction(Func<bool> predicate, float interval)
    {
        while (true)
        {
            yield return new WaitForSeconds(interval);
            if (!Ask(predicate))
            {
                yield break;
            }
        }
    }

    public static IEnumerator EveryFrameDoOneAction(Func<bool> predicate)
    {
        while (true)
        {
            yield return null;
            if (!Ask(predicate))
            {
                yield break;
            }
        }
    }

    /// <summary>Loads an address and hands the finished load to the callback, failed loads included.</summary>
    public static IEnumerator WWWLoader(string path, Action<WebLoad>? onSucceed)
    {
        WebLoad load = WebLoad.Start(path);
        while (!load.IsDone)
        {
            yield return null;
        }

        Run(onSucceed is null ? null : () => onSucceed(load));
    }

    // One failing action is logged and does not stop the queues or the routine.
    private static void Run(Action? action)
    {
        if (action is null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static bool Ask(Func<bool> predicate)
    {
        try
        {
            return predicate();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }
}
