using System.Numerics;

namespace Engine.Physics;

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    internal override void AddShapes(List<Shape> into) =>
        into.Add(Shape.Box(Transform.TransformPoint(Center), Vector3.Abs(Size * Transform.LossyScale) / 2f, Transform.Rotation));
}
