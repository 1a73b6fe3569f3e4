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

    // Partner sets of colliders that have none left, kept for the next: a pet on a ride ignores
    // the ride and then stops, and that should leave no garbage behind each time. A collider taken
    // off to be put back keeps its own set instead (see IPairIgnorer.KeptPartners): a pet's body made
    // again after the slide then ignores its crowd again in the room it had, where a set from here
    // could be a ride's, grown for the crowd in play.
    private readonly Stack<HashSet<int>> spare = new();

    public int Count => keys.Count;

    public bool Contains(long key) => keys.Contains(key);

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
            }
        }
        else if (keys.Remove(key))
        {
            Drop(a.InstanceId, b.InstanceId);
            Drop(b.InstanceId, a.InstanceId);
        }
    }

    /// <summary>
    /// Removes every pair the collider is part of. One taken off to be put back (<paramref name="kept"/>)
    /// keeps its emptied set; a destroyed one's is kept here for the next.
    /// </summary>
    public void Forget(IPairIgnorer collider, bool kept)
    {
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
}
