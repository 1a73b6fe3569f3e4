using System.Runtime.InteropServices;
using Engine.Cameras;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// One camera's picture for one frame: the items its renderers and UI graphics produced, sorted
/// by sorting layer, sorting order, distance (far first) and submission order. Items are pooled,
/// so collecting a frame in steady state allocates nothing.
/// </summary>
public sealed class DrawList
{
    private readonly List<DrawItem> pool = new();
    private readonly List<DrawItem> items = new();

    // The items' sort fields copied side by side: comparing them there touches a few cache lines
    // instead of one scattered item per comparison, which grows costly with thousands of items.
    private SortKey[] keys = [];

    public DrawList(Camera? camera) => Camera = camera;

    /// <summary>The camera whose picture this is; null for screen-overlay UI.</summary>
    public Camera? Camera { get; set; }

    public IReadOnlyList<DrawItem> Items => items;

    /// <summary>A cleared item appended to the picture; fill its fields.</summary>
    public DrawItem Add()
    {
        DrawItem item;
        if (items.Count < pool.Count)
        {
            item = pool[items.Count];
            item.Reset();
        }
        else
        {
            item = new DrawItem();
            pool.Add(item);
        }

        item.Sequence = items.Count;
        items.Add(item);
        return item;
    }

    public void Clear() => items.Clear();

    /// <summary>How many items the list holds without making any.</summary>
    public int Room => pool.Count;

    /// <summary>Makes the pooled items and the list's room reach <paramref name="count"/> items.</summary>
    public void Reserve(int count)
    {
        if (pool.Count >= count)
        {
            return;
        }

        pool.EnsureCapacity(count);
        items.EnsureCapacity(count);
        if (keys.Length < count)
        {
            Array.Resize(ref keys, count);
        }

        while (pool.Count < count)
        {
            pool.Add(new DrawItem());
        }
    }

    /// <summary>Stable sort into drawing order.</summary>
    public void Sort()
    {
        Span<DrawItem> span = CollectionsMarshal.AsSpan(items);
        if (keys.Length < span.Length)
        {
            keys = new SortKey[Math.Max(span.Length, keys.Length * 2)];
        }

        Span<SortKey> order = keys.AsSpan(0, span.Length);
        for (int i = 0; i < span.Length; i++)
        {
            DrawItem item = span[i];
            order[i] = new SortKey(item.SortingLayerRank, item.SortingOrder, item.Distance, item.Sequence);
        }

        // The sort is unstable; Sequence breaks every tie, which makes it stable.
        order.Sort(span);
    }

    /// <summary>
    /// The four sort fields packed into two numbers that compare the same way: layer and order
    /// in the first, distance (far first, not-a-number last, both zeros equal) and submission
    /// in the second.
    /// </summary>
    private readonly struct SortKey(int rank, int sortingOrder, float distance, int sequence) : IComparable<SortKey>
    {
        private readonly long first = ((long)rank << 32) | (uint)(sortingOrder ^ int.MinValue);
        private readonly long second = ((long)~MathX.SortableBits(distance) << 32) | (uint)(sequence ^ int.MinValue);

        public int CompareTo(SortKey other)
        {
            int c = first.CompareTo(other.first);
            return c != 0 ? c : second.CompareTo(other.second);
        }
    }
}
