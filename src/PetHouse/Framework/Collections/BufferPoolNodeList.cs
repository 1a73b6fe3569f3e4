/*
 * Holds items in an array that doubles when full, leaving order to the caller: the buffer pool
 * passes Insert the position that keeps its nodes sorted by length.
 */
namespace KRFramework;

/// <summary>The minimal growable array that indexes the buffer pool.</summary>
public sealed class BufferPoolNodeList<T>
{
    public T[]? buffer;
    public int size;

    public int Count() => size;

    public void Add(T item)
    {
        if (buffer is null || size == buffer.Length)
        {
            EnsureCapacity();
        }

        buffer![size++] = item;
    }

    public void Insert(int index, T item)
    {
        if (buffer is null || size == buffer.Length)
        {
            EnsureCapacity();
        }

        if (index >= 0 && index < size)
        {
            Array.Copy(buffer!, index, buffer!, index + 1, size - index);
            buffer![index] = item;
            size++;
        }
        else
        {
            // Reached when index equals size, as for a new longest length; other out-of-range
            // values append too.
            Add(item);
        }
    }

    /// <summary>
    /// Grows 4, 8, 16 and so on, whether or not there is still room.
    /// </summary>
    public void EnsureCapacity()
    {
        var grown = new T[buffer is null ? 4 : buffer.Length * 2];
        if (buffer is not null)
        {
            Array.Copy(buffer, grown, size);
        }

        buffer = grown;
    }
}
