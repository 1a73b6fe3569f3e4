using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private sealed class Entry
    {
        public Collider Collider = null!;
        public Rigidbody? Body;
        public int ShapeStart;
        public int ShapeCount;
        public Bounds Aabb;
        public bool Trigger;
        public int Id;
    }

    // The colliders switched on, in the order they are tracked, kept until one is made, destroyed,
    // shown or hidden: both passes of the step read only these, not every collider made.
    private readonly List<Collider> shown = new();
    private long shownMade = -1;
    private long shownFlips = -1;

    private List<Collider> ShownColliders()
    {
        EngineRuntime runtime = EngineRuntime.Current;
        long made = runtime.Tracker.Changes<Collider>();
        long flips = Collider.ShownChanges;
        if (made == shownMade && flips == shownFlips)
        {
            return shown;
        }

        IReadOnlyList<Collider> colliders = runtime.Tracked<Collider>();
        shown.Clear();
        shown.EnsureCapacity(PhysicsRoom.Like(colliders));
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].ActiveAndEnabledCached)
            {
                shown.Add(colliders[i]);
            }
        }

        shownMade = made;
        shownFlips = flips;
        return shown;
    }

    private void GatherColliders()
    {
        entries.Clear();
        shapes.Clear();
        ReserveEntries(EngineRuntime.Current.Tracked<Collider>().Count);
        List<Collider> colliders = ShownColliders();
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (!c.Participates)
            {
                continue;
            }

            Rigidbody? rb = c.AttachedRigidbody;
            if (rb is not null && !rb.DetectCollisions)
            {
                continue;
            }

            int start = shapes.Count;
            c.AddShapes(shapes);
            if (shapes.Count == start)
            {
                continue;
            }

            Bounds aabb = shapes[start].Aabb;
            for (int s = start + 1; s < shapes.Count; s++)
            {
                aabb = aabb.Encapsulate(shapes[s].Aabb);
            }

            Entry e = RentEntry();
            e.Collider = c;
            e.Body = rb;
            e.ShapeStart = start;
            e.ShapeCount = shapes.Count - start;
            e.Aabb = aabb;
            e.Trigger = c.IsTrigger;
            e.Id = c.InstanceId;
            entries.Add(e);
        }
    }

    // Room for every collider made, switched on or not, and a few more: one switched on later (a
    // piece of trash put down again, a pet's body put back) then costs the step nothing. The room
    // grows only as colliders are made.
    private void ReserveEntries(int colliders)
    {
        if (entryPool.Count >= colliders)
        {
            return;
        }

        int room = PhysicsRoom.For(colliders);
        entries.EnsureCapacity(room);
        shapes.EnsureCapacity(room);
        EnsureSweep(room);
        while (entryPool.Count < room)
        {
            entryPool.Add(new Entry());
        }
    }

    /// <summary>The entry for the next collider: the pool holds one per collider seen so far.</summary>
    private Entry RentEntry()
    {
        if (entries.Count == entryPool.Count)
        {
            entryPool.Add(new Entry());
        }

        return entryPool[entries.Count];
    }

    private void GatherBodies(float dt)
    {
        bodies.Clear();
        massStep++;
        IReadOnlyList<Rigidbody> all = EngineRuntime.Current.Tracked<Rigidbody>();
        if (bodies.Capacity < all.Count)
        {
            bodies.EnsureCapacity(PhysicsRoom.For(all.Count));
        }
        for (int i = 0; i < all.Count; i++)
        {
            Rigidbody rb = all[i];
            if (!rb.IsActiveAndEnabled)
            {
                continue;
            }

            Transform t = rb.Transform;
            if (rb.PendingPosition is Vector3 p)
            {
                t.Position = p;
                rb.PendingPosition = null;
            }

            if (rb.PendingRotation is Quaternion q)
            {
                t.Rotation = q;
                rb.PendingRotation = null;
            }

            Vector3 position = t.Position;
            Quaternion rotation = t.Rotation;
            rb.Dynamic = !rb.IsKinematic;
            if (rb.Dynamic)
            {
                if (rb.HasLastPose && (position != rb.LastPosition || rotation != rb.LastRotation))
                {
                    rb.WakeUp(); // moved by its transform
                }
            }
            else
            {
                // A kinematic body's velocity is how far its transform moved since the last step.
                rb.V = rb.HasLastPose ? (position - rb.LastPosition) / dt : Vector3.Zero;
                rb.W = Vector3.Zero;
            }

            rb.Island = bodies.Count;
            bodies.Add(rb);
            rb.MassStep = massStep;
            rb.MassColliders.Clear();
        }

        // Each body's solid colliders in one pass over the colliders, in their order.
        List<Collider> colliders = ShownColliders();
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (!c.IsTrigger && c.Participates && c.AttachedRigidbody is { } owner && owner.MassStep == massStep)
            {
                owner.MassColliders.Add(c);
            }
        }

        KeptMasses();
    }
}
