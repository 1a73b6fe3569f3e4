using System.Numerics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Per-body scratch of the step, kept so a room of any size steps without allocating.
    private Vector3[] movedScratch = [];
    private bool[] awakeScratch = [];
    private float[] leastScratch = [];

    private static Span<T> Scratch<T>(ref T[] kept, int count)
    {
        if (kept.Length < count)
        {
            kept = new T[Math.Max(count, kept.Length * 2)];
        }

        return kept.AsSpan(0, count);
    }

    /// <summary>The island of body <paramref name="i"/>: the root of its set, halving the path on the way.</summary>
    private int Find(int i)
    {
        while (parent[i] != i)
        {
            parent[i] = parent[parent[i]];
            i = parent[i];
        }

        return i;
    }

    /// <summary>Bodies that touch form islands; an island with one awake body wakes whole.</summary>
    private void WakeTouchedIslands()
    {
        parent.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            parent.Add(i);
        }

        foreach (Manifold m in manifolds)
        {
            Rigidbody? a = m.A.Body, b = m.B.Body;
            if (a is { Dynamic: true } && b is { Dynamic: true })
            {
                int ra = Find(a.Island), rb = Find(b.Island);
                if (ra != rb)
                {
                    parent[Math.Max(ra, rb)] = Math.Min(ra, rb);
                }
            }
            else if (m.MinSeparation <= TouchDistance)
            {
                // A moving kinematic body wakes what it touches.
                Rigidbody? mover = a is { Dynamic: false } ? a : b is { Dynamic: false } ? b : null;
                Rigidbody? other = ReferenceEquals(mover, a) ? b : a;
                if (mover is not null && other is { Dynamic: true } && mover.V != Vector3.Zero)
                {
                    other.WakeUp();
                }
            }
        }

        Span<bool> awake = Scratch(ref awakeScratch, bodies.Count);
        awake.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].Dynamic && !bodies[i].Sleeping)
            {
                awake[Find(i)] = true;
            }
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            if (rb.Dynamic && rb.Sleeping && awake[Find(i)])
            {
                rb.WakeUp();
            }
        }
    }

    private void UpdateSleep(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            if (!Moves(rb))
            {
                continue;
            }

            float energy = 0.5f * rb.V.LengthSquared();
            bool still = energy < rb.SleepThreshold && rb.W.LengthSquared() < AngularSleepThreshold;
            rb.SleepTimer = still ? rb.SleepTimer + dt : 0f;
        }

        // An island sleeps when all of its bodies have been still long enough.
        Span<float> least = Scratch(ref leastScratch, bodies.Count);
        least.Fill(float.MaxValue);
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].Dynamic)
            {
                int root = Find(i);
                least[root] = MathF.Min(least[root], bodies[i].Sleeping ? float.MaxValue : bodies[i].SleepTimer);
            }
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            if (Moves(rb) && least[Find(i)] >= TimeToSleep)
            {
                rb.Sleep();
            }
        }
    }
}
