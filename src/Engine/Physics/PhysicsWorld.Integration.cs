/*
 * Moves the bodies through one step in three stages: IntegrateVelocities applies forces,
 * IntegratePoses works out new poses, and WritePoses puts them on the transforms. GatherBodies
 * must run first, as it sets each body's centre of mass, inverse mass and Island, its index in the
 * bodies list and so in the moved scratch. The poses WritePoses records are what the next
 * GatherBodies compares against to notice a body moved by its transform.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    private void IntegrateVelocities(float dt)
    {
        foreach (Rigidbody rb in bodies)
        {
            if (!rb.Dynamic || rb.Sleeping)
            {
                continue;
            }

            // The accumulators are added beside gravity with no division by mass, so they hold
            // accelerations.
            Vector3 v = rb.V + (rb.ForceAccumulator + (rb.UseGravity ? gravity : Vector3.Zero)) * dt;
            Vector3 w = rb.W + rb.TorqueAccumulator * dt;
            // Dividing by 1 + dt * drag keeps the factor between 0 and 1, so strong drag slows a
            // body but never reverses it. With dt 0.02 and drag 5 it is 1 / 1.1, about 0.91.
            // Negative drag counts as zero.
            v *= 1f / (1f + dt * MathF.Max(0f, rb.Drag));
            w *= 1f / (1f + dt * MathF.Max(0f, rb.AngularDrag));
            float maxW = rb.MaxAngularVelocity;
            if (w.LengthSquared() > maxW * maxW)
            {
                w = Vector3.Normalize(w) * maxW;
            }

            rb.V = rb.ApplyLinearLocks(v);
            rb.W = rb.ApplyAngularLocks(w);
            rb.ForceAccumulator = Vector3.Zero;
            rb.TorqueAccumulator = Vector3.Zero;
        }
    }

    private void IntegratePoses(float dt)
    {
        // Each body's centre of mass moves by its velocity; the contacts then push overlapping
        // pairs apart along their normals (position only, so no energy is added).
        Span<Vector3> moved = Scratch(ref movedScratch, bodies.Count);
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            moved[i] = Moves(rb) ? rb.V * dt : Vector3.Zero;
        }

        // Pushing one pair apart can press another together, so the passes repeat, each correction
        // reading the moves left by those before it.
        for (int iteration = 0; iteration < PositionIterations; iteration++)
        {
            foreach (Manifold m in manifolds)
            {
                if (!m.Solve)
                {
                    continue;
                }

                Rigidbody? a = m.A.Body, b = m.B.Body;
                Vector3 imA = InvMassOf(a), imB = InvMassOf(b);
                for (int i = 0; i < m.Count; i++)
                {
                    ref PointState p = ref m.Points[i];
                    Vector3 da = a is null ? Vector3.Zero : moved[a.Island];
                    Vector3 db = b is null ? Vector3.Zero : moved[b.Island];
                    // The gap is estimated from how far the centres have moved along the normal,
                    // without a new shape test; turning is left out.
                    float separation = p.Separation + Vector3.Dot(db - da, p.Normal);
                    float error = separation + Slop;
                    if (error >= 0f)
                    {
                        continue;
                    }

                    // Inverse mass is per axis. A sum of zero means neither body can give way
                    // along this normal, and the division below would fail.
                    float k = Vector3.Dot(p.Normal, imA * p.Normal) + Vector3.Dot(p.Normal, imB * p.Normal);
                    if (k <= 0f)
                    {
                        continue;
                    }

                    // Corrects a capped part of the overlap, shared by inverse mass. For masses 1
                    // and 3, k is 4/3, so a correction of 0.04 gives lambda 0.03: A moves 0.03 and
                    // B 0.01.
                    float lambda = MathF.Min(-error * PositionBeta, MaxCorrection) / k;
                    if (a is not null)
                    {
                        moved[a.Island] -= imA * p.Normal * lambda;
                    }

                    if (b is not null)
                    {
                        moved[b.Island] += imB * p.Normal * lambda;
                    }
                }
            }
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            if (!Moves(rb))
            {
                continue;
            }

            Transform t = rb.Transform;
            Vector3 position = t.Position;
            Quaternion rotation = t.Rotation;
            Vector3 offset = position - rb.WorldCom;
            Quaternion turned = rotation;
            if (rb.W != Vector3.Zero)
            {
                // Adds half of dt * W * rotation to the rotation; W on the left makes it a
                // world-space spin. The sum is no longer of unit length, hence the normalize.
                Quaternion spin = new Quaternion(rb.W * (dt * 0.5f), 0f) * rotation;
                turned = Quaternion.Normalize(new Quaternion(rotation.X + spin.X, rotation.Y + spin.Y, rotation.Z + spin.Z, rotation.W + spin.W));
                // The product is this step's turn alone. It swings the transform's origin around
                // the centre of mass, which is what the body spins about.
                offset = Vector3.Transform(offset, turned * Quaternion.Conjugate(rotation));
            }

            Vector3 com = rb.WorldCom + moved[i];
            rb.NewPosition = rb.KeepLockedAxes(com + offset, position);
            rb.NewRotation = turned;
            rb.Integrated = true;
        }
    }

    private void WritePoses()
    {
        foreach (Rigidbody rb in bodies)
        {
            Transform t = rb.Transform;
            if (rb.Integrated)
            {
                t.Position = rb.NewPosition;
                t.Rotation = rb.NewRotation;
                rb.Integrated = false;
            }

            // Read back from the transform, not from NewPosition: GatherBodies compares exactly,
            // so any rounding in between would pass for a move and wake the body.
            rb.LastPosition = t.Position;
            rb.LastRotation = t.Rotation;
            rb.HasLastPose = true;
        }
    }
}
