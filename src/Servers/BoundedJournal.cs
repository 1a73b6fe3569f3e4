namespace Servers;

/// <summary>
/// The latest items a stand-in received, oldest first, within a count and a byte budget: a game
/// that retries for hours, or a client that posts large bodies, must not fill the machine.
/// Not thread-safe; callers hold their own lock.
/// </summary>
internal sealed class BoundedJournal<T>
{
    private readonly Queue<(T Item, long Bytes)> items = new();
    private readonly int maxCount;
    private readonly long maxBytes;
    private long bytes;

    public BoundedJournal(int maxCount, long maxBytes)
    {
        this.maxCount = Math.Max(1, maxCount);
        this.maxBytes = Math.Max(0, maxBytes);
    }

    public int Count => items.Count;

    /// <summary>Adds the item and drops the oldest until both limits hold again (the newest always stays).</summary>
    public void Add(T item, long size)
    {
        items.Enqueue((item, size));
        bytes += size;
        while (items.Count > 1 && (items.Count > maxCount || bytes > maxBytes))
        {
            bytes -= items.Dequeue().Bytes;
        }
    }

    public T[] ToArray() => items.Select(static entry => entry.Item).ToArray();

    public void Clear()
    {
        items.Clear();
        bytes = 0;
    }
}
