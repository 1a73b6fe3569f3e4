/*
 * Answers containment, distance, crossing, overlap and ray questions about 2D shapes, all without
 * stored state. ClosestOnSegment feeds NearestOnOutline, which Contains and Distance use for
 * outlines, and Overlap and Raycast build on those together with SegmentsIntersect. Circles are
 * handled by centre and radius, polygons as closed outlines and the remaining kind as an open
 * chain. Both shapes, or the shape and the point or ray, must be in the same space.
 */
using System.Numerics;

namespace Engine.Physics2D;

/// <summary>Point, segment and polygon tests shared by the 2D queries and contacts.</summary>
internal static class Geometry2D
{
    /// <summary>
    /// Positive when b lies counter-clockwise from a, and zero when they are parallel.
    /// </summary>
    public static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Gives the velocity at offset r of something turning at w: w = 2 and r = (1, 0) give (0, 2).
    /// </summary>
    public static Vector2 Cross(float w, Vector2 r) => new(-w * r.Y, w * r.X);

    public static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        Vector2 ab = b - a;
        float len = ab.LengthSquared();
        // A segment this short would divide by almost zero, so it counts as the point a.
        if (len < 1e-12f)
        {
            return a;
        }

        // The clamp keeps the projection between the ends; without it the result could lie on the
        // line beyond them.
        return a + ab * Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
    }

    /// <summary>Even-odd rule, so concave outlines (a doll, a tree) work.</summary>
    public static bool InPolygon(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        // j trails i by one and starts at the last point, so the closing edge is tested too.
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            Vector2 a = poly[i], b = poly[j];
            // Counts edges crossed by a ray from p towards positive x. The strict comparison on
            // both ends counts a corner shared by a rising pair of edges once, and it skips level
            // edges, which would otherwise divide by zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>The nearest point on the outline (closed) or the chain (open) to <paramref name="p"/>.</summary>
    public static Vector2 NearestOnOutline(Vector2[] points, bool closed, Vector2 p, out int segment)
    {
        // Stays -1 when there is no segment to test; the result is then the only point, or p
        // itself for an empty array.
        segment = -1;
        Vector2 best = points.Length > 0 ? points[0] : p;
        float bestDistance = float.MaxValue;
        // A closed outline has one segment more than an open chain, and the modulo below joins its
        // last point to the first.
        int count = closed ? points.Length : points.Length - 1;
        for (int i = 0; i < count; i++)
        {
            Vector2 c = ClosestOnSegment(points[i], points[(i + 1) % points.Length], p);
            float d = Vector2.DistanceSquared(c, p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
                segment = i;
            }
        }

        return best;
    }

    /// <summary>
    /// The even-odd test is unreliable exactly on an edge, so a polygon also accepts points within
    /// 1e-5 of its outline (1e-10 squared). A chain has no inside: a point counts when it is within
    /// the radius, with at least 1e-5 so that a thin line can be touched.
    /// </summary>
    public static bool Contains(Shape2D s, Vector2 p) => s.Kind switch
    {
        Shape2DKind.Circle => Vector2.DistanceSquared(p, s.Center) <= s.Radius * s.Radius,
        Shape2DKind.Polygon => InPolygon(s.Points, p) || Vector2.DistanceSquared(NearestOnOutline(s.Points, true, p, out _), p) < 1e-10f,
        _ => s.Points.Length > 0 && Vector2.Distance(NearestOnOutline(s.Points, s.Points.Length == 1, p, out _), p) <= MathF.Max(s.Radius, 1e-5f),
    };

    /// <summary>Distance from the point to the shape (0 inside).</summary>
    public static float Distance(Shape2D s, Vector2 p)
    {
        if (Contains(s, p))
        {
            return 0f;
        }

        return s.Kind switch
        {
            Shape2DKind.Circle => Vector2.Distance(p, s.Center) - s.Radius,
            Shape2DKind.Polygon => Vector2.Distance(NearestOnOutline(s.Points, true, p, out _), p),
            _ => MathF.Max(0f, Vector2.Distance(NearestOnOutline(s.Points, false, p, out _), p) - s.Radius),
        };
    }

    public static bool SegmentsIntersect(Vector2 a, Vector2 b, Vector2 c, Vector2 d, out float t)
    {
        t = 0f;
        Vector2 r = b - a, s = d - c;
        // Solves a + t*r = c + u*s. For (0,0)-(4,0) and (1,-1)-(1,1), denom is 8, t = 2/8 = 0.25
        // and u = 4/8 = 0.5, so they cross at (1,0). Parallel segments return false, even when
        // they lie on top of each other.
        float denom = Cross(r, s);
        if (MathF.Abs(denom) < 1e-12f)
        {
            return false;
        }

        t = Cross(c - a, s) / denom;
        float u = Cross(c - a, r) / denom;
        return t >= 0f && t <= 1f && u >= 0f && u <= 1f;
    }

    /// <summary>True when the two shapes touch or overlap.</summary>
    public static bool Overlap(Shape2D a, Shape2D b)
    {
        if (a.Kind == Shape2DKind.Circle && b.Kind == Shape2DKind.Circle)
        {
            float reach = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) <= reach * reach;
        }

        if (a.Kind == Shape2DKind.Circle)
        {
            // Distance is 0 inside, so a circle whose centre lies within the other shape overlaps
            // whatever its radius.
            return Distance(b, a.Center) <= a.Radius;
        }

        if (b.Kind == Shape2DKind.Circle)
        {
            return Distance(a, b.Center) <= b.Radius;
        }

        int ca = a.Kind == Shape2DKind.Polygon ? a.Points.Length : a.Points.Length - 1;
        int cb = b.Kind == Shape2DKind.Polygon ? b.Points.Length : b.Points.Length - 1;
        for (int i = 0; i < ca; i++)
        {
            for (int j = 0; j < cb; j++)
            {
                if (SegmentsIntersect(a.Points[i], a.Points[(i + 1) % a.Points.Length], b.Points[j], b.Points[(j + 1) % b.Points.Length], out _))
                {
                    return true;
                }
            }
        }

        // With no outlines crossing, a shape is either wholly inside a polygon or wholly outside
        // it, so testing a single point of each settles it.
        return (b.Kind == Shape2DKind.Polygon && a.Points.Length > 0 && Contains(b, a.Points[0])) ||
               (a.Kind == Shape2DKind.Polygon && b.Points.Length > 0 && Contains(a, b.Points[0]));
    }

    /// <summary>First crossing of a ray with the shape; a ray starting inside hits at distance 0.</summary>
    public static bool Raycast(Shape2D s, Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0f;
        // An origin inside has no surface to take a normal from, so the reversed direction stands
        // in.
        normal = -direction;
        if (Contains(s, origin))
        {
            return true;
        }

        if (s.Kind == Shape2DKind.Circle)
        {
            Vector2 m = origin - s.Center;
            // The same unit-direction quadratic as for a sphere: b above 0 means heading away, and
            // disc below 0 means passing by.
            float b = Vector2.Dot(m, direction);
            float c = m.LengthSquared() - s.Radius * s.Radius;
            float disc = b * b - c;
            if (b > 0f || disc < 0f)
            {
                return false;
            }

            distance = -b - MathF.Sqrt(disc);
            normal = Vector2.Normalize(origin + direction * distance - s.Center);
            return distance <= maxDistance;
        }

        // An infinite reach would turn a zero direction component into NaN, so unlimited rays are
        // cut at 1e7.
        float reach = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        Vector2 end = origin + direction * reach;
        int count = s.Kind == Shape2DKind.Polygon ? s.Points.Length : s.Points.Length - 1;
        bool hit = false;
        float best = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            Vector2 p = s.Points[i], q = s.Points[(i + 1) % s.Points.Length];
            // t is a fraction of the ray's length, so t = 0.25 with a reach of 20 is a distance of
            // 5; the nearest edge wins.
            if (SegmentsIntersect(origin, end, p, q, out float t) && t * reach < best)
            {
                best = t * reach;
                Vector2 edge = Vector2.Normalize(q - p);
                var n = new Vector2(-edge.Y, edge.X);
                // Edges may be wound either way, so the normal is flipped when needed to face the
                // ray's origin.
                normal = Vector2.Dot(n, direction) > 0f ? -n : n;
                hit = true;
            }
        }

        distance = best;
        return hit;
    }
}
