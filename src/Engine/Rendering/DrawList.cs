using System.Numerics;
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

    // The camera's view in world x/y (min x, min y, max x, max y) while it looks straight along z
    // without perspective: renderers leave out parts wholly beside it (most of a scrolling room
    // is off screen, and a part left out costs no sorting, no stamping and no encoding).
    private Vector4 view;
    private bool viewKnown;

    // Moves on only when the view found differs from the last one found, so what a renderer worked
    // out against this list's view holds while the camera stays.
    private int viewVersion;
    private Vector4 lastView;
    private bool lastCulls;
    private bool culls;
    private int culled;
    private Camera? camera;

    public DrawList(Camera? camera) => Camera = camera;

    /// <summary>The camera whose picture this is; null for screen-overlay UI.</summary>
    public Camera? Camera
    {
        get => camera;
        set
        {
            camera = value;
            viewKnown = false;
        }
    }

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

    public void Clear()
    {
        items.Clear();
        culled = 0;
        viewKnown = false; // the camera may have moved since the last picture
    }

    /// <summary>How many quads <see cref="Sees"/> left out since the list was cleared: room is kept for them too.</summary>
    internal int Culled => culled;

    /// <summary>
    /// Whether a quad (<paramref name="local"/> placed by <paramref name="world"/>) may show in
    /// this list's camera: false only when it lies wholly beside an orthographic camera's view.
    /// </summary>
    public bool Sees(in Matrix4x4 world, Rect local)
    {
        if (!viewKnown)
        {
            FindView();
        }

        if (!culls || world.M14 != 0f || world.M24 != 0f || world.M44 != 1f)
        {
            return true;
        }

        // A flat quad's x and y do not depend on its depth in a view along z.
        Vector2 x = new(local.XMin, local.XMax), y = new(local.YMin, local.YMax);
        float x0 = x.X * world.M11, x1 = x.Y * world.M11, y0 = y.X * world.M21, y1 = y.Y * world.M21;
        float minX = MathF.Min(x0, x1) + MathF.Min(y0, y1) + world.M41;
        float maxX = MathF.Max(x0, x1) + MathF.Max(y0, y1) + world.M41;
        x0 = x.X * world.M12;
        x1 = x.Y * world.M12;
        y0 = y.X * world.M22;
        y1 = y.Y * world.M22;
        float minY = MathF.Min(x0, x1) + MathF.Min(y0, y1) + world.M42;
        float maxY = MathF.Max(x0, x1) + MathF.Max(y0, y1) + world.M42;

        // NaN compares false everywhere, so a broken transform is kept, as the page would keep it.
        if (maxX < view.X || maxY < view.Y || minX > view.Z || minY > view.W)
        {
            culled++;
            return false;
        }

        return true;
    }

    /// <summary>
    /// Whether a world box lies wholly beside this list's orthographic view, clear of it by more
    /// than rounding could move a part drawn inside it; if so its <paramref name="parts"/> count
    /// as left out. False whenever <see cref="Sees"/> would keep some part for another reason.
    /// </summary>
    internal bool LeavesOut(in Bounds box, int parts)
    {
        if (!viewKnown)
        {
            FindView();
        }

        const float Margin = 1e-3f;
        Vector3 min = box.Min, max = box.Max;
        if (!culls || !(max.X < view.X - Margin || max.Y < view.Y - Margin || min.X > view.Z + Margin || min.Y > view.W + Margin))
        {
            return false;
        }

        culled += parts;
        return true;
    }

    private void FindView()
    {
        viewKnown = true;
        culls = false;
        if (camera is not { Orthographic: true } c || c.IsDestroyed)
        {
            NoteView();
            return;
        }

        Quaternion r = c.Transform.Rotation;
        float size = c.OrthographicSize;
        float aspect = c.Aspect;
        if (MathF.Abs(r.X) > 1e-6f || MathF.Abs(r.Y) > 1e-6f || MathF.Abs(r.Z) > 1e-6f || !(size > 0f) || !float.IsFinite(size) || !(aspect > 0f) || !float.IsFinite(aspect))
        {
            NoteView();
            return;
        }

        // A little wider than the view: what at most touches its edge is still kept.
        Vector3 at = c.Transform.Position;
        float halfWidth = (size * aspect * 1.01f) + 0.01f;
        float halfHeight = (size * 1.01f) + 0.01f;
        view = new Vector4(at.X - halfWidth, at.Y - halfHeight, at.X + halfWidth, at.Y + halfHeight);
        culls = true;
        NoteView();
    }

    private void NoteView()
    {
        if (culls != lastCulls || view != lastView)
        {
            viewVersion++;
            lastCulls = culls;
            lastView = view;
        }
    }

    /// <summary>Names the view <see cref="Sees"/> tests against: the same number, the same view.</summary>
    internal int ViewVersion
    {
        get
        {
            if (!viewKnown)
            {
                FindView();
            }

            return viewVersion;
        }
    }

    /// <summary>Counts a quad left out by what was found against the same view before (see <see cref="Culled"/>).</summary>
    internal void LeftOutAgain() => culled++;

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

        // The item submitted s-th is always pool[s] (added in turn), so only the keys are sorted,
        // moving a third of the bytes a paired sort would, and the items follow their sequences.
        Span<SortKey> order = keys.AsSpan(0, n);
        bool coherent = n > 1 && n == lastCount;
        for (int i = 0; i < n; i++)
        {
            DrawItem item = coherent ? pool[lastOrder[i]] : span[i];
            order[i] = new SortKey(item.SortingLayerRank, item.SortingOrder, item.Distance, item.Sequence);
        }

        // Sequence breaks every tie, so any correct sort gives the one stable order. The insertion
        // sort gives up past a few moves an item, and the full sort finishes from where it stopped.
        if (!coherent || !InsertionSort(order, budget: 2 * n))
        {
            order.Sort();
        }

        if (lastOrder.Length < n)
        {
            lastOrder = new int[Math.Max(n, lastOrder.Length * 2)];
        }

        for (int k = 0; k < n; k++)
        {
            int sequence = order[k].Sequence;
            span[k] = pool[sequence];
            lastOrder[k] = sequence;
        }

        lastCount = n;
    }

    /// <summary>Sorts the keys unless that takes more than <paramref name="budget"/> moves; either way none is lost.</summary>
    private static bool InsertionSort(Span<SortKey> order, int budget)
    {
        for (int i = 1; i < order.Length; i++)
        {
            SortKey key = order[i];
            if (order[i - 1].CompareTo(key) <= 0)
            {
                continue;
            }

            int hole = i;
            do
            {
                order[hole] = order[hole - 1];
                hole--;
                if (--budget < 0)
                {
                    order[hole] = key;
                    return false;
                }
            }
            while (hole > 0 && order[hole - 1].CompareTo(key) > 0);

            order[hole] = key;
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

        public int Sequence => (int)(uint)second ^ int.MinValue;

        public int CompareTo(SortKey other)
        {
            int c = first.CompareTo(other.first);
            return c != 0 ? c : second.CompareTo(other.second);
        }
    }
}
