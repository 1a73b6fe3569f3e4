namespace Engine.Physics;

/// <summary>A touching or overlapping pair as the calls see it, known by its pair key.</summary>
internal interface IPairRecord
{
    long Key { get; }
}

/// <summary>What a world does with each pair the walk reaches; a struct, so a step allocates nothing.</summary>
internal interface IContactDelivery<in T>
{
    void Deliver(T record, ContactPhase phase);
}

/// <summary>
/// Last step's and this step's pairs, each sorted by key, and the walk between them that makes
/// the calls: new keys enter, kept keys stay, lost keys exit. Records that are classes (they keep
/// arrays of points) come back for <see cref="Rent"/> once their calls are made; struct records
/// are copies and need no pool.
/// </summary>
internal sealed class ContactDiff<T>
    where T : IPairRecord, new()
{
    private List<T> last = new();
    private List<T> now = new();
    private readonly List<T> spare = new();

    /// <summary>Starts this step's pairs afresh.</summary>
    public void Clear() => now.Clear();

    /// <summary>Adds one of this step's pairs; they must come in key order, or be sorted with <see cref="SortByKey"/>.</summary>
    public void Add(T record) => now.Add(record);

    public void SortByKey() => now.Sort(static (x, y) => x.Key.CompareTo(y.Key));

    /// <summary>Room for <paramref name="count"/> pairs a step, their records made now (for records that are classes).</summary>
    public void Reserve(int count)
    {
        last.EnsureCapacity(count);
        now.EnsureCapacity(count);
        if (typeof(T).IsValueType)
        {
            return;
        }

        // Last step's records are still held while this step's are filled: two steps' worth.
        int records = count * 2;
        spare.EnsureCapacity(records);
        for (int held = spare.Count + last.Count + now.Count; held < records; held++)
        {
            spare.Add(new T());
        }
    }

    /// <summary>A record whose calls are done, to fill again, or a new one when none is left.</summary>
    public T Rent()
    {
        if (spare.Count == 0)
        {
            return new T();
        }

        T record = spare[^1];
        spare.RemoveAt(spare.Count - 1);
        return record;
    }

    /// <summary>
    /// Makes the calls in key order. An entering or staying pair is handed this step's record, an
    /// exiting one last step's. This step's pairs then become last step's.
    /// </summary>
    public void Walk<TDeliver>(ref TDeliver deliver)
        where TDeliver : struct, IContactDelivery<T>
    {
        List<T> previous = last, current = now;
        last = current;
        now = previous;
        int p = 0, n = 0;
        while (p < previous.Count || n < current.Count)
        {
            long pk = p < previous.Count ? previous[p].Key : long.MaxValue;
            long nk = n < current.Count ? current[n].Key : long.MaxValue;
            if (nk < pk)
            {
                deliver.Deliver(current[n++], ContactPhase.Enter);
            }
            else if (pk < nk)
            {
                deliver.Deliver(previous[p++], ContactPhase.Exit);
            }
            else
            {
                p++;
                deliver.Deliver(current[n++], ContactPhase.Stay);
            }
        }

        if (!typeof(T).IsValueType)
        {
            spare.AddRange(previous);
        }

        previous.Clear();
    }
}
