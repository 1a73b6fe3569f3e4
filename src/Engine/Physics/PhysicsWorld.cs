using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>
/// The 3D world: at each fixed step it integrates the rigid bodies, finds contacts, resolves
/// them with sequential impulses (restitution, Coulomb friction, warm starting, linear position
/// correction), lets resting groups of bodies sleep, writes the poses back and then sends the
/// contact and trigger calls. Every list is walked in creation order, so the same scene and the
/// same inputs give the same results.
/// </summary>
public sealed class PhysicsWorld : EngineSystem
{
    internal const float ContactMargin = 0.02f;
    internal const float TouchDistance = 0.01f;
    private const float Slop = 0.005f;
    private const float BounceThreshold = 1f;
    private const float PositionBeta = 0.4f;
    private const float MaxCorrection = 0.2f;
    private const float TimeToSleep = 0.5f;
    private const float AngularSleepThreshold = 0.02f;

    // Lever arm of rolling resistance: without it a ball on a flat floor rolls for ever.
    private const float RollingLever = 0.005f;

    // Contact points kept per pair; further points of a deep overlap are dropped.
    private const int MaxPoints = 16;

    private readonly HashSet<long> ignored = new();
    private readonly List<Entry> entries = new();
    private readonly List<Entry> entryPool = new();
    private readonly List<Entry> sorted = new();
    private readonly List<Shape> shapes = new();
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Manifold> manifolds = new();
    private readonly List<Manifold> pool = new();
    private readonly List<ContactData> scratch = new();
    private Dictionary<long, WarmStart> warm = new();
    private Dictionary<long, WarmStart> warmNext = new();
    private readonly List<float[]> impulsePool = new();
    private readonly List<int> parent = new();
    private List<PairRecord> touching = new();
    private List<PairRecord> touchingNext = new();
    private readonly List<PairRecord> recordPool = new();
    private List<TriggerRecord> triggers = new();
    private List<TriggerRecord> triggersNext = new();

    // What the calls hand out is reused: one object per phase (enter, stay, exit) and side.
    private readonly Collision[] deliveries = { new(), new(), new(), new(), new(), new() };
    private readonly List<ICollisionHandler> collisionHandlers = new();
    private readonly List<ITriggerHandler> triggerHandlers = new();
    private Vector3 gravity = new(0f, -9.81f, 0f);

    public override int Order => 100;

