using System.Numerics;
using Engine.Mathematics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private struct PointState
    {
        public Vector3 Point;
        public Vector3 Normal;
        public Vector3 T1;
        public Vector3 T2;
        public Vector3 RA;
        public Vector3 RB;
        public float Separation;
        public float NormalMass;
        public float T1Mass;
        public float T2Mass;
        public float Bias;
        public float Pn;
        public float Pt1;
        public float Pt2;
    }

    private sealed class Manifold
    {
        public long Key;
        public Entry A = null!;
        public Entry B = null!;
        public PointState[] Points = new PointState[4]; // grows to MaxPoints when a pair needs more
        public int Count;
        public float Friction;
        public float Restitution;
        public bool Solve;
        public Vector3 RelativeVelocity;
        public float MinSeparation;
        public Vector3 Roll;
        public int SlotA;
        public int SlotB;
    }

    private void FindContacts()
    {
        foreach (Manifold m in manifolds)
        {
            pool.Add(m);
        }

        manifolds.Clear();
        ReserveManifolds();
        triggers.Clear();

        // Sweep along x: only pairs whose x ranges meet are tested, and of those only the ones whose
        // y and z ranges meet too reach the pair test. The boxes are copied into one array sorted by
        // their left edge (then by id), so the sweep walks contiguous memory.
        int count = entries.Count;
        EnsureSweep(count);

        for (int i = 0; i < count; i++)
        {
            Entry e = entries[i];
            Vector3 min = e.Aabb.Min, max = e.Aabb.Max;
            sweep[i] = new SweepBox(min, max, e);
            // Left edge in the high half of a key, the collider's id below.
            sweepKeys[i] = ((long)MathX.SortableBits(min.X) << 32) | (uint)e.Id;
        }

        Array.Sort(sweepKeys, sweep, 0, count);
        for (int i = 0; i < count; i++)
        {
            ref SweepBox a = ref sweep[i];
            float maxX = a.Max.X + ContactMargin;
            for (int j = i + 1; j < count; j++)
            {
                ref SweepBox b = ref sweep[j];
                if (b.Min.X > maxX)
                {
                    break;
                }

                // The widest margin any pair uses; the pair test applies the exact one.
                if (a.Min.Y > b.Max.Y + ContactMargin || b.Min.Y > a.Max.Y + ContactMargin || a.Min.Z > b.Max.Z + ContactMargin || b.Min.Z > a.Max.Z + ContactMargin)
                {
                    continue;
                }

                if (a.Entry.Id < b.Entry.Id)
                {
                    TestPair(a.Entry, b.Entry);
                }
                else
                {
                    TestPair(b.Entry, a.Entry);
                }
            }
        }

        manifolds.Sort(static (x, y) => x.Key.CompareTo(y.Key));
        triggers.SortByKey();
    }

    /// <summary>A collider's box as the sweep reads it.</summary>
    private readonly struct SweepBox(Vector3 min, Vector3 max, Entry entry)
    {
        public readonly Vector3 Min = min;
        public readonly Vector3 Max = max;
        public readonly Entry Entry = entry;
    }

    private SweepBox[] sweep = new SweepBox[64];
    private long[] sweepKeys = new long[64];

    private void EnsureSweep(int count)
    {
        if (sweep.Length < count)
        {
            sweep = new SweepBox[Math.Max(count, sweep.Length * 2)];
            sweepKeys = new long[sweep.Length];
        }
    }

    private void TestPair(Entry a, Entry b)
    {
        if (a.Body is not null && ReferenceEquals(a.Body, b.Body))
        {
            return;
        }

        bool trigger = a.Trigger || b.Trigger;
        bool aMoves = a.Body is { Dynamic: true };
        bool bMoves = b.Body is { Dynamic: true };
        if (!trigger && !aMoves && !bMoves)
        {
            return; // static and kinematic colliders do not collide with each other
        }

        Bounds ea = a.Aabb;
        Bounds eb = b.Aabb;
        float margin = trigger ? 0f : ContactMargin;
        if (ea.Min.Y > eb.Max.Y + margin || eb.Min.Y > ea.Max.Y + margin || ea.Min.Z > eb.Max.Z + margin || eb.Min.Z > ea.Max.Z + margin)
        {
            return;
        }

        long key = PairKey(a.Id, b.Id);
        if (ignored.Contains(key))
        {
            return;
        }

        if (trigger)
        {
            if (Overlaps(a, b))
            {
                triggers.Add(new TriggerRecord(key, a.Collider, b.Collider, a.Body, b.Body));
            }

            return;
        }

        Manifold? m = null;
        for (int sa = 0; sa < a.ShapeCount; sa++)
        {
            for (int sb = 0; sb < b.ShapeCount; sb++)
            {
                Shape shapeA = shapes[a.ShapeStart + sa];
                Shape shapeB = shapes[b.ShapeStart + sb];
                if (!shapeA.Aabb.Intersects(new Bounds(shapeB.Aabb.Center, shapeB.Aabb.Extents + new Vector3(ContactMargin))))
                {
                    continue;
                }

                scratch.Clear();
                if (!Narrowphase.Collide(shapeA, shapeB, ContactMargin, scratch, out Vector3 normal))
                {
                    continue;
                }

                m ??= Rent(key, a, b);
                foreach (ContactData c in scratch)
                {
                    if (m.Count == MaxPoints)
                    {
                        break;
                    }

                    if (m.Count == m.Points.Length)
                    {
                        Array.Resize(ref m.Points, Math.Min(MaxPoints, m.Points.Length * 2));
                    }

                    m.Points[m.Count++] = new PointState { Point = c.Point, Normal = normal, Separation = c.Separation };
                    m.MinSeparation = MathF.Min(m.MinSeparation, c.Separation);
                }
            }
        }

        if (m is not null)
        {
            manifolds.Add(m);
        }
    }

    private bool Overlaps(Entry a, Entry b)
    {
        for (int sa = 0; sa < a.ShapeCount; sa++)
        {
            for (int sb = 0; sb < b.ShapeCount; sb++)
            {
                scratch.Clear();
                if (Narrowphase.Collide(shapes[a.ShapeStart + sa], shapes[b.ShapeStart + sb], 0f, scratch, out _) && scratch.Count > 0 && scratch[0].Separation <= 0f)
                {
                    return true;
                }
            }
        }

        return false;
    }

    // Room for about two touching pairs a body, and the records of their calls, made as bodies
    // are made: a body's first contacts in play then cost the step nothing.
    private void ReserveManifolds()
    {
        int wanted = bodies.Count * 2;
        if (pool.Count >= wanted)
        {
            return;
        }

        int room = PhysicsRoom.For(wanted);
        manifolds.EnsureCapacity(room);
        pool.EnsureCapacity(room);
        while (pool.Count < room)
        {
            pool.Add(new Manifold());
        }

        touching.Reserve(room);
        triggers.Reserve(room);

        // Warm-start impulses for as many solved pairs, so a new high of pairs touching at once
        // (late in play, when a crowd first piles up) costs the step nothing either.
        warm.EnsureCapacity(room);
        warmNext.EnsureCapacity(room);
        impulsePool.EnsureCapacity(room);
        while (impulsePool.Count + warm.Count < room)
        {
            impulsePool.Add(new float[MaxPoints * 3]);
        }
    }

    private Manifold Rent(long key, Entry a, Entry b)
    {
        Manifold m;
        if (pool.Count > 0)
        {
            m = pool[^1];
            pool.RemoveAt(pool.Count - 1);
        }
        else
        {
            m = new Manifold();
        }

        m.Key = key;
        m.A = a;
        m.B = b;
        m.Count = 0;
        m.MinSeparation = float.MaxValue;
        return m;
    }
}
