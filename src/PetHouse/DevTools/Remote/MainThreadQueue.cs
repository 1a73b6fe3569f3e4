namespace PetHouse.DevTools.Remote;

/// <summary>Actions other threads hand to the main thread, run in order when the main thread drains the queue.</summary>
public sealed class MainThreadQueue
{
    private readonly object gate = new();
    private readonly Queue<Action> actions = new();

    public void Enqueue(Action action)
    {
        lock (gate)
        {
            actions.Enqueue(action);
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            actions.Clear();
        }
    }

    /// <summary>Runs every queued action, including those queued meanwhile; the lock is not held while one runs.</summary>
    public void Drain()
    {
        while (true)
        {
            Action next;
            lock (gate)
            {
                if (actions.Count == 0)
                {
                    return;
                }

                next = actions.Dequeue();
            }

            next();
        }
    }
}
