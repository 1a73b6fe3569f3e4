using Engine.Core;

namespace Engine.Hosting;

/// <summary>
/// Live lists of created behaviours of chosen types (renderers, colliders, cameras, sources),
/// so a system can walk its components without searching the scenes each frame.
/// </summary>
internal sealed class ComponentTracker
{
    private readonly List<ITrackedSet> sets = new();
    private readonly Dictionary<Type, ITrackedSet> byType = new();

    private interface ITrackedSet
    {
        Type Type { get; }

        void Add(Behaviour b);

        void Remove(Behaviour b);
    }

    public IReadOnlyList<T> Track<T>(EngineRuntime runtime) where T : Behaviour
    {
        if (byType.TryGetValue(typeof(T), out ITrackedSet? existing))
        {
            return ((TrackedSet<T>)existing).Items;
        }

        var set = new TrackedSet<T>();
        sets.Add(set);
        byType[typeof(T)] = set;
        foreach (SceneObject o in SceneObject.AllObjects(includeInactive: true))
        {
            foreach (Component c in o.ComponentList)
            {
                if (c is T t && t.Created && !t.IsDestroyed)
                {
                    set.Add(t);
                }
            }
        }

        return set.Items;
    }

    /// <summary>How many times the list of <typeparamref name="T"/> has changed: a list built from it is current while this stays the same.</summary>
    public long Changes<T>() where T : Behaviour =>
        byType.TryGetValue(typeof(T), out ITrackedSet? set) ? ((TrackedSet<T>)set).Changes : 0;

    public void OnCreated(Behaviour b)
    {
        for (int i = 0; i < sets.Count; i++)
        {
            if (sets[i].Type.IsInstanceOfType(b))
            {
                sets[i].Add(b);
            }
        }
    }

    public void OnDestroyed(Behaviour b)
    {
        for (int i = 0; i < sets.Count; i++)
        {
            if (sets[i].Type.IsInstanceOfType(b))
            {
                sets[i].Remove(b);
            }
        }
    }

    private sealed class TrackedSet<T> : ITrackedSet where T : Behaviour
    {
        public List<T> Items { get; } = new();

        public long Changes { get; private set; }

        public Type Type => typeof(T);

        public void Add(Behaviour b)
        {
            Items.Add((T)b);
            Changes++;
        }

        public void Remove(Behaviour b)
        {
            if (Items.Remove((T)b))
            {
                Changes++;
            }
        }
    }
}