    public static PhysicsWorld Current => EngineRuntime.Current.GetSystem<PhysicsWorld>();

    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            gravity = value;
            foreach (Rigidbody rb in EngineRuntime.Current.Tracked<Rigidbody>())
            {
                rb.WakeUp();
            }
        }
    }

    public int VelocityIterations { get; set; } = 10;

    public int PositionIterations { get; set; } = 4;

    /// <summary>Steps run so far; tests use it to line up with physics time.</summary>
    public long StepCount { get; private set; }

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
    }

    /// <summary>Last step's impulses of a pair, three per point (normal, two tangents) in an array of <see cref="MaxPoints"/> points.</summary>
    private readonly record struct WarmStart(int Count, float[] Impulses);

    /// <summary>A touching pair as the calls see it; pooled, so its arrays are filled again each step.</summary>
    private sealed class PairRecord
    {
        public long Key;
        public Collider A = null!;
        public Collider B = null!;
        public Rigidbody? BodyA;
        public Rigidbody? BodyB;
        public Vector3 RelativeVelocity;
        public int Count;
        public readonly ContactData[] Points = new ContactData[MaxPoints];
        public readonly Vector3[] Normals = new Vector3[MaxPoints];
    }

    private readonly record struct TriggerRecord(long Key, Collider A, Collider B, Rigidbody? BodyA, Rigidbody? BodyB);

    // Ignore pairs -------------------------------------------------------------------------

    internal static long PairKey(int idA, int idB) => idA < idB ? ((long)idA << 32) | (uint)idB : ((long)idB << 32) | (uint)idA;

    public void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        long key = PairKey(a.InstanceId, b.InstanceId);
        if (ignore)
        {
            ignored.Add(key);
        }
        else
        {
            ignored.Remove(key);
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => ignored.Contains(PairKey(a.InstanceId, b.InstanceId));

    // The step ------------------------------------------------------------------------------

    public override void OnPhysicsStep(float dt)
    {
        StepCount++;
        GatherColliders();
        GatherBodies(dt);
        IntegrateVelocities(dt);
        FindContacts();
        WakeTouchedIslands();
        PrepareContacts(dt);
        for (int i = 0; i < VelocityIterations; i++)
        {
            SolveVelocities();
        }

        StoreWarmStarts();
        IntegratePoses(dt);
        UpdateSleep(dt);
        WritePoses();
        SendContactCalls();
        SendTriggerCalls();
    }

    private void GatherColliders()
    {
        entries.Clear();
        shapes.Clear();
        IReadOnlyList<Collider> colliders = EngineRuntime.Current.Tracked<Collider>();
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
        IReadOnlyList<Rigidbody> all = EngineRuntime.Current.Tracked<Rigidbody>();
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
            ComputeMass(rb, out rb.WorldCom, out float invMass, out rb.InvInertia);
            rb.InvMass = rb.Dynamic ? rb.ApplyLinearLocks(new Vector3(invMass)) : Vector3.Zero;
            if (!rb.Dynamic)
            {
                rb.InvInertia = default;
            }
        }
    }

    private void IntegrateVelocities(float dt)
    {
        foreach (Rigidbody rb in bodies)
        {
            if (!rb.Dynamic || rb.Sleeping)
            {
                continue;
            }

            Vector3 v = rb.V + (rb.ForceAccumulator + (rb.UseGravity ? gravity : Vector3.Zero)) * dt;
            Vector3 w = rb.W + rb.TorqueAccumulator * dt;
            v *= 1f / (1f + dt * MathF.Max(0f, rb.Drag));
            w *= 1f / (1f + dt * MathF.Max(0f, rb.AngularDrag));
            float maxW = rb.MaxAngularVelocity;
            if (w.LengthSquared() > maxW * maxW)
            {
                w = Vector3.Normalize(w) * maxW;
            }

            rb.V = rb.ApplyLinearLocks(v);
            rb.W = rb.ApplyAngularLocks(w);
            rb.ForceAccumulator = Vector3.Zero;
            rb.TorqueAccumulator = Vector3.Zero;
        }
    }

    private void FindContacts()
    {
        foreach (Manifold m in manifolds)
        {
            pool.Add(m);
        }

        manifolds.Clear();
        triggersNext.Clear();

        // Sweep along x: only pairs whose x ranges meet are tested.
        sorted.Clear();
        sorted.AddRange(entries);
        sorted.Sort(static (a, b) =>
        {
            int c = a.Aabb.Min.X.CompareTo(b.Aabb.Min.X);
            return c != 0 ? c : a.Id.CompareTo(b.Id);
        });

        for (int i = 0; i < sorted.Count; i++)
        {
            Entry a = sorted[i];
            float maxX = a.Aabb.Max.X + ContactMargin;
            for (int j = i + 1; j < sorted.Count; j++)
            {
                Entry b = sorted[j];
                if (b.Aabb.Min.X > maxX)
                {
                    break;
                }

                if (a.Id < b.Id)
                {
                    TestPair(a, b);
                }
                else
                {
                    TestPair(b, a);
                }
            }
        }

        manifolds.Sort(static (x, y) => x.Key.CompareTo(y.Key));
        triggersNext.Sort(static (x, y) => x.Key.CompareTo(y.Key));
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
                triggersNext.Add(new TriggerRecord(key, a.Collider, b.Collider, a.Body, b.Body));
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

        Span<bool> awake = bodies.Count <= 256 ? stackalloc bool[bodies.Count] : new bool[bodies.Count];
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

    private void IntegratePoses(float dt)
    {
        // Each body's centre of mass moves by its velocity; the contacts then push overlapping
        // pairs apart along their normals (position only, so no energy is added).
        Span<Vector3> moved = bodies.Count <= 256 ? stackalloc Vector3[bodies.Count] : new Vector3[bodies.Count];
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            moved[i] = Moves(rb) ? rb.V * dt : Vector3.Zero;
        }

        for (int iteration = 0; iteration < PositionIterations; iteration++)
        {
            foreach (Manifold m in manifolds)
            {
                if (!m.Solve)
                {
                    continue;
                }

                Rigidbody? a = m.A.Body, b = m.B.Body;
                Vector3 imA = InvMassOf(a), imB = InvMassOf(b);
                for (int i = 0; i < m.Count; i++)
                {
                    ref PointState p = ref m.Points[i];
                    Vector3 da = a is null ? Vector3.Zero : moved[a.Island];
                    Vector3 db = b is null ? Vector3.Zero : moved[b.Island];
                    float separation = p.Separation + Vector3.Dot(db - da, p.Normal);
                    float error = separation + Slop;
                    if (error >= 0f)
                    {
                        continue;
                    }

                    float k = Vector3.Dot(p.Normal, imA * p.Normal) + Vector3.Dot(p.Normal, imB * p.Normal);
                    if (k <= 0f)
                    {
                        continue;
                    }

                    float lambda = MathF.Min(-error * PositionBeta, MaxCorrection) / k;
                    if (a is not null)
                    {
                        moved[a.Island] -= imA * p.Normal * lambda;
                    }

                    if (b is not null)
                    {
                        moved[b.Island] += imB * p.Normal * lambda;
                    }
                }
            }
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            if (!Moves(rb))
            {
                continue;
            }

            Transform t = rb.Transform;
            Vector3 position = t.Position;
            Quaternion rotation = t.Rotation;
            Vector3 offset = position - rb.WorldCom;
            Quaternion turned = rotation;
            if (rb.W != Vector3.Zero)
            {
                Quaternion spin = new Quaternion(rb.W * (dt * 0.5f), 0f) * rotation;
                turned = Quaternion.Normalize(new Quaternion(rotation.X + spin.X, rotation.Y + spin.Y, rotation.Z + spin.Z, rotation.W + spin.W));
                offset = Vector3.Transform(offset, turned * Quaternion.Conjugate(rotation));
            }

            Vector3 com = rb.WorldCom + moved[i];
            rb.NewPosition = rb.KeepLockedAxes(com + offset, position);
            rb.NewRotation = turned;
            rb.Integrated = true;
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
        Span<float> least = bodies.Count <= 256 ? stackalloc float[bodies.Count] : new float[bodies.Count];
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

    private void WritePoses()
    {
        foreach (Rigidbody rb in bodies)
        {
            Transform t = rb.Transform;
            if (rb.Integrated)
            {
                t.Position = rb.NewPosition;
                t.Rotation = rb.NewRotation;
                rb.Integrated = false;
            }

            rb.LastPosition = t.Position;
            rb.LastRotation = t.Rotation;
            rb.HasLastPose = true;
        }
    }

    // Calls -------------------------------------------------------------------------------

    private void SendContactCalls()
    {
        touchingNext.Clear();
        foreach (Manifold m in manifolds)
        {
            if (m.MinSeparation > TouchDistance)
            {
                continue;
            }

            PairRecord r = RentRecord();
            r.Key = m.Key;
            r.A = m.A.Collider;
            r.B = m.B.Collider;
            r.BodyA = m.A.Body;
            r.BodyB = m.B.Body;
            r.RelativeVelocity = m.RelativeVelocity;
            r.Count = m.Count;
            for (int i = 0; i < m.Count; i++)
            {
                r.Points[i] = new ContactData(m.Points[i].Point, m.Points[i].Separation);
                r.Normals[i] = m.Points[i].Normal;
            }

            touchingNext.Add(r);
        }

        List<PairRecord> previous = touching;
        touching = touchingNext;
        touchingNext = previous;
        int p = 0, n = 0;
        while (p < previous.Count || n < touching.Count)
        {
            long pk = p < previous.Count ? previous[p].Key : long.MaxValue;
            long nk = n < touching.Count ? touching[n].Key : long.MaxValue;
            if (nk < pk)
            {
                Deliver(touching[n++], 0);
            }
            else if (pk < nk)
            {
                PairRecord gone = previous[p++];
                gone.BodyA?.WakeUpIfResting();
                gone.BodyB?.WakeUpIfResting();
                Deliver(gone, 2);
            }
            else
            {
                p++;
                Deliver(touching[n++], 1);
            }
        }

        // Last step's records have had their calls.
        recordPool.AddRange(previous);
        previous.Clear();
    }

    private PairRecord RentRecord()
    {
        if (recordPool.Count == 0)
        {
            return new PairRecord();
        }

        PairRecord r = recordPool[^1];
        recordPool.RemoveAt(recordPool.Count - 1);
        return r;
    }

    private void Deliver(PairRecord r, int phase)
    {
        var toA = new CollisionCall(r, deliveries[phase * 2], r.A, r.B, r.BodyB, flip: true, phase);
        HandlerCalls.ForEach(r.A, r.BodyA, collisionHandlers, ref toA);
        var toB = new CollisionCall(r, deliveries[phase * 2 + 1], r.B, r.A, r.BodyA, flip: false, phase);
        HandlerCalls.ForEach(r.B, r.BodyB, collisionHandlers, ref toB);
    }

    /// <summary>A contact call to one side; the collision is filled at the first handler, so a side without one costs nothing.</summary>
    private struct CollisionCall(PairRecord r, Collision collision, Collider self, Collider other, Rigidbody? otherBody, bool flip, int phase)
        : IHandlerCall<ICollisionHandler>
    {
        private bool filled;

        public void Call(ICollisionHandler handler)
        {
            if (!filled)
            {
                collision.Reset(other, otherBody, flip ? r.RelativeVelocity : -r.RelativeVelocity);
                for (int i = 0; i < r.Count; i++)
                {
                    collision.AddContact(new ContactPoint(r.Points[i].Point, flip ? -r.Normals[i] : r.Normals[i], self, other, r.Points[i].Separation));
                }

                filled = true;
            }

            switch (phase)
            {
                case 0:
                    handler.OnCollisionEnter(collision);
                    break;
                case 1:
                    handler.OnCollisionStay(collision);
                    break;
                default:
                    handler.OnCollisionExit(collision);
                    break;
            }
        }
    }

    private void SendTriggerCalls()
    {
        List<TriggerRecord> previous = triggers;
        triggers = triggersNext;
        triggersNext = previous;
        int p = 0, n = 0;
        while (p < previous.Count || n < triggers.Count)
        {
            long pk = p < previous.Count ? previous[p].Key : long.MaxValue;
            long nk = n < triggers.Count ? triggers[n].Key : long.MaxValue;
            TriggerRecord r;
            int phase;
            if (nk < pk)
            {
                r = triggers[n++];
                phase = 0;
            }
            else if (pk < nk)
            {
                r = previous[p++];
                phase = 2;
            }
            else
            {
                p++;
                r = triggers[n++];
                phase = 1;
            }

            var toA = new TriggerCall(r.B, phase);
            HandlerCalls.ForEach(r.A, r.BodyA, triggerHandlers, ref toA);
            var toB = new TriggerCall(r.A, phase);
            HandlerCalls.ForEach(r.B, r.BodyB, triggerHandlers, ref toB);
        }
    }

    private readonly struct TriggerCall(Collider other, int phase) : IHandlerCall<ITriggerHandler>
    {
        public void Call(ITriggerHandler handler)
        {
            switch (phase)
            {
                case 0:
                    handler.OnTriggerEnter(other);
                    break;
                case 1:
                    handler.OnTriggerStay(other);
                    break;
                default:
                    handler.OnTriggerExit(other);
                    break;
            }
        }
    }

    // Mass ------------------------------------------------------------------------------------

    internal static Vector3 ComputeCenterOfMass(Rigidbody rb)
    {
        ComputeMass(rb, out Vector3 com, out _, out _);
        return com;
    }

    internal static Matrix4x4 InverseInertiaOf(Rigidbody rb)
    {
        ComputeMass(rb, out _, out _, out Matrix4x4 inverse);
        return inverse;
    }

    private static readonly List<Shape> MassShapes = new();

    /// <summary>Centre of mass and world inverse inertia from the body's solid colliders, the mass split by volume.</summary>
    private static void ComputeMass(Rigidbody rb, out Vector3 com, out float invMass, out Matrix4x4 invInertia)
    {
        float mass = rb.Mass > 0f ? rb.Mass : 1f;
        invMass = 1f / mass;
        MassShapes.Clear();
        IReadOnlyList<Collider> colliders = EngineRuntime.Current.Tracked<Collider>();
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (!c.IsTrigger && c.Participates && ReferenceEquals(c.AttachedRigidbody, rb))
            {
                c.AddShapes(MassShapes);
            }
        }

        if (MassShapes.Count == 0)
        {
            MassShapes.Add(Shape.Sphere(rb.Transform.Position, 0.5f));
        }

        float volume = 0f;
        com = Vector3.Zero;
        foreach (Shape s in MassShapes)
        {
            float v = MathF.Max(s.Volume, 1e-9f);
            volume += v;
            com += s.Center * v;
        }

        com /= volume;
        Matrix4x4 inertia = default;
        foreach (Shape s in MassShapes)
        {
            float m = mass * MathF.Max(s.Volume, 1e-9f) / volume;
            Matrix4x4 own;
            switch (s.Kind)
            {
                case ShapeKind.Box:
                {
                    Vector3 size = s.Half * 2f;
                    var d = new Matrix4x4(
                        m / 12f * (size.Y * size.Y + size.Z * size.Z), 0, 0, 0,
                        0, m / 12f * (size.X * size.X + size.Z * size.Z), 0, 0,
                        0, 0, m / 12f * (size.X * size.X + size.Y * size.Y), 0,
                        0, 0, 0, 0);
                    Matrix4x4 r = Matrix4x4.CreateFromQuaternion(s.Rotation);
                    own = Matrix4x4.Transpose(r) * d * r;
                    break;
                }

                default:
                {
                    float half = s.Kind == ShapeKind.Capsule ? Vector3.Distance(s.A, s.B) / 2f : 0f;
                    float i = 0.4f * m * (s.Radius * s.Radius + half * half);
                    own = new Matrix4x4(i, 0, 0, 0, 0, i, 0, 0, 0, 0, i, 0, 0, 0, 0, 0);
                    break;
                }
            }

            Vector3 o = s.Center - com;
            float oo = o.LengthSquared();
            inertia += own + new Matrix4x4(
                m * (oo - o.X * o.X), -m * o.X * o.Y, -m * o.X * o.Z, 0,
                -m * o.Y * o.X, m * (oo - o.Y * o.Y), -m * o.Y * o.Z, 0,
                -m * o.Z * o.X, -m * o.Z * o.Y, m * (oo - o.Z * o.Z), 0,
                0, 0, 0, 0);
        }

        inertia.M44 = 1f;
        if (!Matrix4x4.Invert(inertia, out invInertia))
        {
            invInertia = Matrix4x4.Identity;
        }

        invInertia.M44 = 0f;
        RigidbodyConstraints locks = rb.Constraints;
        if ((locks & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            invInertia.M11 = invInertia.M12 = invInertia.M13 = invInertia.M21 = invInertia.M31 = 0f;
        }

        if ((locks & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            invInertia.M21 = invInertia.M22 = invInertia.M23 = invInertia.M12 = invInertia.M32 = 0f;
        }

        if ((locks & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            invInertia.M31 = invInertia.M32 = invInertia.M33 = invInertia.M13 = invInertia.M23 = 0f;
        }
    }

    private static float InverseOrZero(float k) => k > 1e-12f ? 1f / k : 0f;

    private static void Tangents(Vector3 n, out Vector3 t1, out Vector3 t2)
    {
        t1 = MathF.Abs(n.X) >= 0.57735f ? Vector3.Normalize(new Vector3(n.Y, -n.X, 0f)) : Vector3.Normalize(new Vector3(0f, n.Z, -n.Y));
        t2 = Vector3.Cross(n, t1);
    }
}
