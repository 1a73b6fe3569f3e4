/*
 * Keeps items in the first size slots of an array borrowed from a static pool, which exists once
 * per element type. Adding and inserting go through Grow and trimming through Resize; Resize takes
 * a free array or allocates one, copies the items and returns the old array. FindNode keeps the
 * pool's index sorted by length, because both its lookups rely on binary search, and it runs Clean
 * first. Pooled arrays are not wiped, so slots at or past size may hold leftovers. Nothing here
 * locks, so lists of one element type belong on one thread.
 */
using System.Collections;
using Engine.Hosting;
using Engine.Timing;

namespace KRFramework;

/// <summary>
/// A growable list whose backing arrays are recycled through a pool shared by every list of the
/// same element type, so lists that keep growing and shrinking stop allocating. Arrays of lengths
/// that are not powers of two leave the pool once unused for <see cref="collectCondition"/> frames.
/// </summary>
public sealed class BetterList<T> : IEnumerable<T>
{
    public delegate int CompareFunc(T left, T right);

    private const int MinimumCapacity = 32;

    // The pool: one node per length, sorted by length; spare links so pooling allocates nothing.
    private static readonly BufferPoolNodeList<BufferPoolNode<T>> _bufferMap = new();
    /// <summary>
    /// Links emptied by Resize wait here until ReturnToPool fills them again.
    /// </summary>
    private static readonly LinkedList<T[]> _invalidNode = new();
    /// <summary>
    /// Reused search key; Search sets its length before each lookup.
    /// </summary>
    private static readonly BufferPoolNode<T> cachedSerchNode = new();
    private static readonly PoolNodeCompare<T> poolCompare = new();
    private static int collectCondition = 12000;
    private static int lastCleanFrame;
    /// <summary>
    /// Position of the index node Clean looks at next, so successive calls go round the whole
    /// index.
    /// </summary>
    private static int collectIndex;

    /// <summary>
    /// The callback empties the index and the spare links and also undoes a changed
    /// CollectCondition. Lists that already hold an array keep it.
    /// </summary>
    static BetterList() => StaticState.Register(static () =>
    {
        _bufferMap.buffer = null;
        _bufferMap.size = 0;
        _invalidNode.Clear();
        collectCondition = 12000;
        lastCleanFrame = 0;
        collectIndex = 0;
    });

    public T[]? buffer;
    public int size;

    /// <summary>
    /// The index is checked against the array's length, not against size, so callers keep it below
    /// size themselves.
    /// </summary>
    public T this[int i]
    {
        get => buffer![i];
        set => buffer![i] = value;
    }

    /// <summary>How many frames an odd-length pooled array may go unused (12000).</summary>
    public static int CollectCondition
    {
        get => collectCondition;
        set => collectCondition = value;
    }

    /// <summary>How many free arrays of this length the shared pool holds.</summary>
    public static int PooledCount(int length)
    {
        for (int i = 0; i < _bufferMap.size; i++)
        {
            if (_bufferMap.buffer![i].bufferLength == length)
            {
                return _bufferMap.buffer[i].bufferPool.Count;
            }
        }

        return 0;
    }

    public IEnumerator<T> GetEnumerator() => new Enumerator(this);

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Makes room for a total of capacity items, not for that many more.
    /// </summary>
    public void Reserve(int capacity)
    {
        if (buffer is null || buffer.Length < capacity)
        {
            Grow(capacity);
        }
    }

    /// <summary>
    /// Keeps the array with this list for refilling; Release is the call that gives it back to the
    /// pool.
    /// </summary>
    public void Clear() => size = 0;

    public void Release()
    {
        size = 0;
        if (buffer is not null)
        {
            ReturnToPool(buffer);
            buffer = null;
        }
    }

    public void Add(T item)
    {
        if (buffer is null || size == buffer.Length)
        {
            Grow(1);
        }

        buffer![size++] = item;
    }

    public void AddRange(IList<T>? collection, int rangeCount) => InsertRange(size, collection, rangeCount);

    /// <summary>
    /// An index outside 0 to size - 1 appends the item instead of throwing, unlike InsertRange,
    /// which accepts size but rejects anything beyond it.
    /// </summary>
    public void Insert(int index, T item)
    {
        if (buffer is null || size == buffer.Length)
        {
            Grow(1);
        }

        if (index >= 0 && index < size)
        {
            Array.Copy(buffer!, index, buffer!, index + 1, size - index);
            buffer![index] = item;
            size++;
        }
        else
        {
            Add(item);
        }
    }

