using Engine.Cameras;

namespace Engine.Rendering;

/// <summary>
/// One camera's picture for one frame: the items its renderers and UI graphics produced, sorted
/// by sorting layer, sorting order, distance (far first) and submission order. Items are pooled,
/// so collecting a frame in steady state allocates nothing.
/// </summary>
public sealed class DrawList
{
    private static readonly Comparison<DrawItem> Order = static (a, b) =>
    {
        int c = a.SortingLayerRank.CompareTo(b.SortingLayerRank);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = b.Distance.CompareTo(a.Distance);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    private readonly List<DrawItem> pool = new();
    private readonly List<DrawItem> items = new();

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
        while (pool.Count < count)
        {
            pool.Add(new DrawItem());
        }
    }

    /// <summary>Stable sort into drawing order.</summary>
    public void Sort()
    {
        // List.Sort is unstable; Sequence breaks every tie, which makes it stable.
        items.Sort(Order);
    }
}
