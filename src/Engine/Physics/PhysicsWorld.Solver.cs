using System.Numerics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Last step's impulses of a pair, three per point (normal, two tangents) in an array of <see cref="MaxPoints"/> points.</summary>
    private readonly record struct WarmStart(int Count, float[] Impulses);

    private static bool Moves(Rigidbody? rb) => rb is { Dynamic: true, Sleeping: false };

    private static Vector3 VelocityAt(Rigidbody? rb, Vector3 r) => rb is null ? Vector3.Zero : rb.V + Vector3.Cross(rb.W, r);

    private static Vector3 InvMassOf(Rigidbody? rb) => Moves(rb) ? rb!.InvMass : Vector3.Zero;

    private static float AngularTerm(Rigidbody? rb, Vector3 r, Vector3 n)
    {
        if (!Moves(rb))
        {
            return 0f;
        }

        Vector3 rn = Vector3.Cross(r, n);
        return Vector3.Dot(rn, Vector3.TransformNormal(rn, rb!.InvInertia));
    }

    private static void Apply(Rigidbody? rb, Vector3 r, Vector3 impulse)
    {
        if (!Moves(rb))
        {
            return;
        }

        rb!.V += rb.InvMass * impulse;
        rb.W += Vector3.TransformNormal(Vector3.Cross(r, impulse), rb.InvInertia);
    }

    private void PrepareContacts(float dt)
    {
        foreach (Manifold m in manifolds)
        {
            Rigidbody? a = m.A.Body, b = m.B.Body;
            m.RelativeVelocity = (a?.V ?? Vector3.Zero) - (b?.V ?? Vector3.Zero);
            m.Solve = Moves(a) || Moves(b);
            if (!m.Solve)
            {
                continue;
            }

            PhysicMaterial ma = m.A.Collider.EffectiveMaterial, mb = m.B.Collider.EffectiveMaterial;
            m.Restitution = Math.Clamp(PhysicMaterial.Combine(ma.Bounciness, mb.Bounciness, ma.BounceCombine, mb.BounceCombine), 0f, 1f);
            float dynamicFriction = PhysicMaterial.Combine(ma.DynamicFriction, mb.DynamicFriction, ma.FrictionCombine, mb.FrictionCombine);
            float staticFriction = PhysicMaterial.Combine(ma.StaticFriction, mb.StaticFriction, ma.FrictionCombine, mb.FrictionCombine);

            bool reuse = warm.TryGetValue(m.Key, out WarmStart cached) && cached.Count == m.Count;
            Vector3 imA = InvMassOf(a), imB = InvMassOf(b);
            Vector3 comA = a?.WorldCom ?? Vector3.Zero, comB = b?.WorldCom ?? Vector3.Zero;
            float slidingSpeed = 0f;
            for (int i = 0; i < m.Count; i++)
            {
                ref PointState p = ref m.Points[i];
                p.RA = a is null ? Vector3.Zero : p.Point - comA;
                p.RB = b is null ? Vector3.Zero : p.Point - comB;
                Tangents(p.Normal, out p.T1, out p.T2);
                p.NormalMass = InverseOrZero(Vector3.Dot(p.Normal, imA * p.Normal) + Vector3.Dot(p.Normal, imB * p.Normal) + AngularTerm(a, p.RA, p.Normal) + AngularTerm(b, p.RB, p.Normal));
                p.T1Mass = InverseOrZero(Vector3.Dot(p.T1, imA * p.T1) + Vector3.Dot(p.T1, imB * p.T1) + AngularTerm(a, p.RA, p.T1) + AngularTerm(b, p.RB, p.T1));
                p.T2Mass = InverseOrZero(Vector3.Dot(p.T2, imA * p.T2) + Vector3.Dot(p.T2, imB * p.T2) + AngularTerm(a, p.RA, p.T2) + AngularTerm(b, p.RB, p.T2));

                Vector3 dv = VelocityAt(b, p.RB) - VelocityAt(a, p.RA);
                float vn = Vector3.Dot(dv, p.Normal);
                slidingSpeed = MathF.Max(slidingSpeed, (dv - p.Normal * vn).Length());

                // Bounce when the surfaces meet within this step; otherwise let a gap close, no further.
                bool meets = p.Separation + vn * dt <= 0f;
                if (vn < -BounceThreshold && m.Restitution > 0f && meets)
                {
                    p.Bias = -m.Restitution * vn;
                }
                else
                {
                    p.Bias = p.Separation > 0f ? -p.Separation / dt : 0f;
                }

                if (reuse)
                {
                    p.Pn = cached.Impulses[i * 3];
                    p.Pt1 = cached.Impulses[i * 3 + 1];
                    p.Pt2 = cached.Impulses[i * 3 + 2];
                    Vector3 impulse = p.Normal * p.Pn + p.T1 * p.Pt1 + p.T2 * p.Pt2;
                    Apply(a, p.RA, -impulse);
                    Apply(b, p.RB, impulse);
                }
                else
                {
                    p.Pn = p.Pt1 = p.Pt2 = 0f;
                }
            }

            m.Friction = slidingSpeed < 0.1f ? staticFriction : dynamicFriction;
            m.Roll = Vector3.Zero;
        }
    }

    private void SolveVelocities()
    {
        foreach (Manifold m in manifolds)
        {
            if (!m.Solve)
            {
                continue;
            }

            Rigidbody? a = m.A.Body, b = m.B.Body;
            for (int i = 0; i < m.Count; i++)
            {
                ref PointState p = ref m.Points[i];

                // Friction first, bounded by the current normal impulse.
                Vector3 dv = VelocityAt(b, p.RB) - VelocityAt(a, p.RA);
                float limit = m.Friction * p.Pn;
                float old1 = p.Pt1, old2 = p.Pt2;
                float n1 = p.Pt1 - Vector3.Dot(dv, p.T1) * p.T1Mass;
                float n2 = p.Pt2 - Vector3.Dot(dv, p.T2) * p.T2Mass;
                float len = MathF.Sqrt(n1 * n1 + n2 * n2);
                if (len > limit && len > 0f)
                {
                    n1 *= limit / len;
                    n2 *= limit / len;
                }

                p.Pt1 = n1;
                p.Pt2 = n2;
                Vector3 ft = p.T1 * (n1 - old1) + p.T2 * (n2 - old2);
                Apply(a, p.RA, -ft);
                Apply(b, p.RB, ft);

                dv = VelocityAt(b, p.RB) - VelocityAt(a, p.RA);
                float vn = Vector3.Dot(dv, p.Normal);
                float oldN = p.Pn;
                p.Pn = MathF.Max(0f, oldN - (vn - p.Bias) * p.NormalMass);
                Vector3 fn = p.Normal * (p.Pn - oldN);
                Apply(a, p.RA, -fn);
                Apply(b, p.RB, fn);
            }

            ResistRolling(m, a, b);
        }
    }

    private static void ResistRolling(Manifold m, Rigidbody? a, Rigidbody? b)
    {
        Vector3 wa = Moves(a) ? a!.W : Vector3.Zero, wb = Moves(b) ? b!.W : Vector3.Zero;
        Vector3 dw = wb - wa;
        float spin = dw.Length();
        if (spin < 1e-6f)
        {
            return;
        }

        Vector3 axis = dw / spin;
        float k = (Moves(a) ? Vector3.Dot(axis, Vector3.TransformNormal(axis, a!.InvInertia)) : 0f) +
                  (Moves(b) ? Vector3.Dot(axis, Vector3.TransformNormal(axis, b!.InvInertia)) : 0f);
        if (k <= 1e-12f)
        {
            return;
        }

        float normalImpulse = 0f;
        for (int i = 0; i < m.Count; i++)
        {
            normalImpulse += m.Points[i].Pn;
        }

        float limit = RollingLever * normalImpulse;
        Vector3 old = m.Roll;
        Vector3 next = old - axis * (spin / k);
        float len = next.Length();
        if (len > limit)
        {
            next *= len > 0f ? limit / len : 0f;
        }

        m.Roll = next;
        Vector3 delta = next - old;
        if (Moves(a))
        {
            a!.W -= Vector3.TransformNormal(delta, a.InvInertia);
        }

        if (Moves(b))
        {
            b!.W += Vector3.TransformNormal(delta, b.InvInertia);
        }
    }

    private void StoreWarmStarts()
    {
        // A pair keeps its array from step to step; the arrays of pairs that ended go back to the pool.
        warmNext.Clear();
        foreach (Manifold m in manifolds)
        {
            if (!m.Solve)
            {
                continue;
            }

            float[] impulses = warm.Remove(m.Key, out WarmStart last) ? last.Impulses : RentImpulses();
            for (int i = 0; i < m.Count; i++)
            {
                impulses[i * 3] = m.Points[i].Pn;
                impulses[i * 3 + 1] = m.Points[i].Pt1;
                impulses[i * 3 + 2] = m.Points[i].Pt2;
            }

            warmNext[m.Key] = new WarmStart(m.Count, impulses);
        }

        foreach (WarmStart ended in warm.Values)
        {
            impulsePool.Add(ended.Impulses);
        }

        warm.Clear();
        (warm, warmNext) = (warmNext, warm);
    }

    private float[] RentImpulses()
    {
        if (impulsePool.Count == 0)
        {
            return new float[MaxPoints * 3];
        }

        float[] impulses = impulsePool[^1];
        impulsePool.RemoveAt(impulsePool.Count - 1);
        return impulses;
    }

    private static float InverseOrZero(float k) => k > 1e-12f ? 1f / k : 0f;

    private static void Tangents(Vector3 n, out Vector3 t1, out Vector3 t2)
    {
        t1 = MathF.Abs(n.X) >= 0.57735f ? Vector3.Normalize(new Vector3(n.Y, -n.X, 0f)) : Vector3.Normalize(new Vector3(0f, n.Z, -n.Y));
        t2 = Vector3.Cross(n, t1);
    }
}
