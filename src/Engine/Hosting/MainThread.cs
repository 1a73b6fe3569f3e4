using System.Collections.Concurrent;

namespace Engine.Hosting;

/// <summary>
/// The inbox through which other threads (HTTP completions, the native layer, consoles) hand
/// work to the main thread; it is drained at the start of every frame.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<(int Run, Action Work)> Inbox = new();
    private static int mainThreadId = Environment.CurrentManagedThreadId;
    private static int run;

    public static bool IsCurrent => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>
    /// The engine run now going. Work begun in one run and answered after the engine was replaced
    /// (a request that outlived a restart) is posted with the run it began in and dropped.
    /// </summary>
    public static int Run => Volatile.Read(ref run);

    /// <summary>Queues work for the next frame; safe from any thread.</summary>
    public static void Post(Action work) => Inbox.Enqueue((Run, work));

    /// <summary>Queues work for the next frame of <paramref name="startedIn"/>, the run it was begun in.</summary>
    public static void Post(int startedIn, Action work) => Inbox.Enqueue((startedIn, work));

    internal static void BindToCurrentThread() => mainThreadId = Environment.CurrentManagedThreadId;

    internal static void Drain()
    {
        // Work posted while draining waits for the next frame, so a chatty thread cannot stall a frame.
        int count = Inbox.Count;
        int now = Run;
        for (int i = 0; i < count && Inbox.TryDequeue(out (int Run, Action Work) item); i++)
        {
            if (item.Run != now)
            {
                continue;
            }

            try
            {
                item.Work();
            }
            catch (Exception e)
            {
                Logging.Log.Exception(e);
            }
        }
    }

    /// <summary>Empties the inbox for a new run; answers to the runs before it are dropped when they come.</summary>
    internal static void Clear()
    {
        Interlocked.Increment(ref run);
        Inbox.Clear();
    }
}
