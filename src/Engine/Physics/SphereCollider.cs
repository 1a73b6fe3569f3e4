using System.Numerics;

namespace Engine.Physics;

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    public override bool CanBeKept => true;

    internal override void ResetAsNew()
    {
        base.ResetAsNew();
        Radius = 0.5f;
        Center = default;
    }

    internal override void AddShapes(List<Shape> into) =>
        into.Add(Shape.Sphere(Transform.TransformPoint(Center), MathF.Abs(Radius) * MaxScale));
}
