using System.Numerics;
using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>
/// Stands in for a mesh of scene data: the mesh is given as local boxes (floors, boards, rims,
/// nets, walls). A ray hit reports the texture coordinate across the face it struck.
/// </summary>
public sealed class MeshCollider : Collider
{
    public List<Bounds> Boxes { get; } = new();

    public bool Convex { get; set; }

    internal override void AddShapes(List<Shape> into)
    {
        Vector3 scale = Transform.LossyScale;
        Quaternion rotation = Transform.Rotation;
        foreach (Bounds b in Boxes)
        {
            into.Add(Shape.Box(Transform.TransformPoint(b.Center), Vector3.Abs(b.Extents * scale), rotation));
        }
    }
}
