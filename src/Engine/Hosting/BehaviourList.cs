using Engine.Core;

namespace Engine.Hosting;

/// <summary>
/// Behaviours of one phase in call order: by execution order, then creation order. Removal
/// only marks; the list is compacted at the end of the frame, so iteration never shifts.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour> items = new();
    private bool hasDead;

    public int Count => items.Count;

    public Behaviour this[int index] => items[index];

    /// <summary>The items as they stand; valid while nothing is added (adds happen only between phases).</summary>
    public ReadOnlySpan<Behaviour> AsSpan() => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);

    public void Add(Behaviour behaviour)
    {
        int order = behaviour.TypeInfo.Order;
        int i = items.Count;
        while (i > 0 && Precedes(behaviour, order, items[i - 1]))
        {
            i--;
        }

        items.Insert(i, behaviour);
    }

    public void MarkDirty() => hasDead = true;

    public void Compact()
    {
        if (!hasDead)
        {
            return;
        }

        items.RemoveAll(static b => b.IsDestroyed);
        hasDead = false;
    }

    public void Clear() => items.Clear();

    private static bool Precedes(Behaviour b, int order, Behaviour other)
    {
        int otherOrder = other.TypeInfo.Order;
        return order < otherOrder || (order == otherOrder && b.Sequence < other.Sequence);
    }
}
