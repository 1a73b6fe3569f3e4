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

    private void GatherColliders()
    {
        entries.Clear();
        shapes.Clear();
        IReadOnlyList<Collider> colliders = EngineRuntime.Current.Tracked<Collider>();
        ReserveEntries(colliders.Count);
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
        IReadOnlyList<Collider> colliders = EngineRuntime.Current.Tracked<Collider>();
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (!c.IsTrigger && c.Participates && c.AttachedRigidbody is { } owner && owner.MassStep == massStep)
            {
                owner.MassColliders.Add(c);
            }
        }

        foreach (Rigidbody rb in bodies)
        {
            ComputeMass(rb, rb.MassColliders, out rb.WorldCom, out float invMass, out rb.InvInertia);
            rb.InvMass = rb.Dynamic ? rb.ApplyLinearLocks(new Vector3(invMass)) : Vector3.Zero;
            if (!rb.Dynamic)
            {
                rb.InvInertia = default;
            }
        }
    }
}
