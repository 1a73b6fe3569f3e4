namespace Engine.Physics;

public enum ForceMode
{
    /// <summary>A continuous force in newtons: scaled by the step and the mass.</summary>
    Force,

    /// <summary>A continuous acceleration: scaled by the step, not the mass.</summary>
    Acceleration,

    /// <summary>An instant change of momentum: scaled by the mass.</summary>
    Impulse,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}
