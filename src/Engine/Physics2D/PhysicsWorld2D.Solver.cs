using System.Numerics;

namespace Engine.Physics2D;

public sealed partial class PhysicsWorld2D
{
    /// <summary>Last step's impulses of a pair, two per point (normal, tangent); the array may be longer.</summary>
    private readonly record struct WarmStart(int Count, float[] Impulses);

    private static Vector2 VelocityAt(Rigidbody2D? rb, Vector2 r) => rb is null ? Vector2.Zero : rb.ContactVelocity + Geometry2D.Cross(rb.W, r);

    private static void Apply(Rigidbody2D? rb, Vector2 r, Vector2 impulse)
    {
        if (rb is not { Moves: true })
        {
            return;
        }

        rb.V += impulse * rb.InvMass;
        rb.ContactVelocity = rb.V;
        rb.W += Geometry2D.Cross(r, impulse) * rb.InvInertia;
    }

    private static float EffectiveMass(Rigidbody2D? a, Rigidbody2D? b, Vector2 ra, Vector2 rb, Vector2 n)
    {
        float k = 0f;
        if (a is { Moves: true })
        {
            float c = Geometry2D.Cross(ra, n);
            k += a.InvMass + a.InvInertia * c * c;
        }

        if (b is { Moves: true })
        {
            float c = Geometry2D.Cross(rb, n);
            k += b.InvMass + b.InvInertia * c * c;
        }

        return k > 1e-12f ? 1f / k : 0f;
    }

    private void PrepareContacts(float dt)
    {
        foreach (Pair pair in pairs)
        {
            Rigidbody2D? a = pair.A.Body, b = pair.B.Body;
            pair.RelativeVelocity = (a?.ContactVelocity ?? Vector2.Zero) - (b?.ContactVelocity ?? Vector2.Zero);
            if (!pair.Solve)
            {
                continue;
            }

            PhysicsMaterial2D ma = pair.A.Collider.EffectiveMaterial, mb = pair.B.Collider.EffectiveMaterial;
            pair.Friction = MathF.Sqrt(MathF.Max(0f, ma.Friction * mb.Friction));
            pair.Restitution = Math.Clamp(MathF.Max(ma.Bounciness, mb.Bounciness), 0f, 1f);
            float[]? cached = warm.TryGetValue(pair.Key, out WarmStart c) && c.Count == pair.Count ? c.Impulses : null;
            for (int i = 0; i < pair.Count; i++)
            {
                ref Point p = ref pair.Points[i];
                p.RA = a is null ? Vector2.Zero : p.P - a.Com;
                p.RB = b is null ? Vector2.Zero : p.P - b.Com;
                var t = new Vector2(-p.N.Y, p.N.X);
                p.NormalMass = EffectiveMass(a, b, p.RA, p.RB, p.N);
                p.TangentMass = EffectiveMass(a, b, p.RA, p.RB, t);
                float vn = Vector2.Dot(VelocityAt(b, p.RB) - VelocityAt(a, p.RA), p.N);
                bool meets = p.Separation + vn * dt <= 0f;
                p.Bias = vn < -BounceThreshold && pair.Restitution > 0f && meets ? -pair.Restitution * vn : p.Separation > 0f ? -p.Separation / dt : 0f;
                if (cached is not null)
                {
                    p.Pn = cached[i * 2];
                    p.Pt = cached[i * 2 + 1];
                    Vector2 impulse = p.N * p.Pn + t * p.Pt;
                    Apply(a, p.RA, -impulse);
                    Apply(b, p.RB, impulse);
                }
                else
                {
                    p.Pn = p.Pt = 0f;
                }
            }
        }
    }

    private void SolveContacts()
    {
        foreach (Pair pair in pairs)
        {
            if (!pair.Solve)
            {
                continue;
            }

            Rigidbody2D? a = pair.A.Body, b = pair.B.Body;
            for (int i = 0; i < pair.Count; i++)
            {
                ref Point p = ref pair.Points[i];
                var t = new Vector2(-p.N.Y, p.N.X);
                Vector2 dv = VelocityAt(b, p.RB) - VelocityAt(a, p.RA);
                float limit = pair.Friction * p.Pn;
                float old = p.Pt;
                p.Pt = Math.Clamp(old - Vector2.Dot(dv, t) * p.TangentMass, -limit, limit);
                Vector2 ft = t * (p.Pt - old);
                Apply(a, p.RA, -ft);
                Apply(b, p.RB, ft);

                dv = VelocityAt(b, p.RB) - VelocityAt(a, p.RA);
                float oldN = p.Pn;
                p.Pn = MathF.Max(0f, oldN - (Vector2.Dot(dv, p.N) - p.Bias) * p.NormalMass);
                Vector2 fn = p.N * (p.Pn - oldN);
                Apply(a, p.RA, -fn);
                Apply(b, p.RB, fn);
            }
        }
    }

    private void StoreWarmStarts()
    {
        // A pair keeps its array from step to step; the arrays of pairs that ended go back to the pool.
        warmNext.Clear();
        foreach (Pair pair in pairs)
        {
            if (!pair.Solve)
            {
                // A resting pair keeps what it last pushed with, for when it wakes.
                if (warm.Remove(pair.Key, out WarmStart kept))
                {
                    warmNext[pair.Key] = kept;
                }

                continue;
            }

            float[] impulses = warm.Remove(pair.Key, out WarmStart last) && last.Impulses.Length >= pair.Count * 2
                ? last.Impulses
                : RentImpulses(pair.Count * 2, last.Impulses);
            for (int i = 0; i < pair.Count; i++)
            {
                impulses[i * 2] = pair.Points[i].Pn;
                impulses[i * 2 + 1] = pair.Points[i].Pt;
            }

            warmNext[pair.Key] = new WarmStart(pair.Count, impulses);
        }

        foreach (WarmStart ended in warm.Values)
        {
            impulsePool.Add(ended.Impulses);
        }

        warm.Clear();
        (warm, warmNext) = (warmNext, warm);
    }

    /// <summary>An array of at least <paramref name="length"/> from the pool (the pair's own, too short, goes back to it).</summary>
    private float[] RentImpulses(int length, float[]? tooShort)
    {
        if (tooShort is not null)
        {
            impulsePool.Add(tooShort);
        }

        for (int i = impulsePool.Count - 1; i >= 0; i--)
        {
            float[] candidate = impulsePool[i];
            if (candidate.Length >= length)
            {
                impulsePool.RemoveAt(i);
                return candidate;
            }
        }

        return new float[length];
    }
}
