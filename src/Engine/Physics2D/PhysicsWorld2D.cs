using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Physics2D;

/// <summary>
/// The 2D world: each fixed step integrates the bodies, finds contacts, solves contacts and
/// hinges with sequential impulses, corrects overlaps, writes the poses and sends the contact and
/// trigger calls, in collider creation order. Triggers fire for any pair with a trigger, so
/// colliders moved by tweens or by their transforms are seen where they are at the step.
/// </summary>
public sealed class PhysicsWorld2D : EngineSystem
{
    private const float Margin = 0.02f;
    private const float TouchDistance = 0.01f;
    private const float Slop = 0.005f;
    private const float BounceThreshold = 1f;
    private const float PositionBeta = 0.4f;
    private const float JointBeta = 0.2f;

    private readonly HashSet<long> ignored = new();
    private readonly List<Entry> entries = new();
    private readonly List<Entry> entryPool = new();
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Shape2D> massShapes = new();
    private readonly List<Pair> pairs = new();
    private readonly List<Pair> pairPool = new();
    private readonly List<Contact2D> scratch = new();
    private Dictionary<long, WarmStart> warm = new();
    private Dictionary<long, WarmStart> warmNext = new();
    private readonly List<float[]> impulsePool = new();
    private List<Record> touching = new();
    private List<Record> touchingNext = new();
    private readonly List<Record> recordPool = new();
    private List<TriggerRecord> triggers = new();
    private List<TriggerRecord> triggersNext = new();

    // What the calls hand out is reused: one object per phase (enter, stay, exit) and side.
    private readonly Collision2D[] deliveries = { new(), new(), new(), new(), new(), new() };
    private readonly List<ICollisionHandler2D> collisionHandlers = new();
    private readonly List<ITriggerHandler2D> triggerHandlers = new();

    public override int Order => 101;

    public static PhysicsWorld2D Current => EngineRuntime.Current.GetSystem<PhysicsWorld2D>();

    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    public int VelocityIterations { get; set; } = 8;

    public int PositionIterations { get; set; } = 3;

    private sealed class Entry
    {
        public Collider2D Collider = null!;
        public Rigidbody2D? Body;
        public Shape2D Shape = null!;
        public int Id;
        public bool Trigger;
    }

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

    /// <summary>Last step's impulses of a pair, two per point (normal, tangent); the array may be longer.</summary>
    private readonly record struct WarmStart(int Count, float[] Impulses);

    /// <summary>A touching pair as the calls see it; pooled, its point array grows and is kept.</summary>
    private sealed class Record
    {
        public long Key;
        public Collider2D A = null!;
        public Collider2D B = null!;
        public Rigidbody2D? BodyA;
        public Rigidbody2D? BodyB;
        public Vector2 RelativeVelocity;
        public Contact2D[] Points = Array.Empty<Contact2D>();
        public int Count;
    }

    private readonly record struct TriggerRecord(long Key, Collider2D A, Collider2D B, Rigidbody2D? BodyA, Rigidbody2D? BodyB);

    public void IgnoreCollision(Collider2D a, Collider2D b, bool ignore)
    {
        long key = PhysicsWorld.PairKey(a.InstanceId, b.InstanceId);
        if (ignore)
        {
            ignored.Add(key);
        }
        else
        {
            ignored.Remove(key);
        }
    }

    public bool GetIgnoreCollision(Collider2D a, Collider2D b) => ignored.Contains(PhysicsWorld.PairKey(a.InstanceId, b.InstanceId));

    internal static float AngleOf(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W);

    public override void OnPhysicsStep(float dt)
    {
        GatherBodies(dt);
        GatherColliders();
        ComputeMasses();
        Integrate(dt);
        FindContacts();
        Prepare(dt);
        IReadOnlyList<HingeJoint2D> joints = EngineRuntime.Current.Tracked<HingeJoint2D>();
        PrepareJoints(joints);
        for (int i = 0; i < VelocityIterations; i++)
        {
            SolveJoints(joints, dt);
            SolveContacts();
        }

        StoreWarm();
        Move(dt);
        ProjectJoints(joints);
        SendContactCalls();
        SendTriggerCalls();
    }

