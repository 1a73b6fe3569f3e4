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

    // The last sort's result as submission indices. A frame submits much as the last one did, so
    // its items laid out in that order are nearly sorted, and an insertion sort takes about one
    // pass where a full sort takes log n.
    private int[] lastOrder = [];
    private int lastCount = -1;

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
            Array.Resize(ref lastOrder, count);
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
        int n = span.Length;
        if (keys.Length < n)
        {
            keys = new SortKey[Math.Max(n, keys.Length * 2)];
        }

        // The items are always pool[0..n) (added in turn), so the item submitted s-th is pool[s].
        bool coherent = n > 1 && n == lastCount;
        if (coherent)
        {
            for (int k = 0; k < n; k++)
            {
                span[k] = pool[lastOrder[k]];
            }
        }

        Span<SortKey> order = keys.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            DrawItem item = span[i];
            order[i] = new SortKey(item.SortingLayerRank, item.SortingOrder, item.Distance, item.Sequence);
        }

        // Sequence breaks every tie, so any correct sort gives the one stable order. The insertion
        // sort gives up past a few moves an item, and the full sort finishes from where it stopped.
        if (!coherent || !InsertionSort(order, span, budget: 2 * n))
        {
            order.Sort(span);
        }

        if (lastOrder.Length < n)
        {
            lastOrder = new int[Math.Max(n, lastOrder.Length * 2)];
        }

        for (int k = 0; k < n; k++)
        {
            lastOrder[k] = span[k].Sequence;
        }

        lastCount = n;
    }

    /// <summary>Sorts both spans by the keys unless that takes more than <paramref name="budget"/> moves; either way they stay paired.</summary>
    private static bool InsertionSort(Span<SortKey> order, Span<DrawItem> span, int budget)
    {
        for (int i = 1; i < order.Length; i++)
        {
            SortKey key = order[i];
            if (order[i - 1].CompareTo(key) <= 0)
            {
                continue;
            }

            DrawItem item = span[i];
            int hole = i;
            do
            {
                order[hole] = order[hole - 1];
                span[hole] = span[hole - 1];
                hole--;
                if (--budget < 0)
                {
                    order[hole] = key;
                    span[hole] = item;
                    return false;
                }
            }
            while (hole > 0 && order[hole - 1].CompareTo(key) > 0);

            order[hole] = key;
            span[hole] = item;
        }

        return true;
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
