using System.Collections.Concurrent;

namespace Engine.Hosting;

/// <summary>
/// The inbox through which other threads (HTTP completions, the native layer, consoles) hand
/// work to the main thread; it is drained at the start of every frame.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Inbox = new();
    private static int mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsCurrent => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Queues work for the next frame; safe from any thread.</summary>
    public static void Post(Action work) => Inbox.Enqueue(work);

    internal static void BindToCurrentThread() => mainThreadId = Environment.CurrentManagedThreadId;

    internal static void Drain()
    {
        // Work posted while draining waits for the next frame, so a chatty thread cannot stall a frame.
        int count = Inbox.Count;
        for (int i = 0; i < count && Inbox.TryDequeue(out Action? work); i++)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Logging.Log.Exception(e);
            }
        }
    }

    internal static void Clear() => Inbox.Clear();
}
