using System.Numerics;

namespace Engine.Physics2D;

/// <summary>A 2D contact point: world point, normal from the first shape to the second, separation (negative when overlapping).</summary>
internal readonly record struct Contact2D(Vector2 Point, Vector2 Normal, float Separation);

/// <summary>Contact generation between 2D primitives, points in a fixed order.</summary>
internal static class Narrowphase2D
{
    public static void Collide(Shape2D a, Shape2D b, float margin, List<Contact2D> into)
    {
        if (a.Kind == Shape2DKind.Circle)
        {
            switch (b.Kind)
            {
                case Shape2DKind.Circle:
                    Circles(a.Center, a.Radius, b.Center, b.Radius, margin, into);
                    return;
                case Shape2DKind.Polygon:
                    CirclePolygon(a.Center, a.Radius, b, margin, into, flip: false);
                    return;
                default:
                    CircleEdge(a.Center, a.Radius, b, margin, into, flip: false);
                    return;
            }
        }

        if (b.Kind == Shape2DKind.Circle)
        {
            if (a.Kind == Shape2DKind.Polygon)
            {
                CirclePolygon(b.Center, b.Radius, a, margin, into, flip: true);
            }
            else
            {
                CircleEdge(b.Center, b.Radius, a, margin, into, flip: true);
            }

            return;
        }

        if (a.Kind == Shape2DKind.Edge && b.Kind == Shape2DKind.Edge)
        {
            return;
        }

        // Outlines: each vertex near or inside the other shape is a point.
        VerticesAgainst(a, b, margin, into, flip: false);
        VerticesAgainst(b, a, margin, into, flip: true);
    }

    private static void Circles(Vector2 ca, float ra, Vector2 cb, float rb, float margin, List<Contact2D> into)
    {
        Vector2 d = cb - ca;
        float dist = d.Length();
        if (dist > ra + rb + margin)
        {
            return;
        }

        Vector2 n = dist > 1e-6f ? d / dist : Vector2.UnitY;
        float sep = dist - ra - rb;
        into.Add(new Contact2D(ca + n * (ra + sep / 2f), n, sep));
    }

    private static void CirclePolygon(Vector2 c, float r, Shape2D poly, float margin, List<Contact2D> into, bool flip)
    {
        Vector2 q = Geometry2D.NearestOnOutline(poly.Points, true, c, out _);
        Vector2 d = q - c;
        float dist = d.Length();
        Vector2 n;
        float sep;
        if (Geometry2D.InPolygon(poly.Points, c))
        {
            n = dist > 1e-6f ? -d / dist : Vector2.UnitY;
            sep = -dist - r;
        }
        else
        {
            if (dist > r + margin)
            {
                return;
            }

            n = dist > 1e-6f ? d / dist : Vector2.UnitY;
            sep = dist - r;
        }

        into.Add(new Contact2D(q, flip ? -n : n, sep));
    }

    private static void CircleEdge(Vector2 c, float r, Shape2D edge, float margin, List<Contact2D> into, bool flip)
    {
        Vector2 q = Geometry2D.NearestOnOutline(edge.Points, false, c, out _);
        Vector2 d = q - c;
        float dist = d.Length();
        if (dist > r + edge.Radius + margin)
        {
            return;
        }

        Vector2 n = dist > 1e-6f ? d / dist : Vector2.UnitY;
        into.Add(new Contact2D(q - n * edge.Radius, flip ? -n : n, dist - r - edge.Radius));
    }

    /// <summary>Vertices of <paramref name="a"/> against <paramref name="b"/>; the normal points from a to b (flipped on request).</summary>
    private static void VerticesAgainst(Shape2D a, Shape2D b, float margin, List<Contact2D> into, bool flip)
    {
        bool bClosed = b.Kind == Shape2DKind.Polygon;
        foreach (Vector2 v in a.Points)
        {
            Vector2 q = Geometry2D.NearestOnOutline(b.Points, bClosed, v, out _);
            Vector2 d = q - v;
            float dist = d.Length();
            Vector2 n;
            float sep;
            if (bClosed && Geometry2D.InPolygon(b.Points, v))
            {
                if (dist < 1e-6f)
                {
                    continue;
                }

                n = -d / dist;
                sep = -dist;
            }
            else
            {
                if (dist > b.Radius + margin || dist < 1e-6f)
                {
                    continue;
                }

                n = d / dist;
                sep = dist - b.Radius;
            }

            into.Add(new Contact2D(v, flip ? -n : n, sep));
        }
    }
}
