using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Physics2D;

/// <summary>
/// The 2D world: each fixed step integrates the bodies, finds contacts, solves contacts and
/// hinges with sequential impulses, corrects overlaps, writes the poses, puts still groups of bodies
/// to rest and sends the contact and
/// trigger calls, in collider creation order. Triggers fire for any pair with a trigger, so
/// colliders moved by tweens or by their transforms are seen where they are at the step.
/// </summary>
public sealed partial class PhysicsWorld2D : EngineSystem
{
    private const float Margin = 0.02f;
    private const float TouchDistance = 0.01f;
    private const float Slop = 0.005f;
    private const float BounceThreshold = 1f;
    private const float PositionBeta = 0.4f;
    private const float JointBeta = 0.2f;

    private readonly IgnoredPairs ignored = new();
    private readonly List<Entry> entries = new();
    private readonly List<Entry> entryPool = new();
    private readonly List<Entry> sweep = new();
    private readonly List<Entry> silent = new();
    private readonly List<Entry> still = new();
    private readonly List<Entry> listeners = new();
    private readonly List<Rigidbody2D> bodies = new();
    // The solid shapes of each gathered body, by its place among them; the lists are kept.
    private readonly List<List<Shape2D>> massShapes = new();
    private readonly List<Pair> pairs = new();
    private readonly List<Pair> pairPool = new();
    private readonly List<Contact2D> scratch = new();
    private Dictionary<long, WarmStart> warm = new(PairKeyComparer.Instance);
    private Dictionary<long, WarmStart> warmNext = new(PairKeyComparer.Instance);
    private float[] impulses = Array.Empty<float>();
    private float[] impulsesNext = Array.Empty<float>();
    private readonly ContactDiff<Record> touching = new();
    private readonly ContactDiff<TriggerRecord> triggers = new();

    // What the calls hand out is reused: one object per phase (enter, stay, exit) and side.
    private readonly Collision2D[] deliveries = { new(), new(), new(), new(), new(), new() };

    // The handlers of both sides of a call, and of calls made from inside a handler: room for many from the start.
    private readonly List<ICollisionHandler2D> collisionHandlers = new(16);
    private readonly List<ITriggerHandler2D> triggerHandlers = new(16);

    public override int Order => 101;

    public static PhysicsWorld2D Current => EngineRuntime.Current.GetSystem<PhysicsWorld2D>();

    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    public int VelocityIterations { get; set; } = 8;

    public int PositionIterations { get; set; } = 3;

    public void IgnoreCollision(Collider2D a, Collider2D b, bool ignore)
    {
        if (ignore)
        {
            a.IgnoredIn = ignored;
            b.IgnoredIn = ignored;
        }

        ignored.Set(a, b, ignore);
    }

    public bool GetIgnoreCollision(Collider2D a, Collider2D b) => ignored.Contains(a.InstanceId, b.InstanceId);

    /// <summary>How many pairs are ignored now.</summary>
    internal int IgnoredPairCount => ignored.Count;

    /// <summary>How many pairs whose x extents meet the last step looked at more closely.</summary>
    internal int PairsTested { get; private set; }

    internal static float AngleOf(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W);

    /// <summary>One fixed step, stage by stage; each stage is in the partial file named for it.</summary>
    public override void OnPhysicsStep(float dt)
    {
        GatherBodies(dt);
        GatherColliders();
        ComputeMasses();
        IntegrateVelocities(dt);
        FindContacts();
        IReadOnlyList<HingeJoint2D> joints = EngineRuntime.Current.Tracked<HingeJoint2D>();
        WakeDisturbed(joints);
        PrepareContacts(dt);
        PrepareJoints(joints);
        for (int i = 0; i < VelocityIterations; i++)
        {
            SolveJoints(joints, dt);
            SolveContacts();
        }

        StoreWarmStarts();
        MoveBodies(dt);
        ProjectJoints(joints);
        UpdateSleep(joints, dt);
        SendContactCalls();
        SendTriggerCalls();
    }
}
