using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Mathematics;
using Engine.Physics;

namespace Engine.Physics2D;

public sealed partial class PhysicsWorld2D
{
    private struct Point
    {
        public Vector2 P;
        public Vector2 N;
        public Vector2 RA;
        public Vector2 RB;
        public float Separation;
        public float NormalMass;
        public float TangentMass;
        public float Bias;
        public float Pn;
        public float Pt;
    }

    /// <summary>A pair in contact this step; pooled, its point array grows and is kept.</summary>
    private sealed class Pair
    {
        public long Key;
        public Entry A = null!;
        public Entry B = null!;
        public Point[] Points = Array.Empty<Point>();
        public int Count;
        public float Friction;
        public float Restitution;
        public bool Solve;
        public Vector2 RelativeVelocity;
        public float MinSeparation;
    }

    private void FindContacts()
    {
        pairPool.AddRange(pairs);
        pairs.Clear();
        ReservePairs();
        triggers.Clear();
        PairsTested = 0;
        // A pair of triggers and colliders that no handler on either side hears makes no call and
        // moves nothing: a trigger nobody listens to (every pet's touch area) is left out of the
        // sweep and tested against the few listening colliders only, so a crowd of pets adds no
        // pairs among itself.
        sweep.Clear();
        silent.Clear();
        still.Clear();
        listeners.Clear();
        foreach (Entry e in entries)
        {
            (e.Silent ? silent : e.Still ? still : sweep).Add(e);
            if (e.Listens && !e.Silent)
            {
                listeners.Add(e);
            }
        }

        // Sweep along x: only colliders whose x extents meet are tested further.
        SortByLeftEdge(sweep);
        for (int i = 0; i < sweep.Count; i++)
        {
            Entry first = sweep[i];
            float reach = first.Shape.Max.X + Margin;
            for (int j = i + 1; j < sweep.Count && sweep[j].Shape.Min.X <= reach; j++)
            {
                TestOrdered(first, sweep[j]);
            }
        }

        // Two solids of which neither moves never touch: the trash lying about the room (every
        // piece a solid without a body) is tested against what moves and the triggers only, so a
        // room full of it does not test each piece against every other one at its x.
        SortByLeftEdge(still);
        SweepAcross(sweep, still);

        // The quiet triggers against the listeners, by the same sweep across the two lists.
        SortByLeftEdge(silent);
        SortByLeftEdge(listeners);
        SweepAcross(silent, listeners);

        pairs.Sort(static (x, y) => x.Key.CompareTo(y.Key));
        triggers.SortByKey();
    }

    /// <summary>
    /// Tests the pairs of one entry from each list (both sorted by their left edge) whose x
    /// extents meet: of each such pair, the one starting first finds the other.
    /// </summary>
    private void SweepAcross(List<Entry> one, List<Entry> other)
    {
        int q = 0, l = 0;
        while (q < one.Count && l < other.Count)
        {
            if (one[q].Shape.Min.X <= other[l].Shape.Min.X)
            {
                Entry first = one[q++];
                float reach = first.Shape.Max.X + Margin;
                for (int k = l; k < other.Count && other[k].Shape.Min.X <= reach; k++)
                {
                    TestOrdered(first, other[k]);
                }
            }
            else
            {
                Entry first = other[l++];
                float reach = first.Shape.Max.X + Margin;
                for (int k = q; k < one.Count && one[k].Shape.Min.X <= reach; k++)
                {
                    TestOrdered(first, one[k]);
                }
            }
        }
    }

    private long[] edgeKeys = new long[64];

