using System.Numerics;

namespace Engine.Physics;

public sealed class BoxCollider : Collider
{
    // The world box as last made, and what it was made from: the room's boxes stand still, and
    // every step and every pet's ground check asks for them.
    private Shape kept;
    private long keptAtPlacement = -1;
    private Vector3 keptSize;
    private Vector3 keptCenter;

    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    internal override void AddShapes(List<Shape> into)
    {
        long placement = Transform.WorldStamp;
        if (placement != keptAtPlacement || Size != keptSize || Center != keptCenter)
        {
            kept = Shape.Box(Transform.TransformPoint(Center), Vector3.Abs(Size * Transform.LossyScale) / 2f, Transform.Rotation);
            keptAtPlacement = placement;
            keptSize = Size;
            keptCenter = Center;
        }

        into.Add(kept);
    }
}