    public void InsertRange(int index, IList<T>? collection, int rangeCount) => InsertRange(index, 0, collection, rangeCount);

    public void InsertRange(int index, int collectionStartIndex, IList<T>? collection, int rangeCount)
    {
        if (collection is null)
        {
            return;
        }

        if (index < 0 || index > size)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        if (collectionStartIndex < 0 || collectionStartIndex > collection.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(collectionStartIndex));
        }

        // Clamped to what the source has left: asking for 10 from start 3 of a 5-item source
        // inserts 2. A zero or negative count changes nothing.
        int n = Math.Min(rangeCount, collection.Count - collectionStartIndex);
        if (n <= 0)
        {
            return;
        }

        if (buffer is null || buffer.Length < size + n)
        {
            Grow(size + n);
        }

        if (index < size)
        {
            Array.Copy(buffer!, index, buffer!, index + n, size - index);
        }

        for (int i = 0; i < n; i++)
        {
            buffer![index + i] = collection[collectionStartIndex + i];
        }

        size += n;
    }

    public bool Contains(T item) => buffer is not null && IndexOf(item) >= 0;

    public int IndexOf(T item)
    {
        if (buffer is null)
        {
            return -1;
        }

        EqualityComparer<T> eq = EqualityComparer<T>.Default;
        for (int i = 0; i < size; i++)
        {
            if (eq.Equals(buffer[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    public bool Remove(T item)
    {
        int i = IndexOf(item);
        if (i < 0)
        {
            return false;
        }

        RemoveAt(i);
        return true;
    }

    public void RemoveAt(int index)
    {
        if (index < 0 || buffer is null || index >= size)
        {
            return;
        }

        // Lowering size first makes size - index the number of items behind the gap: removing
        // index 1 of 5 moves 3 items down and blanks slot 4.
        size--;
        Array.Copy(buffer, index + 1, buffer, index, size - index);
        buffer[size] = default!;
    }

    /// <summary>
    /// An empty list gives default, which for a value type looks the same as a stored default item.
    /// </summary>
    public T? Pop()
    {
        if (buffer is null || size == 0)
        {
            return default;
        }

        T item = buffer[--size];
        buffer[size] = default!;
        return item;
    }

    /// <summary>Trims and returns the backing array itself (exactly <see cref="size"/> long), or null when empty.</summary>
    public T[]? ToArray()
    {
        // The list goes on using this array: later writes show in it, and the next growth, Trim or
        // Release puts it in the pool, where another list can take it. Copy it to keep it longer.
        Trim();
        return buffer;
    }

    /// <summary>A stable exchange sort that skips the part already known to be in order.</summary>
    public void Sort(CompareFunc comparer)
    {
        int start = 0;
        int max = size - 1;
        bool changed = true;
        while (changed && start < max)
        {
            changed = false;
            for (int i = start; i < max; ++i)
            {
                if (comparer(buffer![i], buffer[i + 1]) > 0)
                {
                    (buffer[i], buffer[i + 1]) = (buffer[i + 1], buffer[i]);
                    changed = true;
                }
                else if (!changed)
                {
                    // Runs only until the pass makes its first swap. If pairs 0 to 4 are in order
                    // and pair 5 swaps, start ends at 3, so the next pass can still move the
                    // smaller item further down.
                    start = i == 0 ? 0 : i - 1;
                }
            }
        }
    }

    /// <summary>
    /// Swaps the array for one of exactly size slots, or gives it up when the list is empty. With 5
    /// items in 32 slots the list ends on a 5-slot array, and the next Add asks for at least 32
    /// again.
    /// </summary>
    public void Trim()
    {
        if (size <= 0)
        {
            if (buffer is not null)
            {
                ReturnToPool(buffer);
                buffer = null;
            }
        }
        else if (buffer is not null && size < buffer.Length)
        {
            Resize(size, size, strict: true);
        }
    }

    /// <summary>
    /// Here m is the total length needed, and 1 means any growth will do. A full 32-slot array asks
    /// for at least 33 and prefers 64. With m = 100 doubling is not enough, so desired becomes 100
    /// / 32 * 64 = 192, which is not a power of two and so can expire in the pool.
    /// </summary>
    private void Grow(int m)
    {
        int capacity = buffer?.Length ?? 0;
        int minLength = Math.Max(Math.Max(buffer is null ? MinimumCapacity : capacity + 1, MinimumCapacity), m);
        int desired = buffer is null ? MinimumCapacity : Math.Max(2 * capacity, MinimumCapacity);
        if (desired < m)
        {
            desired = Math.Max(MinimumCapacity, m) / 32 * 64;
        }

        Resize(minLength, desired, strict: false);
    }

    private void Resize(int minLength, int desired, bool strict)
    {
        BufferPoolNode<T> node = FindNode(minLength, desired, strict);
        T[] next;
        if (node.bufferPool.Count > 0)
        {
            LinkedListNode<T[]> link = node.bufferPool.First!;
            next = link.Value;
            node.bufferPool.RemoveFirst();
            // Cleared so that the parked link does not keep the array alive.
            link.Value = null!;
            _invalidNode.AddLast(link);
        }
        else
        {
            next = new T[desired];
        }

        if (buffer is not null)
        {
            // Copy before returning: once pooled, the old array may go to another list. Only size
            // items move, since a trimmed target has no room for more.
            Array.Copy(buffer, next, size);
            ReturnToPool(buffer);
        }

        buffer = next;
    }

    private static void ReturnToPool(T[] array)
    {
        BufferPoolNode<T> node = FindNode(array.Length, array.Length, strict: true);
        if (_invalidNode.Count > 0)
        {
            LinkedListNode<T[]> link = _invalidNode.Last!;
            _invalidNode.RemoveLast();
            link.Value = array;
            node.bufferPool.AddLast(link);
        }
        else
        {
            node.bufferPool.AddLast(array);
        }
    }

    /// <summary>
    /// Strict returns the node of exactly that length; otherwise the shortest node at or above
    /// minLength that has a free array wins. Failing that, the node for desiredLength is returned,
    /// created if missing, and its pool may be empty.
    /// </summary>
    private static BufferPoolNode<T> FindNode(int minLength, int desiredLength, bool strict)
    {
        Clean();
        int frame = Time.FrameCount;
        if (_bufferMap.size > 0)
        {
            int i = Search(minLength);
            if (strict)
            {
                if (i >= 0)
                {
                    BufferPoolNode<T> exact = _bufferMap.buffer![i];
                    exact.lastUsedFrame = frame;
                    return exact;
                }
            }
            else
            {
                // A negative search result is the complement of the first longer node's position,
                // so the scan starts there.
                for (int j = i >= 0 ? i : ~i; j < _bufferMap.size; j++)
                {
                    BufferPoolNode<T> candidate = _bufferMap.buffer![j];
                    if (candidate.bufferPool.Count > 0)
                    {
                        candidate.lastUsedFrame = frame;
                        return candidate;
                    }
                }
            }
        }

        // The index has no array before its first insert, so an empty one skips the search; ~0
        // stands for a miss at position 0.
        int at = _bufferMap.size > 0 ? Search(desiredLength) : ~0;
        if (at >= 0)
        {
            BufferPoolNode<T> existing = _bufferMap.buffer![at];
            existing.lastUsedFrame = frame;
            return existing;
        }

        var created = new BufferPoolNode<T> { bufferLength = desiredLength, lastUsedFrame = frame };
        _bufferMap.Insert(~at, created);
        return created;
    }

    private static int Search(int length)
    {
        cachedSerchNode.bufferLength = length;
        return Array.BinarySearch(_bufferMap.buffer!, 0, _bufferMap.size, cachedSerchNode, poolCompare);
    }

    /// <summary>
    /// Looks at one node at most once per frame, which keeps the cost small. An expired node loses
    /// its arrays but stays in the index.
    /// </summary>
    private static void Clean()
    {
        int frame = Time.FrameCount;
        if (_bufferMap.size == 0 || frame == lastCleanFrame)
        {
            return;
        }

        lastCleanFrame = frame;
        if (collectIndex >= _bufferMap.size)
        {
            collectIndex = 0;
        }

        BufferPoolNode<T> node = _bufferMap.buffer![collectIndex++];
        int n = node.bufferLength;
        // True for powers of two, which never expire: 64 & 63 is 0, while 192 & 191 is 128.
        if ((n & (n - 1)) == 0)
        {
            return;
        }

        if (frame - node.lastUsedFrame >= collectCondition)
        {
            node.bufferPool.Clear();
            node.lastUsedFrame = frame;
        }
    }

    /// <summary>
    /// Reads the live list, so changes made during a walk show up and raise no exception.
    /// </summary>
    private sealed class Enumerator(BetterList<T> list) : IEnumerator<T>
    {
        private int index = -1;

        public T Current => list.buffer![index];

        object? IEnumerator.Current => Current;

        public bool MoveNext() => list.buffer is not null && ++index < list.size;

        public void Reset() => throw new NotSupportedException();

        public void Dispose()
        {
        }
    }
}
