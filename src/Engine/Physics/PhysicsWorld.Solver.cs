/*
 * Solves the contact velocities of one step by sequential impulses. PrepareContacts copies the
 * bodies into solver slots, gives each contact point its effective masses, target speed and
 * starting impulse, and marks the pairs worth solving. SolveVelocities is then run several times
 * over those slots, each pass correcting the accumulated impulses, before StoreSolverBodies copies
 * the velocities back and StoreWarmStarts keeps the impulses for the next step. Slots are indices
 * into the body list, so the list must not change between loading and storing. Throughout, an
 * impulse is added to B and subtracted from A, and a negative normal speed means approach.
 */
using System.Numerics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Last step's impulses of a pair, three per point (normal, two tangents) in an array of <see cref="MaxPoints"/> points.</summary>
    private readonly record struct WarmStart(int Count, float[] Impulses);

    /// <summary>
    /// Sleeping and kinematic bodies fail this, so contacts treat them as immovable.
    /// </summary>
    private static bool Moves(Rigidbody? rb) => rb is { Dynamic: true, Sleeping: false };

    private static Vector3 InvMassOf(Rigidbody? rb) => Moves(rb) ? rb!.InvMass : Vector3.Zero;

    /// <summary>
    /// A body as the velocity solver sees it. The bodies are copied into one array before the
    /// contacts are solved and their velocities written back after, so the iterations walk
    /// contiguous memory rather than the bodies' objects. The slot after the bodies stands for
    /// static colliders: no velocity, never moved.
    /// </summary>
    private struct SolverBody
    {
        public Vector3 V;
        public Vector3 W;
        public Vector3 InvMass;
        public Matrix4x4 InvInertia;
        public bool Moves;

        // Moves and may turn: a body whose rotation is frozen skips the inertia products, which are all zero.
        public bool Spins;
        /// <summary>
        /// False only in the static slot. Kinematic bodies have it set while Moves is false, so
        /// their velocity still drives contacts although no impulse changes it.
        /// </summary>
        public bool Present;
    }

    private SolverBody[] solverBodies = new SolverBody[16];

    private static Vector3 VelocityAt(in SolverBody body, Vector3 r) => body.Present ? body.V + Vector3.Cross(body.W, r) : Vector3.Zero;

    /// <summary>
    /// The rotational share of the inverse mass felt along n at lever r. With r one unit long and
    /// square to n, and an inverse inertia of 2 about their cross product, it gives 2.
    /// </summary>
    private static float AngularTerm(in SolverBody body, Vector3 r, Vector3 n)
    {
        if (!body.Spins)
        {
            return 0f;
        }

        Vector3 rn = Vector3.Cross(r, n);
        return Vector3.Dot(rn, Vector3.TransformNormal(rn, body.InvInertia));
    }

    /// <summary>
    /// Changes the slot's velocity at once, so the next point or pair solved already sees the
    /// result.
    /// </summary>
    private static void Apply(ref SolverBody body, Vector3 r, Vector3 impulse)
    {
        if (!body.Moves)
        {
            return;
        }

        body.V += body.InvMass * impulse;
        if (body.Spins)
        {
            body.W += Vector3.TransformNormal(Vector3.Cross(r, impulse), body.InvInertia);
        }
    }

    /// <summary>The solver slot of a manifold's body: its place among this step's bodies, or the static slot.</summary>
    private int SlotOf(Rigidbody? rb) => rb is not null && rb.MassStep == massStep ? rb.Island : bodies.Count;

    private void LoadSolverBodies()
    {
        int count = bodies.Count;
        // Room is needed for count + 1 slots, hence "<=": 16 bodies in an array of 16 grow it to
        // 32.
        if (solverBodies.Length <= count)
        {
            Array.Resize(ref solverBodies, Math.Max(count + 1, solverBodies.Length * 2));
        }

        for (int i = 0; i < count; i++)
        {
            Rigidbody rb = bodies[i];
            bool moves = Moves(rb);
            solverBodies[i] = new SolverBody
            {
                V = rb.V,
                W = rb.W,
                InvMass = moves ? rb.InvMass : Vector3.Zero,
                InvInertia = moves ? rb.InvInertia : default,
                Moves = moves,
                Spins = moves && rb.InvInertia != default,
                Present = true,
            };
        }

        // An earlier step with more bodies may have left a real body here, so the static slot is
        // cleared each time.
        solverBodies[count] = default;
    }

    /// <summary>The solved velocities back into the bodies that move.</summary>
    private void StoreSolverBodies()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            ref SolverBody body = ref solverBodies[i];
            if (body.Moves)
            {
                bodies[i].V = body.V;
                bodies[i].W = body.W;
            }
        }
    }

    /// <summary>
    /// Must follow island waking, since a body still asleep is loaded as immovable.
    /// </summary>
    private void PrepareContacts(float dt)
    {
        LoadSolverBodies();
        foreach (Manifold m in manifolds)
        {
            Rigidbody? a = m.A.Body, b = m.B.Body;
            m.SlotA = SlotOf(a);
            m.SlotB = SlotOf(b);
            ref SolverBody sa = ref solverBodies[m.SlotA];
            ref SolverBody sb = ref solverBodies[m.SlotB];
            // Set ahead of the skip below, so unsolved pairs have it too. It is A minus B, the
            // opposite sign of dv further down.
            m.RelativeVelocity = (a is null ? Vector3.Zero : sa.V) - (b is null ? Vector3.Zero : sb.V);
            m.Solve = sa.Moves || sb.Moves;
            if (!m.Solve)
            {
                continue;
            }

            PhysicMaterial ma = m.A.Collider.EffectiveMaterial, mb = m.B.Collider.EffectiveMaterial;
            m.Restitution = Math.Clamp(PhysicMaterial.Combine(ma.Bounciness, mb.Bounciness, ma.BounceCombine, mb.BounceCombine), 0f, 1f);
            float dynamicFriction = PhysicMaterial.Combine(ma.DynamicFriction, mb.DynamicFriction, ma.FrictionCombine, mb.FrictionCombine);
            float staticFriction = PhysicMaterial.Combine(ma.StaticFriction, mb.StaticFriction, ma.FrictionCombine, mb.FrictionCombine);

            // Impulses are matched to points by index alone, so they are reused only when the
            // point count is unchanged.
            bool reuse = warm.TryGetValue(m.Key, out WarmStart cached) && cached.Count == m.Count;
            Vector3 imA = sa.InvMass, imB = sb.InvMass;
            Vector3 comA = a?.WorldCom ?? Vector3.Zero, comB = b?.WorldCom ?? Vector3.Zero;
            float slidingSpeed = 0f;
            for (int i = 0; i < m.Count; i++)
            {
                ref PointState p = ref m.Points[i];
                p.RA = a is null ? Vector3.Zero : p.Point - comA;
                p.RB = b is null ? Vector3.Zero : p.Point - comB;
                Tangents(p.Normal, out p.T1, out p.T2);
                // Impulse needed per unit of speed change along the normal: two bodies of inverse
                // mass 1 with no angular share give 1 / (1 + 1) = 0.5.
                p.NormalMass = InverseOrZero(Vector3.Dot(p.Normal, imA * p.Normal) + Vector3.Dot(p.Normal, imB * p.Normal) + AngularTerm(sa, p.RA, p.Normal) + AngularTerm(sb, p.RB, p.Normal));
                p.T1Mass = InverseOrZero(Vector3.Dot(p.T1, imA * p.T1) + Vector3.Dot(p.T1, imB * p.T1) + AngularTerm(sa, p.RA, p.T1) + AngularTerm(sb, p.RB, p.T1));
                p.T2Mass = InverseOrZero(Vector3.Dot(p.T2, imA * p.T2) + Vector3.Dot(p.T2, imB * p.T2) + AngularTerm(sa, p.RA, p.T2) + AngularTerm(sb, p.RB, p.T2));

                Vector3 dv = VelocityAt(sb, p.RB) - VelocityAt(sa, p.RA);
                float vn = Vector3.Dot(dv, p.Normal);
                slidingSpeed = MathF.Max(slidingSpeed, (dv - p.Normal * vn).Length());

                // Bounce when the surfaces meet within this step; otherwise let a gap close, no further.
                bool meets = p.Separation + vn * dt <= 0f;
                if (vn < -BounceThreshold && m.Restitution > 0f && meets)
                {
                    // The target normal speed: approaching at -3 with restitution 0.5 asks for 1.5
                    // apart.
                    p.Bias = -m.Restitution * vn;
                }
                else
                {
                    // A gap of 0.01 with dt 0.02 gives -0.5, the fastest approach that just closes
                    // it. Overlap gives 0, which only stops further approach.
                    p.Bias = p.Separation > 0f ? -p.Separation / dt : 0f;
                }

                if (reuse)
                {
                    p.Pn = cached.Impulses[i * 3];
                    p.Pt1 = cached.Impulses[i * 3 + 1];
                    p.Pt2 = cached.Impulses[i * 3 + 2];
                    Vector3 impulse = p.Normal * p.Pn + p.T1 * p.Pt1 + p.T2 * p.Pt2;
                    Apply(ref sa, p.RA, -impulse);
                    Apply(ref sb, p.RB, impulse);
                }
                else
                {
                    p.Pn = p.Pt1 = p.Pt2 = 0f;
                }
            }

            // One coefficient for the whole pair and all passes, chosen by its fastest sliding
            // point.
            m.Friction = slidingSpeed < 0.1f ? staticFriction : dynamicFriction;
            m.Roll = Vector3.Zero;
        }
    }

    private void SolveVelocities()
    {
        SolverBody[] slots = solverBodies;
        foreach (Manifold m in manifolds)
        {
            if (!m.Solve)
            {
                continue;
            }

            ref SolverBody a = ref slots[m.SlotA];
            ref SolverBody b = ref slots[m.SlotB];
            for (int i = 0; i < m.Count; i++)
            {
                ref PointState p = ref m.Points[i];

                // Friction first, bounded by the current normal impulse.
                Vector3 dv = VelocityAt(b, p.RB) - VelocityAt(a, p.RA);
                // Uses the normal impulse of the previous pass or the warm start, so a new contact
                // gets no friction in its first pass.
                float limit = m.Friction * p.Pn;
                float old1 = p.Pt1, old2 = p.Pt2;
                float n1 = p.Pt1 - Vector3.Dot(dv, p.T1) * p.T1Mass;
                float n2 = p.Pt2 - Vector3.Dot(dv, p.T2) * p.T2Mass;
                float len = MathF.Sqrt(n1 * n1 + n2 * n2);
                // Both tangents are scaled together to keep the direction: (3, 4) with limit 2.5
                // becomes (1.5, 2).
                if (len > limit && len > 0f)
                {
                    n1 *= limit / len;
                    n2 *= limit / len;
                }

                p.Pt1 = n1;
                p.Pt2 = n2;
                Vector3 ft = p.T1 * (n1 - old1) + p.T2 * (n2 - old2);
                Apply(ref a, p.RA, -ft);
                Apply(ref b, p.RB, ft);

                // Friction has just changed the velocities, so the relative speed is measured
                // again.
                dv = VelocityAt(b, p.RB) - VelocityAt(a, p.RA);
                float vn = Vector3.Dot(dv, p.Normal);
                float oldN = p.Pn;
                // The running total is clamped, not the change, so a pass can take back earlier
                // push: total 2, excess speed 1 and mass 3 give 0, a change of -2.
                p.Pn = MathF.Max(0f, oldN - (vn - p.Bias) * p.NormalMass);
                Vector3 fn = p.Normal * (p.Pn - oldN);
                Apply(ref a, p.RA, -fn);
                Apply(ref b, p.RB, fn);
            }

            ResistRolling(m, ref a, ref b);
        }
    }

    /// <summary>
    /// Opposes the relative spin with an angular impulse capped by the pair's summed normal
    /// impulse, so it runs after the points are solved.
    /// </summary>
    private static void ResistRolling(Manifold m, ref SolverBody a, ref SolverBody b)
    {
        Vector3 wa = a.Moves ? a.W : Vector3.Zero, wb = b.Moves ? b.W : Vector3.Zero;
        Vector3 dw = wb - wa;
        float spin = dw.Length();
        if (spin < 1e-6f)
        {
            return;
        }

        Vector3 axis = dw / spin;
        float k = (a.Moves ? Vector3.Dot(axis, Vector3.TransformNormal(axis, a.InvInertia)) : 0f) +
                  (b.Moves ? Vector3.Dot(axis, Vector3.TransformNormal(axis, b.InvInertia)) : 0f);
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
        // spin / k would stop the relative spin at once: spin 4 with k 2 needs 2.
        Vector3 next = old - axis * (spin / k);
        float len = next.Length();
        if (len > limit)
        {
            next *= len > 0f ? limit / len : 0f;
        }

        m.Roll = next;
        Vector3 delta = next - old;
        if (a.Moves)
        {
            a.W -= Vector3.TransformNormal(delta, a.InvInertia);
        }

        if (b.Moves)
        {
            b.W += Vector3.TransformNormal(delta, b.InvInertia);
        }
    }

    private void StoreWarmStarts()
    {
        // A pair keeps its array from step to step; the arrays of pairs that ended go back to the pool.
        warmNext.Clear();
        foreach (Manifold m in manifolds)
        {
            // Unsolved pairs leave their entry in warm, so it is pooled below and they later
            // restart from zero.
            if (!m.Solve)
            {
                continue;
            }

            // Removing the entry leaves only ended or unsolved pairs in warm.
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

        // The pool owns these arrays now, so the map must drop them.
        warm.Clear();
        (warm, warmNext) = (warmNext, warm);
    }

    private float[] RentImpulses()
    {
        if (impulsePool.Count == 0)
        {
            // Sized for the largest pair, so an array fits any pair that later rents it.
            return new float[MaxPoints * 3];
        }

        // May hold old values; the caller overwrites the entries its count covers.
        float[] impulses = impulsePool[^1];
        impulsePool.RemoveAt(impulsePool.Count - 1);
        return impulses;
    }

    /// <summary>
    /// Where nothing can move, a zero mass yields no impulse instead of an infinite one.
    /// </summary>
    private static float InverseOrZero(float k) => k > 1e-12f ? 1f / k : 0f;

    private static void Tangents(Vector3 n, out Vector3 t1, out Vector3 t2)
    {
        // A unit normal has some component of at least 0.577, so the chosen branch never
        // normalises a zero vector. (0, 1, 0) gives t1 (0, 0, -1) and t2 (-1, 0, 0). Equal normals
        // give equal tangents, which keeps stored friction impulses meaningful.
        t1 = MathF.Abs(n.X) >= 0.57735f ? Vector3.Normalize(new Vector3(n.Y, -n.X, 0f)) : Vector3.Normalize(new Vector3(0f, n.Z, -n.Y));
        t2 = Vector3.Cross(n, t1);
    }
}
