/*
 * Turns forces into velocities and velocities into poses. IntegrateVelocities uses the inverse
 * masses from ComputeMasses and spends the gathered forces. MoveBodies plans a shift for each
 * body, corrects the shifts against the contact pairs that WakeDisturbed marked for solving, and
 * only then writes the transforms. The poses it records at the end are what GatherBodies compares
 * with to notice a body moved from outside.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Physics2D;

public sealed partial class PhysicsWorld2D
{
    /// <summary>
    /// The planned shift of each body, found by its Index in the bodies list.
    /// </summary>
    private Vector2[] movedScratch = [];

    private void IntegrateVelocities(float dt)
    {
        foreach (Rigidbody2D rb in bodies)
        {
            if (!rb.Moves || rb.Asleep)
            {
                continue;
            }

            rb.V += (Gravity * rb.GravityScale + rb.Force * rb.InvMass) * dt;
            rb.W += rb.Torque * rb.InvInertia * dt;
            // Dividing by one plus the drag, rather than subtracting it, slows a body without ever
            // reversing it: a drag of 5 over 0.02 seconds leaves 1 / 1.1, about 0.91 of the speed.
            rb.V *= 1f / (1f + dt * MathF.Max(0f, rb.Drag));
            rb.W *= 1f / (1f + dt * MathF.Max(0f, rb.AngularDrag));
            // A force or torque acts for one step only and must be given again for the next.
            rb.Force = Vector2.Zero;
            rb.Torque = 0f;
            rb.ContactVelocity = rb.V;
        }
    }

    /// <summary>Moves each body by its velocity, pushes overlapping pairs apart (positions only) and writes the poses.</summary>
    private void MoveBodies(float dt)
    {
        // Kept from step to step, so a world of any size steps without allocating.
        if (movedScratch.Length < bodies.Count)
        {
            // The bodies list's room, which covers the tracked bodies and more: a body joining in play finds its place.
            movedScratch = new Vector2[Math.Max(bodies.Capacity, movedScratch.Length * 2)];
        }

        Span<Vector2> moved = movedScratch.AsSpan(0, bodies.Count);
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
                    // The separation found earlier, corrected by how far the planned shifts bring
                    // the two together along the normal, which points from a to b. A gap of 0.01
                    // with 0.03 of closing gives -0.02, before Slop is allowed for. The shifts are
                    // read anew for each point, as the previous one may have changed them.
                    float error = p.Separation + Vector2.Dot(db - da, p.N) + Slop;
                    if (error >= 0f)
                    {
                        continue;
                    }

                    // Capped at 0.2 so a deep overlap is undone gradually. For a correction of
                    // 0.04 and inverse masses 1 and 3, lambda is 0.01: a goes back 0.01 and b
                    // forward 0.03.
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
                // The body turns about its centre of mass, so its position swings around it:
                // centre (1, 0), position (0, 0) and a quarter turn give (1, -1) before the shift
                // is added.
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
            // Read back from the transform, not taken from the sum above, because GatherBodies
            // compares for exact equality and rounding would look like a teleport.
            rb.LastAngle = AngleOf(t.Rotation);
            rb.HasLastPose = true;
        }
    }
}
