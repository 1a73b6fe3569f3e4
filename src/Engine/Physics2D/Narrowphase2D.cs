using System.Numerics;

namespace Engine.Physics2D;

/// <summary>A 2D contact point: world point, normal from the first shape to the second, separation (negative when overlapping).</summary>
internal readonly record struct Contact2D(Vector2 Point, Vector2 Normal, float Separation);

/// <summary>Contact generation between 2D primitives, points in a fixed order.</summary>
internal static class Narrowphase2D
{
    // A polygon face must beat the segment's own axis by this much to be the reference.
    private const float AxisTolerance = 5e-4f;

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

        if (b.Kind == Shape2DKind.Edge)
        {
            PolygonEdge(a, b, margin, into, flip: true);
            return;
        }

        if (a.Kind == Shape2DKind.Edge)
        {
            PolygonEdge(b, a, margin, into, flip: false);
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

    /// <summary>
    /// A circle against each segment of an edge chain it reaches: a ball in the corner of a pit
    /// rests on the floor and against the wall at once. Taking only the nearest segment left it
    /// held by one or the other in turn, never still enough to rest. Where two segments meet
    /// outward both find the joint, which is kept once.
    /// </summary>
    private static void CircleEdge(Vector2 c, float r, Shape2D edge, float margin, List<Contact2D> into, bool flip)
    {
        Vector2[] chain = edge.Points;
        float reach = r + edge.Radius + margin;
        int first = into.Count;
        if (chain.Length == 1)
        {
            CircleSegment(c, r, edge.Radius, reach, chain[0], chain[0], into, first, flip);
            return;
        }

        for (int i = 0; i + 1 < chain.Length; i++)
        {
            CircleSegment(c, r, edge.Radius, reach, chain[i], chain[i + 1], into, first, flip);
        }
    }

    private static void CircleSegment(Vector2 c, float r, float thickness, float reach, Vector2 v1, Vector2 v2, List<Contact2D> into, int first, bool flip)
    {
        Vector2 q = Geometry2D.ClosestOnSegment(v1, v2, c);
        Vector2 d = q - c;
        float distSquared = d.LengthSquared();
        if (distSquared > reach * reach)
        {
            return;
        }

        float dist = MathF.Sqrt(distSquared);
        Vector2 n = dist > 1e-6f ? d / dist : Vector2.UnitY;
        Emit(into, first, q - n * thickness, n, dist - r - thickness, flip);
    }

    /// <summary>
    /// A polygon against each segment of an edge chain. A thin segment has no inside, so it is
    /// taken as two-sided with its normal towards the polygon's centre, and all points of a
    /// segment share that normal: a corner that dips below the line is pushed back up, not through.
    /// The normal points from the edge to the polygon (flipped on request).
    /// </summary>
    private static void PolygonEdge(Shape2D poly, Shape2D edge, float margin, List<Contact2D> into, bool flip)
    {
        Vector2[] chain = edge.Points;
        int segments = chain.Length - 1;
        int first = into.Count;
        float winding = MathF.Sign(Shape2D.SignedArea(poly.Points));
        if (winding != 0f && !IsConvex(poly.Points, winding))
        {
            winding = 0f;
        }

        for (int i = 0; i < segments;)
        {
            // A straight run of segments is one segment, so a polygon over a straight joint gets one manifold.
            int end = i + 1;
            Vector2 direction = chain[end] - chain[i];
            while (end < segments && Straight(direction, chain[end + 1] - chain[end]))
            {
                end++;
            }

            PolygonSegment(poly, chain[i], chain[end], i == 0, end == segments, edge.Radius, winding, margin, into, first, flip);
            i = end;
        }
    }

    /// <param name="winding">The polygon's winding sign when it is convex (its faces may then separate), else 0.</param>
    private static void PolygonSegment(
        Shape2D poly, Vector2 v1, Vector2 v2, bool freeStart, bool freeEnd, float radius, float winding, float margin, List<Contact2D> into, int first, bool flip)
    {
        Vector2 along = v2 - v1;
        float length = along.Length();
        if (length < 1e-6f)
        {
            return;
        }

        Vector2 u = along / length;
        var n = new Vector2(-u.Y, u.X);
        if (Vector2.Dot(poly.Center - v1, n) < 0f)
        {
            n = -n;
        }

        Vector2[] pts = poly.Points;
        float edgeSeparation = float.MaxValue;
        foreach (Vector2 p in pts)
        {
            edgeSeparation = MathF.Min(edgeSeparation, Vector2.Dot(p - v1, n));
        }

        edgeSeparation -= radius;
        if (edgeSeparation > margin)
        {
            return;
        }

        // A convex polygon's faces: any may separate, but only one meeting a free end of the chain
        // may hold the contact; at a joint the next segment carries on, so its faces would snag.
        int reference = -1;
        float faceSeparation = float.MinValue;
        for (int j = 0; winding != 0f && j < pts.Length; j++)
        {
            Vector2 p = pts[j], face = pts[(j + 1) % pts.Length] - p;
            float faceLength = face.Length();
            if (faceLength < 1e-6f)
            {
                continue;
            }

            Vector2 m = new Vector2(face.Y, -face.X) * (winding / faceLength);
            float s1 = Vector2.Dot(v1 - p, m), s2 = Vector2.Dot(v2 - p, m);
            float s = MathF.Min(s1, s2) - radius;
            if (s > margin)
            {
                return;
            }

            bool free = s1 < s2 - 1e-6f ? freeStart : s2 < s1 - 1e-6f && freeEnd;
            if (free && s > faceSeparation)
            {
                faceSeparation = s;
                reference = j;
            }
        }

        if (reference >= 0 && faceSeparation > edgeSeparation + AxisTolerance)
        {
            FaceManifold(pts, reference, winding, v1, v2, radius, margin, into, first, flip);
        }
        else
        {
            SegmentManifold(pts, v1, u, n, length, radius, margin, into, first, flip);
        }
    }

    /// <summary>
    /// The segment is the reference: the polygon's outline is clipped to the strip over it, and the
    /// deepest point and the one farthest from it along the segment are kept, in segment order.
    /// </summary>
    private static void SegmentManifold(Vector2[] pts, Vector2 v1, Vector2 u, Vector2 n, float length, float radius, float margin, List<Contact2D> into, int first, bool flip)
    {
        var strip = new Strip(v1, u, n, length, radius, margin);
        for (int j = 0; j < pts.Length; j++)
        {
            Vector2 p = pts[j], q = pts[(j + 1) % pts.Length];
            float tp = Vector2.Dot(p - v1, u), tq = Vector2.Dot(q - v1, u);
            if (tp >= 0f && tp <= length)
            {
                strip.Consider(p);
            }

            if ((tp < 0f) != (tq < 0f))
            {
                strip.Consider(Vector2.Lerp(p, q, -tp / (tq - tp)));
            }

            if ((tp > length) != (tq > length))
            {
                strip.Consider(Vector2.Lerp(p, q, (length - tp) / (tq - tp)));
            }
        }

        if (!strip.Found)
        {
            return;
        }

        Strip.Candidate deep = strip.Deepest;
        Strip.Candidate other = strip.Last.T - deep.T >= deep.T - strip.First.T ? strip.Last : strip.First;
        bool two = MathF.Abs(other.T - deep.T) > 1e-4f;
        Strip.Candidate lower = two && other.T < deep.T ? other : deep;
        Strip.Candidate upper = two && other.T < deep.T ? deep : other;
        Emit(into, first, lower.Point, n, lower.Separation, flip);
        if (two)
        {
            Emit(into, first, upper.Point, n, upper.Separation, flip);
        }
    }

    /// <summary>A polygon face is the reference: the segment is clipped to the face's sides.</summary>
    private static void FaceManifold(Vector2[] pts, int face, float winding, Vector2 v1, Vector2 v2, float radius, float margin, List<Contact2D> into, int first, bool flip)
    {
        Vector2 p = pts[face], side = pts[(face + 1) % pts.Length] - p;
        float faceLength = side.Length();
        Vector2 w = side / faceLength;
        Vector2 m = new Vector2(w.Y, -w.X) * winding;
        float t1 = Vector2.Dot(v1 - p, w), t2 = Vector2.Dot(v2 - p, w);
        float lo = 0f, hi = 1f;
        if (MathF.Abs(t2 - t1) > 1e-9f)
        {
            float a = -t1 / (t2 - t1), b = (faceLength - t1) / (t2 - t1);
            lo = MathF.Max(0f, MathF.Min(a, b));
            hi = MathF.Min(1f, MathF.Max(a, b));
        }
        else if (t1 < 0f || t1 > faceLength)
        {
            return;
        }

        if (lo > hi)
        {
            return;
        }

        for (int k = 0; k < 2; k++)
        {
            Vector2 x = Vector2.Lerp(v1, v2, k == 0 ? lo : hi);
            float s = Vector2.Dot(x - p, m) - radius;
            if (s <= margin)
            {
                Emit(into, first, x - m * radius, -m, s, flip);
            }
        }
    }

    /// <summary>Adds a point unless this manifold already has it (two segments meeting at a joint both clip there).</summary>
    private static void Emit(List<Contact2D> into, int first, Vector2 point, Vector2 n, float separation, bool flip)
    {
        Vector2 normal = flip ? -n : n;
        for (int k = first; k < into.Count; k++)
        {
            if (Vector2.DistanceSquared(into[k].Point, point) < 1e-8f && Vector2.Dot(into[k].Normal, normal) > 0.9999f)
            {
                return;
            }
        }

        into.Add(new Contact2D(point, normal, separation));
    }

    private static bool Straight(Vector2 a, Vector2 b)
    {
        float la = a.Length(), lb = b.Length();
        return la > 1e-6f && lb > 1e-6f && Vector2.Dot(a, b) > 0f && MathF.Abs(Geometry2D.Cross(a, b)) < 1e-5f * la * lb;
    }

    private static bool IsConvex(Vector2[] pts, float winding)
    {
        for (int i = 0; i < pts.Length; i++)
        {
            Vector2 a = pts[i], b = pts[(i + 1) % pts.Length], c = pts[(i + 2) % pts.Length];
            if (Geometry2D.Cross(b - a, c - b) * winding < -1e-9f)
            {
                return false;
            }
        }

        return true;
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

    /// <summary>The clipped points within reach over one segment: the deepest and the two ends along it.</summary>
    private struct Strip(Vector2 origin, Vector2 u, Vector2 n, float length, float radius, float margin)
    {
        public readonly record struct Candidate(Vector2 Point, float T, float Separation);

        public bool Found;
        public Candidate Deepest;
        public Candidate First;
        public Candidate Last;

        public void Consider(Vector2 point)
        {
            float s = Vector2.Dot(point - origin, n) - radius;
            if (s > margin)
            {
                return;
            }

            var c = new Candidate(point, Math.Clamp(Vector2.Dot(point - origin, u), 0f, length), s);
            if (!Found)
            {
                Found = true;
                Deepest = First = Last = c;
                return;
            }

            if (s < Deepest.Separation)
            {
                Deepest = c;
            }

            if (c.T < First.T)
            {
                First = c;
            }

            if (c.T > Last.T)
            {
                Last = c;
            }
        }
    }
}
