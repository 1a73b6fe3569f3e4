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

        // Sweep along x: only pairs whose x ranges meet are looked at, and of those only the ones
        // whose y and z ranges meet too reach the pair test. The boxes are copied into one array
        // sorted by their left edge (then by id), with what decides whether a pair can touch at
        // all (its body, whether it moves, is a trigger or ignores any pair), so a crowd's pairs
        // that cannot touch are passed over without reading their colliders and bodies.
        int count = entries.Count;
        EnsureSweep(count);

        for (int i = 0; i < count; i++)
        {
            Entry e = entries[i];
            Vector3 min = e.Aabb.Min, max = e.Aabb.Max;
            int flags = (e.Trigger ? TriggerFlag : 0) | (e.Body is { Dynamic: true } ? MovesFlag : 0) | (e.Collider.IgnoredIn is not null ? IgnoresFlag : 0);
            sweep[i] = new SweepBox(min, max, e, e.Body?.InstanceId ?? 0, flags, e.Collider.pairRow);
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

                // The widest margin any pair uses; triggers take the exact one below.
                if (a.Min.Y > b.Max.Y + ContactMargin || b.Min.Y > a.Max.Y + ContactMargin || a.Min.Z > b.Max.Z + ContactMargin || b.Min.Z > a.Max.Z + ContactMargin)
                {
                    continue;
                }

                // Two colliders of one body never touch, and static and kinematic colliders do not
                // collide with each other.
                int either = a.Flags | b.Flags;
                bool trigger = (either & TriggerFlag) != 0;
                if ((a.Body != 0 && a.Body == b.Body) || (!trigger && (either & MovesFlag) == 0))
                {
                    continue;
                }

                if (trigger && (a.Min.Y > b.Max.Y || b.Min.Y > a.Max.Y || a.Min.Z > b.Max.Z || b.Min.Z > a.Max.Z))
                {
                    continue;
                }

                // Only two colliders that have both been told to ignore some pair can be an ignored pair.
                long key = PairKey(a.Entry.Id, b.Entry.Id);
                if ((a.Flags & b.Flags & IgnoresFlag) != 0 && ignored.Contains(a.PairRow, b.PairRow, key))
                {
                    continue;
                }

                if (a.Entry.Id < b.Entry.Id)
                {
                    TestPair(a.Entry, b.Entry, key, trigger);
                }
                else
                {
                    TestPair(b.Entry, a.Entry, key, trigger);
                }
            }
        }

        manifolds.Sort(static (x, y) => x.Key.CompareTo(y.Key));
        triggers.SortByKey();
    }

    private const int TriggerFlag = 1;
    private const int MovesFlag = 2;
    private const int IgnoresFlag = 4;

    /// <summary>A collider's box as the sweep reads it, with its body's id (0 for none), flags and row of ignored pairs.</summary>
    private readonly struct SweepBox(Vector3 min, Vector3 max, Entry entry, int body, int flags, int pairRow)
    {
        public readonly Vector3 Min = min;
        public readonly Vector3 Max = max;
        public readonly Entry Entry = entry;
        public readonly int Body = body;
        public readonly int Flags = flags;
        public readonly int PairRow = pairRow;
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

    /// <summary>A pair the sweep found may touch (<paramref name="a"/> has the lower id).</summary>
    private void TestPair(Entry a, Entry b, long key, bool trigger)
    {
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
