namespace Engine.Physics;

/// <summary>
/// The pairs of colliders told to ignore each other (by their ids), with each collider's partners,
/// so that a destroyed collider takes its pairs with it. Ids are never given out twice: a collider
/// made again (a pet's body after some rides) comes back under a new id, and without this its old
/// pairs would stay in the set, and slow every pair test, for as long as the world lives.
/// Each collider with pairs also has a row of bits, one for every such collider, which the pair
/// test reads: a crowd whose pets each ignore hundreds of others holds tens of thousands of keys,
/// megabytes of slots in which every question is a cache miss, while their rows fit in a few
/// kilobytes.
/// </summary>
internal sealed class IgnoredPairs
{
    /// <summary>A collider's row while it has none.</summary>
    public const int NoRow = -1;

    /// <summary>A collider that found every row taken: its pairs are only asked of the keys.</summary>
    public const int NoRowLeft = -2;

    private const int FirstRows = 64;

    // Beyond this many colliders with pairs the rows would take more room than the keys save.
    private const int DefaultMaxRows = 4096;

    private readonly PairSet keys = new();
    private readonly Dictionary<int, HashSet<int>> partners = new();

    // Partner sets of colliders that have none left, kept for the next: a pet on a ride ignores
    // the ride and then stops, and that should leave no garbage behind each time. A collider taken
    // off to be put back keeps its own set instead (see IPairIgnorer.KeptPartners): a pet's body made
    // again after the slide then ignores its crowd again in the room it had, where a set from here
    // could be a ride's, grown for the crowd in play.
    private readonly Stack<HashSet<int>> spare = new();

    private readonly int maxRows;
    // Never holds more than the rows given, so sized with the rows: a push in play allocates nothing.
    private readonly Stack<int> freeRows = new(FirstRows);
    private ulong[] bits = new ulong[FirstRows];
    private int rows = FirstRows;
    private int words = 1;
    private int rowsGiven;

    public IgnoredPairs(int maxRows = DefaultMaxRows) => this.maxRows = Math.Max(FirstRows, maxRows);

    public int Count => keys.Count;

    public bool Contains(long key) => keys.Contains(key);

    /// <summary>
    /// Whether the pair with these rows (<see cref="IPairIgnorer.PairRow"/>) and this key is ignored:
    /// from the rows where both have one, else from the keys.
    /// </summary>
    public bool Contains(int rowA, int rowB, long key) =>
        (rowA | rowB) >= 0 ? (bits[(rowA * words) + (rowB >> 6)] & (1UL << rowB)) != 0 : keys.Contains(key);

    public bool Contains(int a, int b) => keys.Contains(PhysicsWorld.PairKey(a, b));

    public void Set(IPairIgnorer a, IPairIgnorer b, bool ignore)
    {
        long key = PhysicsWorld.PairKey(a.InstanceId, b.InstanceId);
        if (ignore)
        {
            if (keys.Add(key))
            {
                PartnersOf(a).Add(b.InstanceId);
                PartnersOf(b).Add(a.InstanceId);
                Mark(RowOf(a), RowOf(b), true);
            }
        }
        else if (keys.Remove(key))
        {
            Drop(a.InstanceId, b.InstanceId);
            Drop(b.InstanceId, a.InstanceId);
            Mark(a.PairRow, b.PairRow, false);
        }
    }

    /// <summary>
    /// Removes every pair the collider is part of. One taken off to be put back (<paramref name="kept"/>)
    /// keeps its emptied set; a destroyed one's is kept here for the next.
    /// </summary>
    public void Forget(IPairIgnorer collider, bool kept)
    {
        FreeRow(collider);
        if (Forget(collider.InstanceId) is { } set)
        {
            if (kept)
            {
                collider.KeptPartners = set;
            }
            else
            {
                spare.Push(set);
            }
        }
    }

    private HashSet<int>? Forget(int id)
    {
        if (!partners.Remove(id, out HashSet<int>? mine))
        {
            return null;
        }

        foreach (int other in mine)
        {
            keys.Remove(PhysicsWorld.PairKey(id, other));
            Drop(other, id);
        }

        mine.Clear();
        return mine;
    }

    private HashSet<int> PartnersOf(IPairIgnorer c)
    {
        if (!partners.TryGetValue(c.InstanceId, out HashSet<int>? set))
        {
            set = c.KeptPartners ?? (spare.Count > 0 ? spare.Pop() : new HashSet<int>());
            c.KeptPartners = null;
            partners[c.InstanceId] = set;
        }

        return set;
    }

    /// <summary>
    /// The collider's row, given at its first pair and kept until it is forgotten (an emptied
    /// row stays clear). One that finds none left keeps <see cref="NoRowLeft"/> for the same time,
    /// so no pair of it is ever in a row.
    /// </summary>
    private int RowOf(IPairIgnorer c)
    {
        if (c.PairRow != NoRow)
        {
            return c.PairRow;
        }

        if (freeRows.Count > 0)
        {
            c.PairRow = freeRows.Pop();
        }
        else if (rowsGiven < rows || GrowRows())
        {
            c.PairRow = rowsGiven++;
        }
        else
        {
            c.PairRow = NoRowLeft;
        }

        return c.PairRow;
    }

    private bool GrowRows()
    {
        if (rows * 2 > maxRows)
        {
            return false;
        }

        int newRows = rows * 2, newWords = newRows / 64;
        var grown = new ulong[newRows * newWords];
        for (int r = 0; r < rows; r++)
        {
            Array.Copy(bits, r * words, grown, r * newWords, words);
        }

        bits = grown;
        freeRows.EnsureCapacity(newRows);
        rows = newRows;
        words = newWords;
        return true;
    }

    private void Mark(int rowA, int rowB, bool on)
    {
        if ((rowA | rowB) < 0)
        {
            return;
        }

        ulong at = 1UL << rowB, back = 1UL << rowA;
        if (on)
        {
            bits[(rowA * words) + (rowB >> 6)] |= at;
            bits[(rowB * words) + (rowA >> 6)] |= back;
        }
        else
        {
            bits[(rowA * words) + (rowB >> 6)] &= ~at;
            bits[(rowB * words) + (rowA >> 6)] &= ~back;
        }
    }

    // The row and its column cleared, so the next collider given it starts with no pairs.
    private void FreeRow(IPairIgnorer c)
    {
        int row = c.PairRow;
        c.PairRow = NoRow;
        if (row < 0)
        {
            return;
        }

        Array.Clear(bits, row * words, words);
        int word = row >> 6;
        ulong keep = ~(1UL << row);
        for (int r = 0; r < rowsGiven; r++)
        {
            bits[(r * words) + word] &= keep;
        }

        freeRows.Push(row);
    }

    private void Drop(int id, int other)
    {
        if (partners.TryGetValue(id, out HashSet<int>? set) && set.Remove(other) && set.Count == 0)
        {
            partners.Remove(id);
            spare.Push(set);
        }
    }
}

/// <summary>A collider whose ignored pairs an <see cref="IgnoredPairs"/> keeps.</summary>
internal interface IPairIgnorer
{
    int InstanceId { get; }

    /// <summary>The partner set of its last life, kept while it is taken off, for when it ignores again.</summary>
    HashSet<int>? KeptPartners { get; set; }

    /// <summary>Its row of ignored pairs (<see cref="IgnoredPairs.NoRow"/> while it has none); only the set sets it.</summary>
    int PairRow { get; set; }
}
