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

    public static Shape2D Circle(Vector2 center, float radius)
    {
        var s = new Shape2D();
        s.SetCircle(center, radius);
        return s;
    }

    public static Shape2D Polygon(Vector2[] points, Shape2DKind kind = Shape2DKind.Polygon, float radius = 0f)
    {
        var s = new Shape2D { Points = points };
        s.SetOutline(kind, radius);
        return s;
    }

    public void SetCircle(Vector2 center, float radius)
    {
        Kind = Shape2DKind.Circle;
        Center = center;
        Radius = radius;
        Points = Array.Empty<Vector2>();
        Min = center - new Vector2(radius);
        Max = center + new Vector2(radius);
    }

    /// <summary>Makes this an outline of <see cref="Points"/> (already filled), with its centre and box.</summary>
    public void SetOutline(Shape2DKind kind, float radius)
    {
        Kind = kind;
        Radius = radius;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue), sum = Vector2.Zero;
        foreach (Vector2 p in Points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            sum += p;
        }

        Center = Points.Length > 0 ? sum / Points.Length : Vector2.Zero;
        Min = Points.Length > 0 ? min - new Vector2(radius) : Vector2.Zero;
        Max = Points.Length > 0 ? max + new Vector2(radius) : Vector2.Zero;
    }

    /// <summary>The point array resized to <paramref name="count"/>: kept when it already has that length.</summary>
    public Vector2[] PointsOfLength(int count)
    {
        if (Points.Length != count)
        {
            Points = new Vector2[count];
        }

        return Points;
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
