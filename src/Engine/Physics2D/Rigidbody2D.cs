/*
 * Keeps a body's motion state and settings for PhysicsWorld2D and lets game code change them.
 * Lasting forces gather in Force and Torque, while impulses change V and W at once. The contact
 * solver reads the per-step fields and writes its results into V, W and ContactVelocity. Calls
 * that should set a resting body moving go through WakeUp; writing Position or Rotation changes
 * the transform alone.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Physics2D;

/// <summary>
/// A body moving in the x/y plane; its rotation is the z angle. Angular values are in degrees.
/// A kinematic body moves by its velocity (or its transform) and is never pushed.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    internal Vector2 V;
    internal float W; // radians per second
    internal Vector2 Force;
    internal float Torque;
    internal bool HasLastPose;
    internal Vector2 LastPosition;
    internal float LastAngle;
    /// <summary>
    /// Null means no move is pending; a later MovePosition replaces an earlier one.
    /// </summary>
    internal Vector2? PendingPosition;
    internal float? PendingRotation;
    private Vector2? centerOfMass;

    // Per-step solver state.
    internal float InvMass;
    internal float InvInertia;
    internal Vector2 Com;
    internal float Angle;
    internal Vector2 ContactVelocity;
    /// <summary>
    /// When false, the contact solver gives the body no impulse and leaves its mass out of the
    /// pair's effective mass.
    /// </summary>
    internal bool Moves;
    internal int Index;

    // Resting: not integrated, its contacts with still things are not solved.
    internal bool Asleep;
    internal float StillTime;
    internal int ContactsAtSleep;
    private float gravityScale = 1f;
    private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            bodyType = value;
            WakeUp();
        }
    }

    public RigidbodySleepMode2D SleepMode { get; set; }

    public bool IsSleeping() => Asleep;

    public bool IsAwake() => !Asleep;

    public void Sleep()
    {
        // Ignored for bodies that are not dynamic or never sleep. The velocities are zeroed, so
        // the body does not resume its old motion on waking.
        if (bodyType == RigidbodyType2D.Dynamic && SleepMode != RigidbodySleepMode2D.NeverSleep)
        {
            Asleep = true;
            V = Vector2.Zero;
            W = 0f;
            ContactsAtSleep = -1;
        }
    }

    public void WakeUp()
    {
        Asleep = false;
        StillTime = 0f;
    }

    public bool IsKinematic
    {
        get => BodyType == RigidbodyType2D.Kinematic;
        // False always gives Dynamic, so it also turns a Static body into a Dynamic one.
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Off: the body and its colliders take no part in the simulation.</summary>
    public bool Simulated { get; set; } = true;

    public float Mass { get; set; } = 1f;

    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    public float GravityScale
    {
        get => gravityScale;
        set
        {
            gravityScale = value;
            WakeUp();
        }
    }

    public bool FreezeRotation { get; set; }

    public RigidbodyInterpolation2D Interpolation { get; set; }

    public Vector2 Velocity
    {
        get => V;
        set
        {
            V = value;
            // Setting zero leaves a resting body at rest; any other value wakes it.
            if (value != Vector2.Zero)
            {
                WakeUp();
            }
        }
    }

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity
    {
        get => W * Mathematics.Rotation.Rad2Deg;
        set
        {
            W = value * Mathematics.Rotation.Deg2Rad;
            if (value != 0f)
            {
                WakeUp();
            }
        }
    }

    public Vector2 Position
    {
        get => new(Transform.Position.X, Transform.Position.Y);
        set => Transform.Position = new Vector3(value, Transform.Position.Z);
    }

    /// <summary>The z angle in degrees.</summary>
    public float Rotation
    {
        get => PhysicsWorld2D.AngleOf(Transform.Rotation) * Mathematics.Rotation.Rad2Deg;
        // Replaces the whole rotation, so any tilt about x or y is lost.
        set => Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * Mathematics.Rotation.Deg2Rad);
    }

    /// <summary>Local centre of mass; computed from the colliders until set.</summary>
    public Vector2 CenterOfMass
    {
        get => centerOfMass ?? PhysicsWorld2D.AutoCenterOfMass(this);
        set => centerOfMass = value;
    }

    internal bool HasCustomCenterOfMass => centerOfMass.HasValue;

    public Vector2 WorldCenterOfMass
    {
        get
        {
            Vector3 w = Transform.TransformPoint(new Vector3(CenterOfMass, 0f));
            return new Vector2(w.X, w.Y);
        }
    }

    /// <summary>
    /// Only dynamic bodies react. An impulse of 6 on a mass of 2 adds 3 to V at once; a force is
    /// summed into Force instead, so several calls add up.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (BodyType != RigidbodyType2D.Dynamic)
        {
            return;
        }

        WakeUp();
        if (mode == ForceMode2D.Impulse)
        {
            V += force / SafeMass;
        }
        else
        {
            Force += force;
        }
    }

    /// <summary>A force or impulse at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        AddForce(force, mode);
        // The turning part is the cross product of the lever arm and the force: (0, 10) applied 2
        // to the right of the centre gives a torque of 20.
        AddTorqueRadians(Geometry2D.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>Torque (or angular impulse with <see cref="ForceMode2D.Impulse"/>) in newton metres; the angular velocity reads back in degrees.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force) => AddTorqueRadians(torque, mode);

    private void AddTorqueRadians(float torque, ForceMode2D mode)
    {
        // With FreezeRotation the turning part is dropped, though AddForceAtPosition still pushes
        // the body along.
        if (BodyType != RigidbodyType2D.Dynamic || FreezeRotation)
        {
            return;
        }

        WakeUp();
        if (mode == ForceMode2D.Impulse)
        {
            // Asks the world for the inverse inertia, since InvInertia is per-step state that may
            // be unset or old between steps.
            W += torque * PhysicsWorld2D.InverseInertiaOf(this);
        }
        else
        {
            Torque += torque;
        }
    }

    public void MovePosition(Vector2 position)
    {
        // Only noted here; the transform is not touched by this call.
        PendingPosition = position;
        WakeUp();
    }

    public void MoveRotation(float degrees)
    {
        PendingRotation = degrees;
        WakeUp();
    }

    /// <summary>
    /// A zero or negative mass counts as 1, so AddForce never divides by zero.
    /// </summary>
    internal float SafeMass => Mass > 0f ? Mass : 1f;

    protected internal override void Awake() => EngineRuntime.Current.GetSystem<PhysicsWorld2D>();

    public override bool CanBeKept => true;

    internal override void ResetAsNew()
    {
        // Every field and settable property of this class goes back to its initial value, such as
        // 0.05 for AngularDrag. A new one must be added here too, or a reset body would carry over
        // its old value.
        base.ResetAsNew();
        V = default;
        W = 0f;
        Force = default;
        Torque = 0f;
        HasLastPose = false;
        LastPosition = default;
        LastAngle = 0f;
        PendingPosition = null;
        PendingRotation = null;
        centerOfMass = null;
        InvMass = 0f;
        InvInertia = 0f;
        Com = default;
        Angle = 0f;
        ContactVelocity = default;
        Moves = false;
        Index = 0;
        Asleep = false;
        StillTime = 0f;
        ContactsAtSleep = 0;
        gravityScale = 1f;
        bodyType = RigidbodyType2D.Dynamic;
        SleepMode = default;
        Simulated = true;
        Mass = 1f;
        Drag = 0f;
        AngularDrag = 0.05f;
        FreezeRotation = false;
        Interpolation = default;
    }
}
