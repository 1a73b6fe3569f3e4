namespace Engine.Physics;

/// <summary>
/// The pairs of colliders told to ignore each other (by their ids), with each collider's partners,
/// so that a destroyed collider takes its pairs with it. Ids are never given out twice: a collider
/// made again (a pet's body after some rides) comes back under a new id, and without this its old
/// pairs would stay in the set, and slow every pair test, for as long as the world lives.
/// </summary>
internal sealed class IgnoredPairs
{
    private readonly PairSet keys = new();
    private readonly Dictionary<int, HashSet<int>> partners = new();

    // A collider keeps its partner set while it lives, empty or not: a pet on a ride ignores the
    // ride and then stops, and the ride's set, sized for it, is there for the next pet. The sets of
    // colliders gone are kept for the next that ignores anything, so a pet's body made again after
    // a ride takes back a set with room for as many partners as it had; had the ride's small set
    // gone back to the pool when it emptied, the pet could take that one and grow it in play.
    private readonly Stack<HashSet<int>> spare = new();

    public int Count => keys.Count;

    public bool Contains(long key) => keys.Contains(key);

    public bool Contains(int a, int b) => keys.Contains(PhysicsWorld.PairKey(a, b));

    public void Set(int a, int b, bool ignore)
    {
        long key = PhysicsWorld.PairKey(a, b);
        if (ignore)
        {
            if (keys.Add(key))
            {
                PartnersOf(a).Add(b);
                PartnersOf(b).Add(a);
            }
        }
        else if (keys.Remove(key))
        {
            Drop(a, b);
            Drop(b, a);
        }
    }

    /// <summary>Removes every pair the collider with this id is part of.</summary>
    public void Forget(int id)
    {
        if (!partners.Remove(id, out HashSet<int>? mine))
        {
            return;
        }

        foreach (int other in mine)
        {
            keys.Remove(PhysicsWorld.PairKey(id, other));
            Drop(other, id);
        }

        mine.Clear();
        spare.Push(mine);
    }

    private HashSet<int> PartnersOf(int id)
    {
        if (!partners.TryGetValue(id, out HashSet<int>? set))
        {
            set = spare.Count > 0 ? spare.Pop() : new HashSet<int>();
            partners[id] = set;
        }

        return set;
    }

    private void Drop(int id, int other)
    {
        if (partners.TryGetValue(id, out HashSet<int>? set))
        {
            set.Remove(other);
        }
    }
}
