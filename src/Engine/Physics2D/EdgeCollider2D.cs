using System.Numerics;

namespace Engine.Physics2D;

/// <summary>An open chain of segments (ground lines). The point array is read at each step, so it may be changed in place.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] points = { new(-0.5f, 0f), new(0.5f, 0f) };

    public Vector2[] Points
    {
        get => points;
        set => points = value ?? Array.Empty<Vector2>();
    }

    /// <summary>Thickness around the chain.</summary>
    public float EdgeRadius { get; set; }

    internal override bool FillShape(Shape2D into)
    {
        if (points.Length < 2)
        {
            return false;
        }

        ToWorld(points, into.PointsOfLength(points.Length));
        into.SetOutline(Shape2DKind.Edge, MathF.Abs(EdgeRadius) * MaxScale);
        return true;
    }
}
