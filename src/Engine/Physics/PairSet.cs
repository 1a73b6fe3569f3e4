namespace Engine.Physics;

/// <summary>
/// A set of pair keys (two collider ids, see <see cref="PhysicsWorld.PairKey"/>) kept in one array
/// of slots, open addressed: the pair test asks it for every pair of boxes that meet, and a house
/// of pets that each ignore many others holds a great many keys, where a hash set's two arrays (its
/// buckets and its entries) and comparer calls cost two cache misses and two calls a question.
/// Zero marks a free slot (no pair has the key zero: ids start at one).
/// </summary>
internal sealed class PairSet
{
    private long[] slots = new long[16];
    private int mask = 15;

    public int Count { get; private set; }

    public bool Contains(long key)
    {
        if (Count == 0)
        {
            return false;
        }

        for (int i = Home(key); ; i = (i + 1) & mask)
        {
            long at = slots[i];
            if (at == key)
            {
                return true;
            }

            if (at == 0)
            {
                return false;
            }
        }
    }

    /// <summary>Adds the key; false when it was there already.</summary>
    public bool Add(long key)
    {
        if (key == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(key), "a pair key is never zero");
        }

        // At most half full, so a miss ends soon.
        if ((Count + 1) * 2 > slots.Length)
        {
            Grow();
        }

        int i = Home(key);
        while (slots[i] != 0)
        {
            if (slots[i] == key)
            {
                return false;
            }

            i = (i + 1) & mask;
        }

        slots[i] = key;
        Count++;
        return true;
    }

    /// <summary>Removes the key; false when it was not there.</summary>
    public bool Remove(long key)
    {
        if (Count == 0 || key == 0)
        {
            return false;
        }

        int i = Home(key);
        while (slots[i] != key)
        {
            if (slots[i] == 0)
            {
                return false;
            }

            i = (i + 1) & mask;
        }

        // Keys further along the run move back into the gap when their home allows it, so every
        // key stays reachable from its home without marks left behind.
        int gap = i;
        for (int j = (gap + 1) & mask; slots[j] != 0; j = (j + 1) & mask)
        {
            int home = Home(slots[j]);
            if (((j - home) & mask) >= ((j - gap) & mask))
            {
                slots[gap] = slots[j];
                gap = j;
            }
        }

        slots[gap] = 0;
        Count--;
        return true;
    }

    public void Clear()
    {
        Array.Clear(slots);
        Count = 0;
    }

    // The key mixed as PairKeyComparer mixes it: ids from one short run spread over the slots.
    private int Home(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32) & mask;

    private void Grow()
    {
        long[] old = slots;
        slots = new long[old.Length * 2];
        mask = slots.Length - 1;
        foreach (long key in old)
        {
            if (key != 0)
            {
                int i = Home(key);
                while (slots[i] != 0)
                {
                    i = (i + 1) & mask;
                }

                slots[i] = key;
            }
        }
    }
}
