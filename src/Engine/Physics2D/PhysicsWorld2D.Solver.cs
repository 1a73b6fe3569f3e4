/*
 * Solves contacts by sequential impulses within a fixed step. PrepareContacts sets up each
 * solvable pair and applies last step's impulses, SolveContacts then runs once per velocity
 * iteration after the joints, and StoreWarmStarts saves the totals for the next step. The bodies
 * carry the shared state: each impulse changes their velocities at once, so later points react to
 * earlier ones. Normals point from A to B, so A takes the negated impulse.
 */
using System.Numerics;

namespace Engine.Physics2D;

public sealed partial class PhysicsWorld2D
{
    /// <summary>Last step's impulses of a pair, two per point (normal, tangent), from <see cref="Start"/> in the step's impulse array.</summary>
    private readonly record struct WarmStart(int Count, int Start);

    private static Vector2 VelocityAt(Rigidbody2D? rb, Vector2 r) => rb is null ? Vector2.Zero : rb.ContactVelocity + Geometry2D.Cross(rb.W, r);

    private static void Apply(Rigidbody2D? rb, Vector2 r, Vector2 impulse)
    {
        if (rb is not { Moves: true })
        {
            return;
        }

        rb.V += impulse * rb.InvMass;
        // VelocityAt reads ContactVelocity, not V, so it must follow here or the next point would
        // solve against an old velocity.
        rb.ContactVelocity = rb.V;
        rb.W += Geometry2D.Cross(r, impulse) * rb.InvInertia;
    }

    /// <summary>
    /// Inverts the velocity change that a unit impulse along n causes at the point. Two bodies with
    /// InvMass 0.5 hit through their centres give k = 1 and a mass of 1; if neither moves, the
    /// result is 0, and so is an impulse scaled by it.
    /// </summary>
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
            // Stored impulses are matched to points by index, so a changed point count starts from
            // zero.
            int cached = warm.TryGetValue(pair.Key, out WarmStart c) && c.Count == pair.Count ? c.Start : -1;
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
                // The normal velocity to aim for. With restitution 0.5, an approach at vn = -4
                // that closes the gap this step aims for 2; otherwise a gap of 0.01 with dt 0.02
                // gives -0.5, letting the bodies close just that gap. Overlap without a bounce
                // gives 0.
                p.Bias = vn < -BounceThreshold && pair.Restitution > 0f && meets ? -pair.Restitution * vn : p.Separation > 0f ? -p.Separation / dt : 0f;
                if (cached >= 0)
                {
                    p.Pn = impulses[cached + (i * 2)];
                    p.Pt = impulses[cached + (i * 2) + 1];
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
                // Friction uses the normal total from before this visit: with friction 0.5 and Pn
                // 4, Pt stays within -2 to 2.
                float limit = pair.Friction * p.Pn;
                float old = p.Pt;
                p.Pt = Math.Clamp(old - Vector2.Dot(dv, t) * p.TangentMass, -limit, limit);
                Vector2 ft = t * (p.Pt - old);
                Apply(a, p.RA, -ft);
                Apply(b, p.RB, ft);

                dv = VelocityAt(b, p.RB) - VelocityAt(a, p.RA);
                float oldN = p.Pn;
                // The running total is clamped, not the change, so a visit may take back earlier
                // push but the contact never pulls: from 3, a correction of -5 stops at 0 and
                // applies -3.
                p.Pn = MathF.Max(0f, oldN - (Vector2.Dot(dv, p.N) - p.Bias) * p.NormalMass);
                Vector2 fn = p.N * (p.Pn - oldN);
                Apply(a, p.RA, -fn);
                Apply(b, p.RB, fn);
            }
        }
    }

    private void StoreWarmStarts()
    {
        // This step's impulses go side by side into the second array, which the next step reads;
        // the arrays grow only past the room made for the pairs (a pair with more points than most).
        int length = 0;
        foreach (Pair pair in pairs)
        {
            // Must count exactly what the loop below writes, or the copy could run past the array.
            length += (pair.Solve ? pair.Count : warm.TryGetValue(pair.Key, out WarmStart kept) ? kept.Count : 0) * 2;
        }

        EnsureImpulses(ref impulsesNext, length);
        warmNext.Clear();
        int at = 0;
        foreach (Pair pair in pairs)
        {
            if (!pair.Solve)
            {
                // A resting pair keeps what it last pushed with, for when it wakes.
                if (warm.TryGetValue(pair.Key, out WarmStart kept))
                {
                    Array.Copy(impulses, kept.Start, impulsesNext, at, kept.Count * 2);
                    warmNext[pair.Key] = new WarmStart(kept.Count, at);
                    at += kept.Count * 2;
                }

                continue;
            }

            for (int i = 0; i < pair.Count; i++)
            {
                impulsesNext[at + (i * 2)] = pair.Points[i].Pn;
                impulsesNext[at + (i * 2) + 1] = pair.Points[i].Pt;
            }

            warmNext[pair.Key] = new WarmStart(pair.Count, at);
            at += pair.Count * 2;
        }

        // Pairs absent from this step were not copied, so their impulses end here.
        warm.Clear();
        (warm, warmNext) = (warmNext, warm);
        (impulses, impulsesNext) = (impulsesNext, impulses);
    }

    private static void EnsureImpulses(ref float[] array, int length)
    {
        // Growing drops the old contents, so call it only before the array is filled.
        if (array.Length < length)
        {
            array = new float[Math.Max(length, array.Length * 2)];
        }
    }
}
