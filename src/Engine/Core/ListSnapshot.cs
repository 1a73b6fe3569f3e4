using System.Buffers;

namespace Engine.Core;

/// <summary>
/// A list's items as they were when it was taken, in an array lent by the shared pool and given
/// back (cleared, so the pool keeps nothing alive) on <see cref="Dispose"/>. For a walk that calls
/// out to code that may change the list (a handler adding a component, an enable call moving a
/// child) and runs too often to copy into a new array each time.
/// </summary>
internal ref struct ListSnapshot<T>
{
    private T[]? lent;

    public ListSnapshot(List<T> list)
    {
        Count = list.Count;
        if (Count > 0)
        {
            lent = ArrayPool<T>.Shared.Rent(Count);
            list.CopyTo(lent);
        }
    }

    public int Count { get; }

    public readonly ReadOnlySpan<T> Items => lent.AsSpan(0, lent is null ? 0 : Count);

    public void Dispose()
    {
        if (lent is null)
        {
            return;
        }

        Array.Clear(lent, 0, Count);
        ArrayPool<T>.Shared.Return(lent);
        lent = null;
    }
}
