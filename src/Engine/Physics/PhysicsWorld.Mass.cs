using System.Numerics;
using Engine.Hosting;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    internal static Vector3 ComputeCenterOfMass(Rigidbody rb)
    {
        ComputeMass(rb, out Vector3 com, out _, out _);
        return com;
    }

    internal static Matrix4x4 InverseInertiaOf(Rigidbody rb)
    {
        ComputeMass(rb, out _, out _, out Matrix4x4 inverse);
        return inverse;
    }

    private static readonly List<Shape> MassShapes = new();

    /// <summary>Centre of mass and world inverse inertia from the body's solid colliders, the mass split by volume.</summary>
    private static void ComputeMass(Rigidbody rb, out Vector3 com, out float invMass, out Matrix4x4 invInertia) =>
        ComputeMass(rb, null, out com, out invMass, out invInertia);

    /// <summary>
    /// As above; <paramref name="solid"/> is the body's solid colliders when the caller found them
    /// already, in the scene's order (a step finds every body's at once instead of scanning all
    /// colliders for each body).
    /// </summary>
    private static void ComputeMass(Rigidbody rb, List<Collider>? solid, out Vector3 com, out float invMass, out Matrix4x4 invInertia)
    {
        float mass = rb.Mass > 0f ? rb.Mass : 1f;
        invMass = 1f / mass;
        MassShapes.Clear();
        if (solid is not null)
        {
            for (int i = 0; i < solid.Count; i++)
            {
                solid[i].AddShapes(MassShapes);
            }
        }
        else
        {
            IReadOnlyList<Collider> colliders = EngineRuntime.Current.Tracked<Collider>();
            for (int i = 0; i < colliders.Count; i++)
            {
                Collider c = colliders[i];
                if (!c.IsTrigger && c.Participates && ReferenceEquals(c.AttachedRigidbody, rb))
                {
                    c.AddShapes(MassShapes);
                }
            }
        }

        if (MassShapes.Count == 0)
        {
            MassShapes.Add(Shape.Sphere(rb.Transform.Position, 0.5f));
        }

        float volume = 0f;
        com = Vector3.Zero;
        foreach (Shape s in MassShapes)
        {
            float v = MathF.Max(s.Volume, 1e-9f);
            volume += v;
            com += s.Center * v;
        }

        com /= volume;
        Matrix4x4 inertia = default;
        foreach (Shape s in MassShapes)
        {
            float m = mass * MathF.Max(s.Volume, 1e-9f) / volume;
            Matrix4x4 own;
            switch (s.Kind)
            {
                case ShapeKind.Box:
                {
                    Vector3 size = s.Half * 2f;
                    var d = new Matrix4x4(
                        m / 12f * (size.Y * size.Y + size.Z * size.Z), 0, 0, 0,
                        0, m / 12f * (size.X * size.X + size.Z * size.Z), 0, 0,
                        0, 0, m / 12f * (size.X * size.X + size.Y * size.Y), 0,
                        0, 0, 0, 0);
                    Matrix4x4 r = Matrix4x4.CreateFromQuaternion(s.Rotation);
                    own = Matrix4x4.Transpose(r) * d * r;
                    break;
                }

                default:
                {
                    float half = s.Kind == ShapeKind.Capsule ? Vector3.Distance(s.A, s.B) / 2f : 0f;
                    float i = 0.4f * m * (s.Radius * s.Radius + half * half);
                    own = new Matrix4x4(i, 0, 0, 0, 0, i, 0, 0, 0, 0, i, 0, 0, 0, 0, 0);
                    break;
                }
            }

            Vector3 o = s.Center - com;
            float oo = o.LengthSquared();
            inertia += own + new Matrix4x4(
                m * (oo - o.X * o.X), -m * o.X * o.Y, -m * o.X * o.Z, 0,
                -m * o.Y * o.X, m * (oo - o.Y * o.Y), -m * o.Y * o.Z, 0,
                -m * o.Z * o.X, -m * o.Z * o.Y, m * (oo - o.Z * o.Z), 0,
                0, 0, 0, 0);
        }

        inertia.M44 = 1f;
        if (!Matrix4x4.Invert(inertia, out invInertia))
        {
            invInertia = Matrix4x4.Identity;
        }

        invInertia.M44 = 0f;
        RigidbodyConstraints locks = rb.Constraints;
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
