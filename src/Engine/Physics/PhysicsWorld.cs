using System.Numerics;
using Engine.Hosting;

namespace Engine.Physics;

/// <summary>
/// The 3D world: at each fixed step it integrates the rigid bodies, finds contacts, resolves
/// them with sequential impulses (restitution, Coulomb friction, warm starting, linear position
/// correction), lets resting groups of bodies sleep, writes the poses back and then sends the
/// contact and trigger calls. Every list is walked in creation order, so the same scene and the
/// same inputs give the same results.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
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

    private readonly IgnoredPairs ignored = new();
    private readonly List<Entry> entries = new();
    private readonly List<Entry> entryPool = new();
    private readonly List<Shape> shapes = new();
    private readonly List<Rigidbody> bodies = new();
    private int massStep;
    private readonly List<Manifold> manifolds = new();
    private readonly List<Manifold> pool = new();
    private readonly List<ContactData> scratch = new(MaxPoints);
    private Dictionary<long, WarmStart> warm = new(PairKeyComparer.Instance);
    private Dictionary<long, WarmStart> warmNext = new(PairKeyComparer.Instance);
    private readonly List<float[]> impulsePool = new();
    private readonly List<int> parent = new();
    private readonly ContactDiff<PairRecord> touching = new();
    private readonly ContactDiff<TriggerRecord> triggers = new();

    // What the calls hand out is reused: one object per phase (enter, stay, exit) and side.
    private readonly Collision[] deliveries = { new(), new(), new(), new(), new(), new() };

    // The handlers of both sides of a call, and of calls made from inside a handler: room for many from the start.
    private readonly List<ICollisionHandler> collisionHandlers = new(16);
    private readonly List<ITriggerHandler> triggerHandlers = new(16);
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

    internal static long PairKey(int idA, int idB) => idA < idB ? ((long)idA << 32) | (uint)idB : ((long)idB << 32) | (uint)idA;

    public void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (ignore)
        {
            a.IgnoredIn = ignored;
            b.IgnoredIn = ignored;
        }

        ignored.Set(a, b, ignore);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => ignored.Contains(a.InstanceId, b.InstanceId);

    /// <summary>How many pairs are ignored now.</summary>
    internal int IgnoredPairCount => ignored.Count;

    /// <summary>One fixed step, stage by stage; each stage is in the partial file named for it.</summary>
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

        StoreSolverBodies();

        StoreWarmStarts();
        IntegratePoses(dt);
        UpdateSleep(dt);
        WritePoses();
        SendContactCalls();
        SendTriggerCalls();
    }
}