    /// <summary>
    /// Sorts by the left edge (then by id) on keys, as the 3D sweep does: the list is sorted every
    /// step, and a comparison call per step of the sort costs more than the rest of the sweep.
    /// </summary>
    private void SortByLeftEdge(List<Entry> list)
    {
        int count = list.Count;
        if (edgeKeys.Length < count)
        {
            edgeKeys = new long[Math.Max(count, edgeKeys.Length * 2)];
        }

        Span<Entry> items = CollectionsMarshal.AsSpan(list);
        Span<long> keys = edgeKeys.AsSpan(0, count);
        for (int i = 0; i < count; i++)
        {
            keys[i] = ((long)MathX.SortableBits(items[i].Shape.Min.X) << 32) | (uint)items[i].Id;
        }

        keys.Sort(items);
    }

    private void TestOrdered(Entry a, Entry b)
    {
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
        }

        Test(a, b);
    }

    private void Test(Entry a, Entry b)
    {
        PairsTested++;
        if (a.Body is not null && ReferenceEquals(a.Body, b.Body))
        {
            return;
        }

        bool trigger = a.Trigger || b.Trigger;
        if (!trigger && a.Body is not { Moves: true } && b.Body is not { Moves: true })
        {
            return;
        }

        Shape2D sa = a.Shape, sb = b.Shape;
        if (sa.Min.X > sb.Max.X + Margin || sb.Min.X > sa.Max.X + Margin || sa.Min.Y > sb.Max.Y + Margin || sb.Min.Y > sa.Max.Y + Margin)
        {
            return;
        }

        long key = PhysicsWorld.PairKey(a.Id, b.Id);
        if (ignored.Contains(key))
        {
            return;
        }

        if (trigger)
        {
            if (Geometry2D.Overlap(sa, sb))
            {
                triggers.Add(new TriggerRecord(key, a.Collider, b.Collider, a.Body, b.Body));
            }

            return;
        }

        scratch.Clear();
        Narrowphase2D.Collide(sa, sb, Margin, scratch);
        if (scratch.Count == 0)
        {
            return;
        }

        Pair pair = RentPair();
        pair.Key = key;
        pair.A = a;
        pair.B = b;
        pair.MinSeparation = float.MaxValue;
        pair.Count = scratch.Count;
        if (pair.Points.Length < scratch.Count)
        {
            pair.Points = new Point[scratch.Count];
        }

        for (int i = 0; i < scratch.Count; i++)
        {
            pair.Points[i] = new Point { P = scratch[i].Point, N = scratch[i].Normal, Separation = scratch[i].Separation };
            pair.MinSeparation = MathF.Min(pair.MinSeparation, scratch[i].Separation);
        }

        pairs.Add(pair);
    }

    // Room in every pooled pair and record for a shape over a bend of the ground (two points on
    // each run): pooled pairs are handed out in a changing order, and one made for fewer points
    // would take a new array each time such a pair was handed it.
    private const int PairPoints = 4;

    // Room for about two touching pairs a body and one more for every solid collider made,
    // switched on or not, and the records of their calls, made as bodies and colliders are made:
    // a body's first contacts in play (a pet's first ride) and the pieces of trash that pile up
    // against the swing and in the ball pit (put down from the house's stock) then cost the step
    // nothing.
    private void ReservePairs()
    {
        int wanted = (bodies.Count * 2) + solidMade;
        if (pairPool.Count >= wanted)
        {
            return;
        }

        int room = PhysicsRoom.For(wanted);
        pairs.EnsureCapacity(room);
        pairPool.EnsureCapacity(room);
        while (pairPool.Count < room)
        {
            pairPool.Add(new Pair { Points = new Point[PairPoints] });
        }

        // A pair's kept impulses (two for each point) go to one array a step, read back the next.
        warm.EnsureCapacity(room);
        warmNext.EnsureCapacity(room);
        EnsureImpulses(ref impulses, room * PairPoints * 2);
        EnsureImpulses(ref impulsesNext, room * PairPoints * 2);
        touching.Reserve(room);
        triggers.Reserve(room);
    }

    private Pair RentPair()
    {
        if (pairPool.Count == 0)
        {
            return new Pair();
        }

        Pair pair = pairPool[^1];
        pairPool.RemoveAt(pairPool.Count - 1);
        return pair;
    }
}
