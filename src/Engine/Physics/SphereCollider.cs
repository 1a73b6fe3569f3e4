using System.Numerics;

namespace Engine.Physics;

public sealed class SphereCollider : Collider
{
    // The world sphere as last made, and what it was made from, as the box keeps its own.
    private Shape kept;
    private long keptAtPlacement = -1;
    private float keptRadius;
    private Vector3 keptCenter;

    public float Radius { get; set; } = 0.5f;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center { get; set; }

    public override bool CanBeKept => true;

    internal override void ResetAsNew()
    {
        base.ResetAsNew();
        Radius = 0.5f;
        Center = default;
        kept = default;
        keptAtPlacement = -1;
        keptRadius = 0f;
        keptCenter = default;
    }

    internal override void AddShapes(List<Shape> into)
    {
        long placement = Transform.WorldStamp;
        if (placement != keptAtPlacement || !Radius.Equals(keptRadius) || Center != keptCenter)
        {
            kept = Shape.Sphere(Transform.TransformPoint(Center), MathF.Abs(Radius) * MaxScale);
            keptAtPlacement = placement;
            keptRadius = Radius;
            keptCenter = Center;
        }

        into.Add(kept);
    }
}