    private void GatherBodies(float dt)
    {
        bodies.Clear();
        IReadOnlyList<Rigidbody2D> all = EngineRuntime.Current.Tracked<Rigidbody2D>();
        for (int i = 0; i < all.Count; i++)
        {
            Rigidbody2D rb = all[i];
            if (!rb.IsActiveAndEnabled || !rb.Simulated)
            {
                continue;
            }

            Transform t = rb.Transform;
            if (rb.PendingPosition is Vector2 p)
            {
                rb.Position = p;
                rb.PendingPosition = null;
            }

            if (rb.PendingRotation is float r)
            {
                rb.Rotation = r;
                rb.PendingRotation = null;
            }

            Vector2 position = new(t.Position.X, t.Position.Y);
            float angle = AngleOf(t.Rotation);
            rb.Angle = angle;
            rb.Moves = rb.BodyType == RigidbodyType2D.Dynamic;
            bool teleported = rb.HasLastPose && (position != rb.LastPosition || angle != rb.LastAngle);
            rb.ContactVelocity = rb.BodyType == RigidbodyType2D.Kinematic && teleported ? (position - rb.LastPosition) / dt : rb.V;
            if (rb.BodyType == RigidbodyType2D.Static)
            {
                rb.V = Vector2.Zero;
                rb.W = 0f;
                rb.ContactVelocity = Vector2.Zero;
            }

            if (rb.FreezeRotation)
            {
                rb.W = 0f;
            }

            rb.Index = bodies.Count;
            bodies.Add(rb);
        }
    }

