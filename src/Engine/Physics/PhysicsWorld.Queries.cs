using Engine.Core;
using Engine.Hosting;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>The colliders on objects of some layers, in creation order, and what they were built from.</summary>
    private sealed class LayerColliders
    {
        public readonly List<Collider> Items = new();
        public long ColliderChanges = -1;
        public long LayerChanges = -1;
    }

    private readonly Dictionary<int, LayerColliders> byLayers = new();

    /// <summary>
    /// The colliders a query with <paramref name="layerMask"/> may find, in creation order: those
    /// on objects of the mask's layers, whether or not they take part now. Kept from query to query
    /// until a collider comes or goes or an object changes layer, so the many ground tests of a
    /// crowded room walk the few colliders of the floor, not every pet's.
    /// </summary>
    internal IReadOnlyList<Collider> QueryCandidates(int layerMask)
    {
        EngineRuntime runtime = EngineRuntime.Current;
        IReadOnlyList<Collider> all = runtime.Tracked<Collider>();
        if (layerMask == Layers.AllLayers)
        {
            return all;
        }

        if (!byLayers.TryGetValue(layerMask, out LayerColliders? kept))
        {
            kept = new LayerColliders();
            byLayers[layerMask] = kept;
        }

        long colliderChanges = runtime.Tracker.Changes<Collider>();
        long layerChanges = SceneChanges.Layers;
        if (kept.ColliderChanges != colliderChanges || kept.LayerChanges != layerChanges)
        {
            kept.Items.Clear();
            for (int i = 0; i < all.Count; i++)
            {
                if (Layers.InMask(all[i].SceneObject.Layer, layerMask))
                {
                    kept.Items.Add(all[i]);
                }
            }

            kept.ColliderChanges = colliderChanges;
            kept.LayerChanges = layerChanges;
        }

        return kept.Items;
    }
}
