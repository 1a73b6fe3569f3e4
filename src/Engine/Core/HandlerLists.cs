namespace Engine.Core;

/// <summary>
/// An object's components of each kind asked for (contact and trigger handlers: the physics worlds
/// ask for them at every contact of every step), in their order, kept until the components change.
/// A kept array is never written again, since a caller may still be walking it when they change.
/// </summary>
internal struct HandlerLists
{
    private int version;
    private object?[]? lists;

    /// <summary>The components were added to, removed from or replaced.</summary>
    public void ComponentsChanged() => version++;

    /// <summary>The components that are <typeparamref name="T"/>, in their order, enabled or not.</summary>
    public T[] Of<T>(List<Component> components) where T : class
    {
        int slot = Slot<T>.Index;
        lists ??= new object?[Math.Max(4, slot + 1)];
        if (slot >= lists.Length)
        {
            Array.Resize(ref lists, slot + 1);
        }

        if (lists[slot] is Kept<T> kept && (kept.Version == version || Same(kept.Items, components)))
        {
            // A change among the other components (a body swapped for another) keeps the list.
            kept.Version = version;
            return kept.Items;
        }

        int count = 0;
        foreach (Component c in components)
        {
            if (c is T)
            {
                count++;
            }
        }

        var items = count == 0 ? Array.Empty<T>() : new T[count];
        count = 0;
        foreach (Component c in components)
        {
            if (c is T handler)
            {
                items[count++] = handler;
            }
        }

        lists[slot] = new Kept<T>(version, items);
        return items;
    }

    private static bool Same<T>(T[] items, List<Component> components) where T : class
    {
        int count = 0;
        foreach (Component c in components)
        {
            if (c is T handler)
            {
                if (count == items.Length || !ReferenceEquals(items[count], handler))
                {
                    return false;
                }

                count++;
            }
        }

        return count == items.Length;
    }

    private sealed class Kept<T>(int version, T[] items)
    {
        public int Version = version;

        public T[] Items { get; } = items;
    }

    private static class Slots
    {
        public static int Next;
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref Slots.Next) - 1;
    }
}
