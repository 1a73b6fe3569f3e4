namespace Engine.Hosting;

/// <summary>
/// Work a start does ahead on worker threads (art painted before a scene needs it). A host that
/// shows a picture holds it until its first picture is out, so that the cores are the first
/// picture's until then; without a hold it starts at once.
/// </summary>
public static class AheadWork
{
    private static readonly Lock Gate = new();
    private static List<Task>? held;

    /// <summary>True while work handed in waits for <see cref="Release"/>.</summary>
    public static bool Holding
    {
        get
        {
            lock (Gate)
            {
                return held is not null;
            }
        }
    }

    /// <summary>Work handed in from now on waits for <see cref="Release"/>.</summary>
    public static void Hold()
    {
        lock (Gate)
        {
            held ??= new List<Task>();
        }
    }

    /// <summary>Starts the work that waited, and any handed in later at once.</summary>
    public static void Release()
    {
        List<Task>? waiting;
        lock (Gate)
        {
            waiting = held;
            held = null;
        }

        foreach (Task task in waiting ?? [])
        {
            task.Start(TaskScheduler.Default);
        }
    }

    /// <summary>Runs <paramref name="work"/> on a worker, now or once released.</summary>
    public static Task Run(Action work) => Queue(new Task(work));

    /// <summary>Runs <paramref name="work"/> on a worker, now or once released. Whoever waits for the result while it is held should release first.</summary>
    public static Task<T> Run<T>(Func<T> work) => (Task<T>)Queue(new Task<T>(work));

    private static Task Queue(Task task)
    {
        lock (Gate)
        {
            if (held is not null)
            {
                held.Add(task);
                return task;
            }
        }

        task.Start(TaskScheduler.Default);
        return task;
    }
}
