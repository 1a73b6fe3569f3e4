namespace Engine.Physics2D;

/// <summary>The hinge's allowed angle range in degrees, relative to its angle when it was first stepped.</summary>
public readonly record struct JointAngleLimits2D(float Min, float Max);
