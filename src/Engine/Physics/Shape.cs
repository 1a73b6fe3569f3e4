/*
 * Holds one world-space primitive as a tagged value: each factory method sets Kind, fills the
 * fields that kind needs and computes the enclosing Aabb. Readers switch on Kind to know which
 * fields carry data, since the rest stay at their defaults. Nothing recomputes Aabb when a field
 * is written later, so a changed primitive should be built anew.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Physics;

internal enum ShapeKind
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>A primitive in world space: a sphere, a capsule (segment A-B with a radius) or an oriented box.</summary>
internal struct Shape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public float Radius;
    public Vector3 A;
    public Vector3 B;
    public Vector3 Half;
    public Quaternion Rotation;
    public Bounds Aabb;

    public static Shape Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Sphere,
        Center = center,
        Radius = radius,
        Rotation = Quaternion.Identity,
        Aabb = new Bounds(center, new Vector3(radius)),
    };

    public static Shape Capsule(Vector3 a, Vector3 b, float radius) => new()
    {
        Kind = ShapeKind.Capsule,
        Center = (a + b) / 2f,
        A = a,
        B = b,
        Radius = radius,
        Rotation = Quaternion.Identity,
        Aabb = Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(radius), Vector3.Max(a, b) + new Vector3(radius)),
    };

    public static Shape Box(Vector3 center, Vector3 half, Quaternion rotation)
    {
        // The matrix rows are the box's own axes in world space, so each world extent sums the
        // absolute reach of the three half sizes along that world axis. A box with half sizes of 1
        // turned 45 degrees about z reaches 0.707 + 0.707 = 1.414 in x and y.
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rotation);
        var extents = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new Shape
        {
            Kind = ShapeKind.Box,
            Center = center,
            Half = half,
            Rotation = rotation,
            Aabb = new Bounds(center, extents),
        };
    }

    /// <summary>
    /// The conjugate undoes the rotation only when Rotation has unit length.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - Center, Quaternion.Conjugate(Rotation));

    public readonly Vector3 ToWorldDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>
    /// Any index other than 0 or 1 gives the z axis.
    /// </summary>
    public readonly Vector3 Axis(int i) => ToWorldDirection(i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ);

    /// <summary>Volume, for the mass split between the shapes of one body.</summary>
    public readonly float Volume => Kind switch
    {
        ShapeKind.Sphere => 4.18879f * Radius * Radius * Radius,
        ShapeKind.Capsule => 4.18879f * Radius * Radius * Radius + MathF.PI * Radius * Radius * Vector3.Distance(A, B),
        _ => 8f * Half.X * Half.Y * Half.Z,
    };
}
