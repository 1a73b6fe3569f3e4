/*
 * Works hinges between two bodies, or between a body and the world: their motors, their angle
 * limits and their anchor points. PrepareJoints must run first, after GatherBodies has set the
 * body angles; it configures new hinges, clears the impulses and measures the joint angle.
 * SolveJoints then changes velocities only, with the centres and inverse masses from
 * ComputeMasses, and ProjectJoints shifts positions only. Throughout, a null b stands for the
 * world, and a body that does not move counts with zero inverse mass.
 */
using System.Numerics;

namespace Engine.Physics2D;

public sealed partial class PhysicsWorld2D
{
    /// <summary>
    /// When this returns false, a may be null despite its type, so callers read it only after true.
    /// A connected body that is destroyed, switched off or not simulated comes back as null, just
    /// as if none were set.
    /// </summary>
    private static bool Usable(HingeJoint2D j, out Rigidbody2D a, out Rigidbody2D? b)
    {
        a = j.GetComponent<Rigidbody2D>()!;
        b = j.ConnectedBody is { } c && !c.IsDestroyed && c.IsActiveAndEnabled && c.Simulated ? c : null;
        return j.IsActiveAndEnabled && a is not null && a.IsActiveAndEnabled && a.Simulated;
    }

    // A hinge between resting bodies (or a resting body and the world) has nothing to do.
    private static bool Idle(Rigidbody2D a, Rigidbody2D? b) => a.Asleep && (b is null || b.Asleep || !b.Moves);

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

            // Done once per hinge: the pose at this moment becomes angle zero, and later calls
            // measure the turn from it.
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
                        // With a second body the anchor is kept in that body's local space, so it
                        // travels with it; without one it stays a world point.
                        Vector3 local = b.Transform.InverseTransformPoint(new Vector3(anchor, 0f));
                        j.ConnectedAnchor = new Vector2(local.X, local.Y);
                    }
                }

                j.ReferenceAngle = a.Angle - (b?.Angle ?? 0f);
                j.Configured = true;
            }

            // The impulses are running totals for the solve and start from nothing at each call.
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
            if (!j.Configured || !Usable(j, out Rigidbody2D a, out Rigidbody2D? b) || Idle(a, b))
            {
                continue;
            }

            float iA = a.Moves ? a.InvInertia : 0f, iB = b is { Moves: true } ? b.InvInertia : 0f;
            // Zero when neither side can turn (not moving, or rotation frozen), which skips both
            // motor and limits below.
            float angularMass = iA + iB > 0f ? 1f / (iA + iB) : 0f;

            if (j.UseMotor && angularMass > 0f)
            {
                float relative = a.W - (b?.W ?? 0f);
                float old = j.MotorImpulse;
                float max = MathF.Abs(j.Motor.MaxMotorTorque) * dt;
                // The total is clamped, not the single push, so repeated passes together stay
                // within the torque limit; only the change is applied. With both inverse inertias
                // 1, no spin and a motor speed of 2 radians per second, the total becomes 1, a
                // gains 1 and b loses 1: a relative spin of 2. The Abs above keeps the clamp's
                // lower bound from passing its upper one.
                j.MotorImpulse = Math.Clamp(old - (relative - j.Motor.MotorSpeed * Mathematics.Rotation.Deg2Rad) * angularMass, -max, max);
                ApplyAngular(a, b, j.MotorImpulse - old);
            }

            if (j.UseLimits && angularMass > 0f)
            {
                float angle = j.JointAngle * Mathematics.Rotation.Deg2Rad;
                float min = j.Limits.Min * Mathematics.Rotation.Deg2Rad, max = j.Limits.Max * Mathematics.Rotation.Deg2Rad;
                // Read again, since the motor may just have changed both spins.
                float relative = a.W - (b?.W ?? 0f);
                if (angle <= min)
                {
                    float target = (min - angle) * JointBeta / dt;
                    float old = j.LimitImpulse;
                    // A lower limit may only push the angle up, so the total stays at zero or
                    // more; a later pass can take back what an earlier one gave. The upper limit
                    // below mirrors this with zero or less.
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
            // The symmetric 2x2 matrix that turns an impulse at the anchors into a change of their
            // relative velocity. The arms ra and rb run from each centre of mass, so a push off
            // centre also turns the body.
            float k11 = mA + mB + iA * ra.Y * ra.Y + iB * rb.Y * rb.Y;
            float k12 = -iA * ra.X * ra.Y - iB * rb.X * rb.Y;
            float k22 = mA + mB + iA * ra.X * ra.X + iB * rb.X * rb.X;
            float det = k11 * k22 - k12 * k12;
            // No inverse exists, for instance when neither side can move and the matrix is all
            // zero; motor and limit impulses are already applied by then.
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
            if (!j.Configured || !Usable(j, out Rigidbody2D a, out Rigidbody2D? b) || Idle(a, b))
            {
                continue;
            }

            float mA = a.Moves ? a.InvMass : 0f, mB = b is { Moves: true } ? b.InvMass : 0f;
            // Neither side can move, and the shares below would divide by zero.
            if (mA + mB <= 0f)
            {
                continue;
            }

            Vector2 error = (b is null ? j.ConnectedAnchor : WorldPoint(b, j.ConnectedAnchor)) - WorldPoint(a, j.Anchor);
            // Each side covers its share of the gap: with inverse masses 1 and 3, a moves a
            // quarter of it and b three quarters the other way.
            a.Transform.Position += new Vector3(error * (mA / (mA + mB)), 0f);
            // Without this, GatherBodies would take the shift for a teleport and wake the body.
            a.LastPosition = a.Position;
            if (b is not null)
            {
                b.Transform.Position -= new Vector3(error * (mB / (mA + mB)), 0f);
                b.LastPosition = b.Position;
            }
        }
    }

    /// <summary>
    /// A positive impulse speeds up a and slows b, the same sense as the relative spin a.W minus
    /// b.W used by the callers.
    /// </summary>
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
}
