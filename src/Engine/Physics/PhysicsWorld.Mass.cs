using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Hosting;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    internal static Vector3 ComputeCenterOfMass(Rigidbody rb)
    {
        ComputeMass(rb, out Vector3 com, out _, out _);
        return com;
    }

    /// <summary>
    /// Locked rotations are already zeroed in the result. Unlike KeptMasses, this does not zero it
    /// for a kinematic body.
    /// </summary>
    internal static Matrix4x4 InverseInertiaOf(Rigidbody rb)
    {
        ComputeMass(rb, out _, out _, out Matrix4x4 inverse);
        return inverse;
    }

    /// <summary>
    /// Shared by both paths, so each clears it before use. KeptMasses holds a span over its
    /// storage, so nothing may be added while that span is in use.
    /// </summary>
    private static readonly List<Shape> MassShapes = new();

    /// <summary>Centre of mass and world inverse inertia from the body's solid colliders, the mass split by volume.</summary>
    private static void ComputeMass(Rigidbody rb, out Vector3 com, out float invMass, out Matrix4x4 invInertia)
    {
        MassShapes.Clear();
        IReadOnlyList<Collider> colliders = EngineRuntime.Current.Tracked<Collider>();
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (!c.IsTrigger && c.Participates && ReferenceEquals(c.AttachedRigidbody, rb))
            {
                c.AddShapes(MassShapes);
            }
        }

        AddStandInShape(rb);
        MassOf(MassShapes, rb.Mass, rb.Constraints, out com, out invMass, out invInertia);
    }

    // A body without solid colliders weighs as a ball of half a metre at its position.
    private static void AddStandInShape(Rigidbody rb)
    {
        // Also keeps MassOf from dividing by a total volume of zero.
        if (MassShapes.Count == 0)
        {
            MassShapes.Add(Shape.Sphere(rb.Transform.Position, 0.5f));
        }
    }

    // What each body's mass was worked out from last step and what came of it, by the body's place
    // in the step's list, and the shapes of all of them packed in that order. A body whose shapes,
    // mass and locks are the same to the bit reuses its result; a body that moved in the list only
    // works its mass out again.
    private struct MassSlot
    {
        /// <summary>
        /// Start and Count mark the body's run in the packed shape array of the same step.
        /// </summary>
        public int Start;
        public int Count;
        public float Mass;
        public RigidbodyConstraints Locks;
        public Vector3 Com;
        public float InvMass;
        /// <summary>
        /// Stored before KeptMasses zeroes it for kinematic bodies, so a body can switch between
        /// kinematic and dynamic and still reuse its slot.
        /// </summary>
        public Matrix4x4 InvInertia;
    }

    /// <summary>
    /// Last step's slots and shapes are read while the Next arrays are written; the pairs swap at
    /// the end of KeptMasses.
    /// </summary>
    private MassSlot[] massSlots = Array.Empty<MassSlot>();
    private MassSlot[] massSlotsNext = Array.Empty<MassSlot>();
    private Shape[] massShapes = Array.Empty<Shape>();
    private Shape[] massShapesNext = Array.Empty<Shape>();
    /// <summary>
    /// How many slots of massSlots are valid; the array may be longer, with stale slots beyond.
    /// </summary>
    private int massSlotCount;

    /// <summary>The step's mass of every gathered body from its solid colliders found this step (<see cref="Rigidbody.MassColliders"/>).</summary>
    private void KeptMasses()
    {
        // Sized by the list's capacity, so it grows only when the list itself has grown.
        if (massSlotsNext.Length < bodies.Count)
        {
            Array.Resize(ref massSlotsNext, bodies.Capacity);
        }

        int written = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            MassShapes.Clear();
            List<Collider> solid = rb.MassColliders;
            for (int c = 0; c < solid.Count; c++)
            {
                solid[c].AddShapes(MassShapes);
            }

            AddStandInShape(rb);
            ReadOnlySpan<Shape> now = CollectionsMarshal.AsSpan(MassShapes);
            ref MassSlot next = ref massSlotsNext[i];
            // The index test comes first, as slots past massSlotCount are stale. Shapes are in
            // world space, so a body that moved or turned fails the byte comparison, while one at
            // rest passes.
            if (i < massSlotCount && massSlots[i].Mass.Equals(rb.Mass) && massSlots[i].Locks == rb.Constraints
                && MemoryMarshal.AsBytes(now).SequenceEqual(MemoryMarshal.AsBytes(massShapes.AsSpan(massSlots[i].Start, massSlots[i].Count))))
            {
                next = massSlots[i];
            }
            else
            {
                MassOf(MassShapes, rb.Mass, rb.Constraints, out next.Com, out next.InvMass, out next.InvInertia);
                next.Mass = rb.Mass;
                next.Locks = rb.Constraints;
            }

            // Resizing keeps the shapes already packed for earlier bodies. If 40 are needed and 28
            // fit, the new length is the larger of 40 + 10 + 16 = 66 and 56.
            if (massShapesNext.Length < written + now.Length)
            {
                Array.Resize(ref massShapesNext, Math.Max(PhysicsRoom.For(written + now.Length), massShapesNext.Length * 2));
            }

            // Copied even when the result was reused, because the next step compares against this
            // array; Start is likewise set anew for this step's packing.
            now.CopyTo(massShapesNext.AsSpan(written));
            next.Start = written;
            next.Count = now.Length;
            written += now.Length;

            rb.WorldCom = next.Com;
            rb.InvInertia = next.InvInertia;
            // Kept per axis so that a position lock can act on one axis alone. A kinematic body
            // gets zero, so contacts cannot push it.
            rb.InvMass = rb.Dynamic ? rb.ApplyLinearLocks(new Vector3(next.InvMass)) : Vector3.Zero;
            if (!rb.Dynamic)
            {
                rb.InvInertia = default;
            }
        }

        (massSlots, massSlotsNext) = (massSlotsNext, massSlots);
        (massShapes, massShapesNext) = (massShapesNext, massShapes);
        massSlotCount = bodies.Count;
    }

    /// <summary>
    /// Two passes: the first finds the volume-weighted centre, the second sums each shape's inertia
    /// about that centre. The shape list must not be empty.
    /// </summary>
    private static void MassOf(List<Shape> massShapes, float bodyMass, RigidbodyConstraints locks, out Vector3 com, out float invMass, out Matrix4x4 invInertia)
    {
        // A mass of zero or less counts as 1.
        float mass = bodyMass > 0f ? bodyMass : 1f;
        invMass = 1f / mass;
        float volume = 0f;
        com = Vector3.Zero;
        foreach (Shape s in massShapes)
        {
            // The floor gives a flat shape a tiny weight, so the total volume is never zero.
            float v = MathF.Max(s.Volume, 1e-9f);
            volume += v;
            com += s.Center * v;
        }

        com /= volume;
        Matrix4x4 inertia = default;
        foreach (Shape s in massShapes)
        {
            // The shape's share of the mass by volume: with a mass of 8 and volumes 1 and 3, the
            // shares are 2 and 6.
            float m = mass * MathF.Max(s.Volume, 1e-9f) / volume;
            Matrix4x4 own;
            switch (s.Kind)
            {
                case ShapeKind.Box:
                {
                    // A solid box about its own axes: mass 12 and size 1, 2, 3 give 13, 10 and 5
                    // on the diagonal.
                    Vector3 size = s.Half * 2f;
                    var d = new Matrix4x4(
                        m / 12f * (size.Y * size.Y + size.Z * size.Z), 0, 0, 0,
                        0, m / 12f * (size.X * size.X + size.Z * size.Z), 0, 0,
                        0, 0, m / 12f * (size.X * size.X + size.Y * size.Y), 0,
                        0, 0, 0, 0);
                    Matrix4x4 r = Matrix4x4.CreateFromQuaternion(s.Rotation);
                    // Turns the box's inertia into world axes. The transpose comes first because
                    // these matrices act on row vectors.
                    own = Matrix4x4.Transpose(r) * d * r;
                    break;
                }

                default:
                {
                    // A capsule is approximated as a ball with its half length squared added,
                    // equal about all axes and so needing no rotation. Mass 1, radius 0.5 and half
                    // length 0.5 give 0.2.
                    float half = s.Kind == ShapeKind.Capsule ? Vector3.Distance(s.A, s.B) / 2f : 0f;
                    float i = 0.4f * m * (s.Radius * s.Radius + half * half);
                    own = new Matrix4x4(i, 0, 0, 0, 0, i, 0, 0, 0, 0, i, 0, 0, 0, 0, 0);
                    break;
                }
            }

            // Shifts the inertia from the shape's centre to the body's: mass 2 at offset (3, 0, 0)
            // adds nothing about x and 18 about y and z.
            Vector3 o = s.Center - com;
            float oo = o.LengthSquared();
            inertia += own + new Matrix4x4(
                m * (oo - o.X * o.X), -m * o.X * o.Y, -m * o.X * o.Z, 0,
                -m * o.Y * o.X, m * (oo - o.Y * o.Y), -m * o.Y * o.Z, 0,
                -m * o.Z * o.X, -m * o.Z * o.Y, m * (oo - o.Z * o.Z), 0,
                0, 0, 0, 0);
        }

        // The unused corner is zero so far, which would make the matrix impossible to invert; it
        // is cleared again after the inversion.
        inertia.M44 = 1f;
        if (!Matrix4x4.Invert(inertia, out invInertia))
        {
            invInertia = Matrix4x4.Identity;
        }

        invInertia.M44 = 0f;
        // Clearing both row and column stops a torque from turning the body about the locked axis,
        // and a torque about that axis from turning it about the others.
        if ((locks & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            invInertia.M11 = invInertia.M12 = invInertia.M13 = invInertia.M21 = invInertia.M31 = 0f;
        }

        if ((locks & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            invInertia.M21 = invInertia.M22 = invInertia.M23 = invInertia.M12 = invInertia.M32 = 0f;
        }

        if ((locks & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            invInertia.M31 = invInertia.M32 = invInertia.M33 = invInertia.M13 = invInertia.M23 = 0f;
        }
    }
}
