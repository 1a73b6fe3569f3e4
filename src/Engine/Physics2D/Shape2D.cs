using System.Numerics;

namespace Engine.Physics2D;

internal enum Shape2DKind
{
    Circle,
    Polygon,
    Edge,
}

/// <summary>A 2D primitive in world space: a circle, a closed polygon or an open edge chain (with a radius).</summary>
internal sealed class Shape2D
{
    public Shape2DKind Kind;
    public Vector2 Center;
    public float Radius;
    public Vector2[] Points = Array.Empty<Vector2>();
    public Vector2 Min;
    public Vector2 Max;

    public static Shape2D Circle(Vector2 center, float radius) => new()
    {
        Kind = Shape2DKind.Circle,
        Center = center,
        Radius = radius,
        Min = center - new Vector2(radius),
        Max = center + new Vector2(radius),
    };

    public static Shape2D Polygon(Vector2[] points, Shape2DKind kind = Shape2DKind.Polygon, float radius = 0f)
    {
        var s = new Shape2D { Kind = kind, Points = points, Radius = radius };
        Vector2 min = new(float.MaxValue), max = new(float.MinValue), sum = Vector2.Zero;
        foreach (Vector2 p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            sum += p;
        }

        s.Center = points.Length > 0 ? sum / points.Length : Vector2.Zero;
        s.Min = points.Length > 0 ? min - new Vector2(radius) : Vector2.Zero;
        s.Max = points.Length > 0 ? max + new Vector2(radius) : Vector2.Zero;
        return s;
    }

    public float Area => Kind switch
    {
        Shape2DKind.Circle => MathF.PI * Radius * Radius,
        Shape2DKind.Polygon => MathF.Max(1e-6f, MathF.Abs(SignedArea(Points))),
        _ => 1e-6f,
    };

    public static float SignedArea(Vector2[] p)
    {
        float a = 0f;
        for (int i = 0; i < p.Length; i++)
        {
            Vector2 u = p[i], v = p[(i + 1) % p.Length];
            a += u.X * v.Y - v.X * u.Y;
        }

        return a / 2f;
    }
}
