/*
 * Turns the local radius, height and axis into one world-space capsule, rebuilt from the transform
 * on each AddShapes call, which Collider's bounds, closest-point and ray queries use.
 */
using System.Numerics;

namespace Engine.Physics;

public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    /// <summary>Total height, caps included.</summary>
    public float Height { get; set; } = 2f;

    /// <summary>The local axis the capsule runs along: 0 x, 1 y, 2 z.</summary>
    public int Direction { get; set; } = 1;

    public Vector3 Center { get; set; }

    internal override void AddShapes(List<Shape> into)
    {
        Vector3 scale = Vector3.Abs(Transform.LossyScale);
        int axis = Math.Clamp(Direction, 0, 2);
        float along = axis == 0 ? scale.X : axis == 1 ? scale.Y : scale.Z;
        // The cross-section stays round under uneven scale by taking the larger of the two other
        // axes.
        float across = axis == 0 ? MathF.Max(scale.Y, scale.Z) : axis == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        float radius = MathF.Abs(Radius) * across;
        // Height includes the caps: height 2 and radius 0.5 leave 0.5 each way; shorter capsules
        // collapse to a sphere.
        float halfSegment = MathF.Max(0f, MathF.Abs(Height) * along / 2f - radius);
        Vector3 localAxis = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        Vector3 c = Transform.TransformPoint(Center);
        Vector3 d = Transform.TransformDirection(localAxis) * halfSegment;
        into.Add(Shape.Capsule(c - d, c + d, radius));
    }
}