    private void GatherColliders()
    {
        entries.Clear();
        IReadOnlyList<Collider2D> colliders = EngineRuntime.Current.Tracked<Collider2D>();
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider2D c = colliders[i];
            if (!c.Participates)
            {
                continue;
            }

            Rigidbody2D? rb = c.AttachedRigidbody;
            if (rb is not null && (!rb.Simulated || !rb.IsActiveAndEnabled))
            {
                continue;
            }

            Shape2D? s = c.StepShape();
            if (s is not null)
            {
                if (entries.Count == entryPool.Count)
                {
                    entryPool.Add(new Entry());
                }

                Entry e = entryPool[entries.Count];
                e.Collider = c;
                e.Body = rb;
                e.Shape = s;
                e.Id = c.InstanceId;
                e.Trigger = c.IsTrigger;
                entries.Add(e);
            }
        }
    }

    private void ComputeMasses()
    {
        foreach (Rigidbody2D rb in bodies)
        {
            massShapes.Clear();
            foreach (Entry e in entries)
            {
                if (ReferenceEquals(e.Body, rb) && !e.Trigger)
                {
                    massShapes.Add(e.Shape);
                }
            }

            MassOf(rb, massShapes, out rb.Com, out float invInertia);
            rb.InvMass = rb.Moves ? 1f / rb.SafeMass : 0f;
            rb.InvInertia = rb.Moves && !rb.FreezeRotation ? invInertia : 0f;
        }
    }

    internal static Vector2 AutoCenterOfMass(Rigidbody2D rb)
    {
        var shapes = new List<Shape2D>();
        foreach (Collider2D c in EngineRuntime.Current.Tracked<Collider2D>())
        {
            if (c.Participates && !c.IsTrigger && ReferenceEquals(c.AttachedRigidbody, rb) && c.BuildShape() is { } s)
            {
                shapes.Add(s);
            }
        }

        Vector2 world = shapes.Count == 0 ? rb.Position : Centroid(shapes);
        Vector3 local = rb.Transform.InverseTransformPoint(new Vector3(world, rb.Transform.Position.Z));
        return new Vector2(local.X, local.Y);
    }

    internal static float InverseInertiaOf(Rigidbody2D rb)
    {
        var shapes = new List<Shape2D>();
        foreach (Collider2D c in EngineRuntime.Current.Tracked<Collider2D>())
        {
            if (c.Participates && !c.IsTrigger && ReferenceEquals(c.AttachedRigidbody, rb) && c.BuildShape() is { } s)
            {
                shapes.Add(s);
            }
        }

        MassOf(rb, shapes, out _, out float inverse);
        return rb.FreezeRotation ? 0f : inverse;
    }

    private static Vector2 Centroid(List<Shape2D> shapes)
    {
        Vector2 sum = Vector2.Zero;
        float area = 0f;
        foreach (Shape2D s in shapes)
        {
            sum += s.Center * s.Area;
            area += s.Area;
        }

        return area > 0f ? sum / area : Vector2.Zero;
    }

    private static void MassOf(Rigidbody2D rb, List<Shape2D> shapes, out Vector2 com, out float invInertia)
    {
        float mass = rb.SafeMass;
        com = rb.HasCustomCenterOfMass ? rb.WorldCenterOfMass : shapes.Count == 0 ? rb.Position : Centroid(shapes);
        if (shapes.Count == 0)
        {
            invInertia = 1f / (0.5f * mass * 0.25f + mass * Vector2.DistanceSquared(com, rb.Position));
            return;
        }

        // Summed in double, then rounded once (as the totals always were).
        double sum = 0d;
        foreach (Shape2D s in shapes)
        {
            sum += s.Area;
        }

        float total = (float)sum;
        float inertia = 0f;
        foreach (Shape2D s in shapes)
        {
            float m = mass * s.Area / total;
            Vector2 size = s.Max - s.Min;
            float own = s.Kind == Shape2DKind.Circle ? 0.5f * m * s.Radius * s.Radius : m * size.LengthSquared() / 12f;
            inertia += own + m * Vector2.DistanceSquared(s.Center, com);
        }

        invInertia = inertia > 1e-9f ? 1f / inertia : 0f;
    }

    private void Integrate(float dt)
    {
        foreach (Rigidbody2D rb in bodies)
        {
            if (!rb.Moves)
            {
                continue;
            }

            rb.V += (Gravity * rb.GravityScale + rb.Force * rb.InvMass) * dt;
            rb.W += rb.Torque * rb.InvInertia * dt;
            rb.V *= 1f / (1f + dt * MathF.Max(0f, rb.Drag));
            rb.W *= 1f / (1f + dt * MathF.Max(0f, rb.AngularDrag));
            rb.Force = Vector2.Zero;
            rb.Torque = 0f;
            rb.ContactVelocity = rb.V;
        }
    }

    private void FindContacts()
    {
        pairPool.AddRange(pairs);
        pairs.Clear();
        triggersNext.Clear();
        for (int i = 0; i < entries.Count; i++)
        {
            for (int j = i + 1; j < entries.Count; j++)
            {
                Entry a = entries[i], b = entries[j];
                if (a.Id > b.Id)
                {
                    (a, b) = (b, a);
                }

                Test(a, b);
            }
        }

        pairs.Sort(static (x, y) => x.Key.CompareTo(y.Key));
        triggersNext.Sort(static (x, y) => x.Key.CompareTo(y.Key));
    }

    private void Test(Entry a, Entry b)
    {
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
                triggersNext.Add(new TriggerRecord(key, a.Collider, b.Collider, a.Body, b.Body));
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

    private void Prepare(float dt)
    {
        foreach (Pair pair in pairs)
        {
            Rigidbody2D? a = pair.A.Body, b = pair.B.Body;
            pair.RelativeVelocity = (a?.ContactVelocity ?? Vector2.Zero) - (b?.ContactVelocity ?? Vector2.Zero);
            pair.Solve = a is { Moves: true } || b is { Moves: true };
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

    private void StoreWarm()
    {
        // A pair keeps its array from step to step; the arrays of pairs that ended go back to the pool.
        warmNext.Clear();
        foreach (Pair pair in pairs)
        {
            if (!pair.Solve)
            {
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

    // Hinges ----------------------------------------------------------------------------------

    private static bool Usable(HingeJoint2D j, out Rigidbody2D a, out Rigidbody2D? b)
    {
        a = j.GetComponent<Rigidbody2D>()!;
        b = j.ConnectedBody is { } c && !c.IsDestroyed && c.IsActiveAndEnabled && c.Simulated ? c : null;
        return j.IsActiveAndEnabled && a is not null && a.IsActiveAndEnabled && a.Simulated;
    }

    private static Vector2 WorldPoint(Rigidbody2D rb, Vector2 local)
    {
        Vector3 w = rb.Transform.TransformPoint(new Vector3(local, 0f));
        return new Vector2(w.X, w.Y);
    }

    private static void PrepareJoints(IReadOnlyList<HingeJoint2D> joints)
    {
        for (int i = 0; i < joints.Count; i++)
        {
            HingeJoint2D j = joints[i];
            if (!Usable(j, out Rigidbody2D a, out Rigidbody2D? b))
            {
                continue;
            }

            if (!j.Configured)
            {
                Vector2 anchor = WorldPoint(a, j.Anchor);
                if (j.AutoConfigureConnectedAnchor)
                {
                    if (b is null)
                    {
                        j.ConnectedAnchor = anchor;
                    }
                    else
                    {
                        Vector3 local = b.Transform.InverseTransformPoint(new Vector3(anchor, 0f));
                        j.ConnectedAnchor = new Vector2(local.X, local.Y);
                    }
                }

                j.ReferenceAngle = a.Angle - (b?.Angle ?? 0f);
                j.Configured = true;
            }

            j.Impulse = Vector2.Zero;
            j.LimitImpulse = 0f;
            j.MotorImpulse = 0f;
            j.JointAngle = (a.Angle - (b?.Angle ?? 0f) - j.ReferenceAngle) * Mathematics.Rotation.Rad2Deg;
        }
    }

    private static void SolveJoints(IReadOnlyList<HingeJoint2D> joints, float dt)
    {
        for (int i = 0; i < joints.Count; i++)
        {
            HingeJoint2D j = joints[i];
            if (!j.Configured || !Usable(j, out Rigidbody2D a, out Rigidbody2D? b))
            {
                continue;
            }

            float iA = a.Moves ? a.InvInertia : 0f, iB = b is { Moves: true } ? b.InvInertia : 0f;
            float angularMass = iA + iB > 0f ? 1f / (iA + iB) : 0f;

            if (j.UseMotor && angularMass > 0f)
            {
                float relative = a.W - (b?.W ?? 0f);
                float old = j.MotorImpulse;
                float max = MathF.Abs(j.Motor.MaxMotorTorque) * dt;
                j.MotorImpulse = Math.Clamp(old - (relative - j.Motor.MotorSpeed * Mathematics.Rotation.Deg2Rad) * angularMass, -max, max);
                ApplyAngular(a, b, j.MotorImpulse - old);
            }

            if (j.UseLimits && angularMass > 0f)
            {
                float angle = j.JointAngle * Mathematics.Rotation.Deg2Rad;
                float min = j.Limits.Min * Mathematics.Rotation.Deg2Rad, max = j.Limits.Max * Mathematics.Rotation.Deg2Rad;
                float relative = a.W - (b?.W ?? 0f);
                if (angle <= min)
                {
                    float target = (min - angle) * JointBeta / dt;
                    float old = j.LimitImpulse;
                    j.LimitImpulse = MathF.Max(0f, old - (relative - target) * angularMass);
                    ApplyAngular(a, b, j.LimitImpulse - old);
                }
                else if (angle >= max)
                {
                    float target = (max - angle) * JointBeta / dt;
                    float old = j.LimitImpulse;
                    j.LimitImpulse = MathF.Min(0f, old - (relative - target) * angularMass);
                    ApplyAngular(a, b, j.LimitImpulse - old);
                }
            }

            // The point constraint: both anchors stay together.
            Vector2 pa = WorldPoint(a, j.Anchor);
            Vector2 pb = b is null ? j.ConnectedAnchor : WorldPoint(b, j.ConnectedAnchor);
            Vector2 ra = pa - a.Com, rb = b is null ? Vector2.Zero : pb - b.Com;
            float mA = a.Moves ? a.InvMass : 0f, mB = b is { Moves: true } ? b.InvMass : 0f;
            float k11 = mA + mB + iA * ra.Y * ra.Y + iB * rb.Y * rb.Y;
            float k12 = -iA * ra.X * ra.Y - iB * rb.X * rb.Y;
            float k22 = mA + mB + iA * ra.X * ra.X + iB * rb.X * rb.X;
            float det = k11 * k22 - k12 * k12;
            if (MathF.Abs(det) < 1e-12f)
            {
                continue;
            }

            Vector2 cdot = VelocityAt(b, rb) - VelocityAt(a, ra) + (pb - pa) * (-JointBeta / dt);
            var impulse = new Vector2(-(k22 * cdot.X - k12 * cdot.Y) / det, -(k11 * cdot.Y - k12 * cdot.X) / det);
            j.Impulse += impulse;
            Apply(a, ra, -impulse);
            Apply(b, rb, impulse);
        }
    }

    /// <summary>Puts drifted hinge anchors back together (positions only), shared by inverse mass.</summary>
    private static void ProjectJoints(IReadOnlyList<HingeJoint2D> joints)
    {
        for (int i = 0; i < joints.Count; i++)
        {
            HingeJoint2D j = joints[i];
            if (!j.Configured || !Usable(j, out Rigidbody2D a, out Rigidbody2D? b))
            {
                continue;
            }

            float mA = a.Moves ? a.InvMass : 0f, mB = b is { Moves: true } ? b.InvMass : 0f;
            if (mA + mB <= 0f)
            {
                continue;
            }

            Vector2 error = (b is null ? j.ConnectedAnchor : WorldPoint(b, j.ConnectedAnchor)) - WorldPoint(a, j.Anchor);
            a.Transform.Position += new Vector3(error * (mA / (mA + mB)), 0f);
            a.LastPosition = a.Position;
            if (b is not null)
            {
                b.Transform.Position -= new Vector3(error * (mB / (mA + mB)), 0f);
                b.LastPosition = b.Position;
            }
        }
    }

    private static void ApplyAngular(Rigidbody2D a, Rigidbody2D? b, float impulse)
    {
        if (a.Moves)
        {
            a.W += a.InvInertia * impulse;
        }

        if (b is { Moves: true })
        {
            b.W -= b.InvInertia * impulse;
        }
    }

    // Poses -----------------------------------------------------------------------------------

    private void Move(float dt)
    {
        Span<Vector2> moved = bodies.Count <= 256 ? stackalloc Vector2[bodies.Count] : new Vector2[bodies.Count];
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody2D rb = bodies[i];
            moved[i] = rb.BodyType == RigidbodyType2D.Static ? Vector2.Zero : rb.V * dt;
        }

        for (int iteration = 0; iteration < PositionIterations; iteration++)
        {
            foreach (Pair pair in pairs)
            {
                if (!pair.Solve)
                {
                    continue;
                }

                Rigidbody2D? a = pair.A.Body, b = pair.B.Body;
                float ma = a is { Moves: true } ? a.InvMass : 0f, mb = b is { Moves: true } ? b.InvMass : 0f;
                if (ma + mb <= 0f)
                {
                    continue;
                }

                for (int i = 0; i < pair.Count; i++)
                {
                    Point p = pair.Points[i];
                    Vector2 da = a is null ? Vector2.Zero : moved[a.Index], db = b is null ? Vector2.Zero : moved[b.Index];
                    float error = p.Separation + Vector2.Dot(db - da, p.N) + Slop;
                    if (error >= 0f)
                    {
                        continue;
                    }

                    float lambda = MathF.Min(-error * PositionBeta, 0.2f) / (ma + mb);
                    if (a is not null)
                    {
                        moved[a.Index] -= p.N * lambda * ma;
                    }

                    if (b is not null)
                    {
                        moved[b.Index] += p.N * lambda * mb;
                    }
                }
            }
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody2D rb = bodies[i];
            Transform t = rb.Transform;
            if (rb.BodyType != RigidbodyType2D.Static && (moved[i] != Vector2.Zero || rb.W != 0f))
            {
                Vector2 position = new(t.Position.X, t.Position.Y);
                Vector2 offset = position - rb.Com;
                float turn = rb.W * dt;
                if (turn != 0f)
                {
                    float cos = MathF.Cos(turn), sin = MathF.Sin(turn);
                    offset = new Vector2(offset.X * cos - offset.Y * sin, offset.X * sin + offset.Y * cos);
                    t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rb.Angle + turn);
                }

                Vector2 next = rb.Com + moved[i] + offset;
                t.Position = new Vector3(next, t.Position.Z);
            }

            rb.LastPosition = new Vector2(t.Position.X, t.Position.Y);
            rb.LastAngle = AngleOf(t.Rotation);
            rb.HasLastPose = true;
        }
    }

    // Calls -------------------------------------------------------------------------------------

    private void SendContactCalls()
    {
        touchingNext.Clear();
        foreach (Pair pair in pairs)
        {
            if (pair.MinSeparation > TouchDistance)
            {
                continue;
            }

            Record r = RentRecord();
            r.Key = pair.Key;
            r.A = pair.A.Collider;
            r.B = pair.B.Collider;
            r.BodyA = pair.A.Body;
            r.BodyB = pair.B.Body;
            r.RelativeVelocity = pair.RelativeVelocity;
            r.Count = pair.Count;
            if (r.Points.Length < pair.Count)
            {
                r.Points = new Contact2D[pair.Count];
            }

            for (int i = 0; i < pair.Count; i++)
            {
                Point p = pair.Points[i];
                r.Points[i] = new Contact2D(p.P, p.N, p.Separation);
            }

            touchingNext.Add(r);
        }

        (touching, touchingNext) = (touchingNext, touching);
        Diff(touchingNext, touching, static r => r.Key, this, static (world, r, phase) => world.DeliverCollision(r, phase));

        // Last step's records have had their calls.
        recordPool.AddRange(touchingNext);
        touchingNext.Clear();
    }

    private Record RentRecord()
    {
        if (recordPool.Count == 0)
        {
            return new Record();
        }

        Record r = recordPool[^1];
        recordPool.RemoveAt(recordPool.Count - 1);
        return r;
    }

    private void SendTriggerCalls()
    {
        (triggers, triggersNext) = (triggersNext, triggers);
        Diff(triggersNext, triggers, static r => r.Key, this, static (world, r, phase) => world.DeliverTrigger(r, phase));
    }

    /// <summary>Walks two key-sorted lists: new keys enter (0), kept keys stay (1), lost keys exit (2).</summary>
    private static void Diff<TRecord>(List<TRecord> previous, List<TRecord> now, Func<TRecord, long> keyOf, PhysicsWorld2D world, Action<PhysicsWorld2D, TRecord, int> deliver)
    {
        int p = 0, n = 0;
        while (p < previous.Count || n < now.Count)
        {
            long pk = p < previous.Count ? keyOf(previous[p]) : long.MaxValue;
            long nk = n < now.Count ? keyOf(now[n]) : long.MaxValue;
            if (nk < pk)
            {
                deliver(world, now[n++], 0);
            }
            else if (pk < nk)
            {
                deliver(world, previous[p++], 2);
            }
            else
            {
                p++;
                deliver(world, now[n++], 1);
            }
        }
    }

    private void DeliverCollision(Record r, int phase)
    {
        var toA = new CollisionCall(r, deliveries[phase * 2], r.A, r.B, r.BodyB, flip: true, phase);
        HandlerCalls.ForEach(r.A, r.BodyA, collisionHandlers, ref toA);
        var toB = new CollisionCall(r, deliveries[phase * 2 + 1], r.B, r.A, r.BodyA, flip: false, phase);
        HandlerCalls.ForEach(r.B, r.BodyB, collisionHandlers, ref toB);
    }

    private void DeliverTrigger(TriggerRecord r, int phase)
    {
        var toA = new TriggerCall(r.B, phase);
        HandlerCalls.ForEach(r.A, r.BodyA, triggerHandlers, ref toA);
        var toB = new TriggerCall(r.A, phase);
        HandlerCalls.ForEach(r.B, r.BodyB, triggerHandlers, ref toB);
    }

    /// <summary>A contact call to one side; the collision is filled at the first handler, so a side without one costs nothing.</summary>
    private struct CollisionCall(Record r, Collision2D collision, Collider2D self, Collider2D other, Rigidbody2D? otherBody, bool flip, int phase)
        : IHandlerCall<ICollisionHandler2D>
    {
        private bool filled;

        public void Call(ICollisionHandler2D handler)
        {
            if (!filled)
            {
                collision.Reset(other, self, otherBody, flip ? r.RelativeVelocity : -r.RelativeVelocity);
                for (int i = 0; i < r.Count; i++)
                {
                    Contact2D c = r.Points[i];
                    collision.AddContact(new ContactPoint2D(c.Point, flip ? -c.Normal : c.Normal, c.Separation, self, other));
                }

                filled = true;
            }

            switch (phase)
            {
                case 0:
                    handler.OnCollisionEnter2D(collision);
                    break;
                case 1:
                    handler.OnCollisionStay2D(collision);
                    break;
                default:
                    handler.OnCollisionExit2D(collision);
                    break;
            }
        }
    }

    private readonly struct TriggerCall(Collider2D other, int phase) : IHandlerCall<ITriggerHandler2D>
    {
        public void Call(ITriggerHandler2D handler)
        {
            switch (phase)
            {
                case 0:
                    handler.OnTriggerEnter2D(other);
                    break;
                case 1:
                    handler.OnTriggerStay2D(other);
                    break;
                default:
                    handler.OnTriggerExit2D(other);
                    break;
            }
        }
    }
}
