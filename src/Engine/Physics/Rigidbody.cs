using System.Numerics;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Physics;

/// <summary>
/// Makes an object move under physics: gravity, forces, contacts. A kinematic body is moved by
/// its transform (or <see cref="MovePosition"/>) and pushes dynamic bodies without being pushed.
/// The transform is read at each physics step, so setting it directly teleports the body.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private bool isKinematic;
    private RigidbodyConstraints constraints;

    // Read and written by the solver directly.
    internal Vector3 V;
    internal Vector3 W;

    internal Vector3 ForceAccumulator;
    internal Vector3 TorqueAccumulator;
    internal float SleepTimer;
    internal bool Sleeping;
    internal bool HasLastPose;
    internal Vector3 LastPosition;
    internal Quaternion LastRotation;
    internal Vector3? PendingPosition;
    internal Quaternion? PendingRotation;

    // Per-step solver state.
    internal Vector3 InvMass;
    internal Matrix4x4 InvInertia;
    internal Vector3 WorldCom;
    internal bool Dynamic;
    internal int Island;
    internal bool Integrated;
    internal Vector3 NewPosition;

    // This body's solid colliders, found once per physics step for its mass (see GatherBodies).
    internal readonly List<Collider> MassColliders = new();
    internal int MassStep;
    internal Quaternion NewRotation;

    public float Mass { get; set; } = 1f;

    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic != value)
            {
                isKinematic = value;
                WakeUp();
            }
        }
    }

    /// <summary>Stored for scene data; poses are written at each physics step either way.</summary>
    public RigidbodyInterpolation Interpolation { get; set; }

    /// <summary>Off: the body's colliders take part in no contact and no trigger.</summary>
    public bool DetectCollisions { get; set; } = true;

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            V = ApplyLinearLocks(V);
            W = ApplyAngularLocks(W);
        }
    }

    public float MaxAngularVelocity { get; set; } = 7f;

    /// <summary>Kinetic energy per unit mass below which the body may fall asleep.</summary>
    public float SleepThreshold { get; set; } = 0.005f;

    public Vector3 Velocity
    {
        get => V;
        set
        {
            V = ApplyLinearLocks(value);
            WakeUp();
        }
    }

    public Vector3 AngularVelocity
    {
        get => W;
        set
        {
            W = ApplyAngularLocks(value);
            WakeUp();
        }
    }

    public float Speed => V.Length();

    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            WakeUp();
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            WakeUp();
        }
    }

    /// <summary>The centre of mass in world space, from the body's solid colliders.</summary>
    public Vector3 WorldCenterOfMass => PhysicsWorld.ComputeCenterOfMass(this);

    public bool IsSleeping() => Sleeping;

    public void Sleep()
    {
        Sleeping = true;
        V = Vector3.Zero;
        W = Vector3.Zero;
    }

    public void WakeUp()
    {
        Sleeping = false;
        SleepTimer = 0f;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic)
        {
            return;
        }

        float m = Mass > 0f ? Mass : 1f;
        switch (mode)
        {
            case ForceMode.Force:
                ForceAccumulator += force / m;
                break;
            case ForceMode.Acceleration:
                ForceAccumulator += force;
                break;
            case ForceMode.Impulse:
                V = ApplyLinearLocks(V + force / m);
                break;
            default:
                V = ApplyLinearLocks(V + force);
                break;
        }

        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Torque; the impulse and velocity-change modes alter the angular velocity at once.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Acceleration:
                TorqueAccumulator += mode == ForceMode.Force ? torque / (Mass > 0f ? Mass : 1f) : torque;
                break;
            case ForceMode.Impulse:
                W = ApplyAngularLocks(W + Vector3.Transform(torque, PhysicsWorld.InverseInertiaOf(this)));
                break;
            default:
                W = ApplyAngularLocks(W + torque);
                break;
        }

        WakeUp();
    }

    /// <summary>Moves a kinematic body at the next physics step, so it sweeps (and pushes) instead of jumping.</summary>
    public void MovePosition(Vector3 position)
    {
        PendingPosition = position;
        WakeUp();
    }

    public void MoveRotation(Quaternion rotation)
    {
        PendingRotation = rotation;
        WakeUp();
    }

    internal void WakeUpIfResting()
    {
        if (Sleeping)
        {
            WakeUp();
        }
    }

    /// <summary>A new position with the frozen axes kept at their old values.</summary>
    internal Vector3 KeepLockedAxes(Vector3 next, Vector3 old) => new(
        (constraints & RigidbodyConstraints.FreezePositionX) != 0 ? old.X : next.X,
        (constraints & RigidbodyConstraints.FreezePositionY) != 0 ? old.Y : next.Y,
        (constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? old.Z : next.Z);

    internal Vector3 ApplyLinearLocks(Vector3 v) => new(
        (constraints & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : v.X,
        (constraints & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : v.Y,
        (constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : v.Z);

    internal Vector3 ApplyAngularLocks(Vector3 w) => new(
        (constraints & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : w.X,
        (constraints & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : w.Y,
        (constraints & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : w.Z);

    protected internal override void Awake() => EngineRuntime.Current.GetSystem<PhysicsWorld>();

    public override bool CanBeKept => true;

    internal override void ResetAsNew()
    {
        base.ResetAsNew();
        isKinematic = false;
        constraints = RigidbodyConstraints.None;
        V = default;
        W = default;
        ForceAccumulator = default;
        TorqueAccumulator = default;
        SleepTimer = 0f;
        Sleeping = false;
        HasLastPose = false;
        LastPosition = default;
        LastRotation = default;
        PendingPosition = null;
        PendingRotation = null;
        InvMass = default;
        InvInertia = default;
        WorldCom = default;
        Dynamic = false;
        Island = 0;
        Integrated = false;
        NewPosition = default;
        MassColliders.Clear();
        MassStep = 0;
        NewRotation = default;
        Mass = 1f;
        Drag = 0f;
        AngularDrag = 0.05f;
        UseGravity = true;
        Interpolation = default;
        DetectCollisions = true;
        MaxAngularVelocity = 7f;
        SleepThreshold = 0.005f;
    }
}
