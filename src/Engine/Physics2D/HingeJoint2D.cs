using System.Numerics;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Physics2D;

/// <summary>
/// Pins a point of this body (<see cref="Anchor"/>, local) to a point of the connected body, or
/// of the world when there is none (<see cref="ConnectedAnchor"/>), leaving the rotation free.
/// </summary>
public sealed class HingeJoint2D : Behaviour
{
    internal bool Configured;
    internal float ReferenceAngle;
    internal Vector2 Impulse;
    internal float LimitImpulse;
    internal float MotorImpulse;

    public Rigidbody2D? ConnectedBody { get; set; }

    public Vector2 Anchor { get; set; }

    /// <summary>Local to the connected body, or a world point without one.</summary>
    public Vector2 ConnectedAnchor { get; set; }

    /// <summary>On: the connected anchor is placed where the anchor is when the joint is first stepped.</summary>
    public bool AutoConfigureConnectedAnchor { get; set; } = true;

    public bool UseLimits { get; set; }

    public JointAngleLimits2D Limits { get; set; }

    public bool UseMotor { get; set; }

    public JointMotor2D Motor { get; set; }

    /// <summary>The body's angle relative to the connected body, minus the angle at the start, in degrees.</summary>
    public float JointAngle { get; internal set; }

    protected internal override void Awake() => EngineRuntime.Current.GetSystem<PhysicsWorld2D>();
}
