using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Hosting;

/// <summary>
/// Behaviours of one phase in call order: by execution order, then creation order. Beside each
/// member is the slot the frame loop reads: the member while it is active and enabled, empty
/// otherwise, so the loop calls what it finds without looking into each component. Removal
/// only marks; the list is compacted at the end of the frame, so iteration never shifts.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Entry> entries = new();
    private readonly List<Behaviour?> runnable = new();
    private bool hasDead;

    public int Count => entries.Count;

    public Behaviour this[int index] => entries[index].Member;

    /// <summary>
    /// The slots as they stand; valid while nothing is added (adds happen only between phases),
    /// and showing at once a member hidden or shown meanwhile.
    /// </summary>
    public ReadOnlySpan<Behaviour?> AsSpan() => CollectionsMarshal.AsSpan(runnable);

    public void Add(Behaviour behaviour)
    {
        var entry = new Entry(behaviour, behaviour.TypeInfo.Order, behaviour.Sequence);
        int i = entries.Count;
        while (i > 0 && entry.Precedes(entries[i - 1]))
        {
            i--;
        }

        entries.Insert(i, entry);
        runnable.Insert(i, behaviour.ActiveAndEnabledCached ? behaviour : null);
    }

    /// <summary>Makes room for <paramref name="more"/> members beside those held (doubling, so room made one at a time stays cheap).</summary>
    public void Reserve(int more)
    {
        int wanted = entries.Count + more;
        if (entries.Capacity < wanted)
        {
            entries.EnsureCapacity(wanted);
            runnable.EnsureCapacity(wanted);
        }
    }

    /// <summary>Shows a member to the frame loop, or hides it, as it becomes active and enabled or stops being so.</summary>
    public void SetRunnable(Behaviour behaviour, bool value)
    {
        int i = IndexOf(behaviour);
        if (i >= 0)
        {
            runnable[i] = value ? behaviour : null;
        }
    }

    public void MarkDirty() => hasDead = true;

    public void Compact()
    {
        if (!hasDead)
        {
            return;
        }

        int kept = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].IsCurrent)
            {
                entries[kept] = entries[i];
                runnable[kept] = runnable[i];
                kept++;
            }
        }

        entries.RemoveRange(kept, entries.Count - kept);
        runnable.RemoveRange(kept, runnable.Count - kept);
        hasDead = false;
    }

    public void Clear()
    {
        entries.Clear();
        runnable.Clear();
    }

    // The entries are sorted by their call-order keys, so a member is found by halving.
    private int IndexOf(Behaviour behaviour)
    {
        var key = new Entry(behaviour, behaviour.TypeInfo.Order, behaviour.Sequence);
        int low = 0;
        int high = entries.Count - 1;
        while (low <= high)
        {
            int middle = low + ((high - low) / 2);
            Entry probe = entries[middle];
            if (ReferenceEquals(probe.Member, behaviour) && probe.Sequence == key.Sequence)
            {
                return middle;
            }

            if (key.Precedes(probe))
            {
                high = middle - 1;
            }
            else
            {
                low = middle + 1;
            }
        }

        return -1;
    }

    private readonly record struct Entry(Behaviour Member, int Order, long Sequence)
    {
        // A kept component put back comes in again under a new sequence; its old entry is left over.
        public bool IsCurrent => !Member.IsDestroyed && Member.Sequence == Sequence;

        public bool Precedes(Entry other) => Order < other.Order || (Order == other.Order && Sequence < other.Sequence);
    }
}
