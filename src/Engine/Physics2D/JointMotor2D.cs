namespace Engine.Physics2D;

/// <summary>Drives the hinge at a speed (degrees per second) with at most this torque.</summary>
public readonly record struct JointMotor2D(float MotorSpeed, float MaxMotorTorque);
