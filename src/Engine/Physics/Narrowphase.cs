/*
 * Tests whether two shapes touch, or come within a margin of each other, and works out the contact
 * points and normal. Collide picks a routine by the two kinds: round pairs become two spheres at
 * the closest points of their centres or segments, a capsule against a box becomes sphere tests at
 * points along its segment, and two boxes go through a separating axis test. Nothing is kept
 * between calls. Points are only appended to the caller's list, so a caller that wants one pair's
 * points alone must clear it first.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>One contact point of a pair: a world point and the separation there (negative when overlapping).</summary>
internal readonly record struct ContactData(Vector3 Point, float Separation);

/// <summary>
/// Contact generation between primitive pairs. The normal points from the first shape to the
/// second; points are appended in a fixed order so that the same placement gives the same list.
/// </summary>
internal static class Narrowphase
{
    /// <summary>
    /// With a margin above zero, true also covers shapes that are still apart, and their separation
    /// is then positive. On false no point has been added and the normal is zero.
    /// </summary>
    public static bool Collide(in Shape a, in Shape b, float margin, List<ContactData> points, out Vector3 normal)
    {
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere):
                return Spheres(a.Center, a.Radius, b.Center, b.Radius, margin, points, out normal);
            case (ShapeKind.Sphere, ShapeKind.Capsule):
            {
                Vector3 p = ClosestOnSegment(b.A, b.B, a.Center);
                return Spheres(a.Center, a.Radius, p, b.Radius, margin, points, out normal);
            }

            case (ShapeKind.Capsule, ShapeKind.Sphere):
            {
                Vector3 p = ClosestOnSegment(a.A, a.B, b.Center);
                return Spheres(p, a.Radius, b.Center, b.Radius, margin, points, out normal);
            }

            case (ShapeKind.Capsule, ShapeKind.Capsule):
            {
                ClosestBetweenSegments(a.A, a.B, b.A, b.B, out Vector3 pa, out Vector3 pb);
                return Spheres(pa, a.Radius, pb, b.Radius, margin, points, out normal);
            }

            case (ShapeKind.Sphere, ShapeKind.Box):
                return SphereBox(a.Center, a.Radius, b, margin, points, out normal);
            case (ShapeKind.Box, ShapeKind.Sphere):
            {
                // The shapes are swapped for the call, so the normal comes back pointing from b to
                // a and has to be turned round. The points are world positions and stay as they
                // are.
                bool hit = SphereBox(b.Center, b.Radius, a, margin, points, out normal);
                normal = -normal;
                return hit;
            }

            case (ShapeKind.Capsule, ShapeKind.Box):
                return CapsuleBox(a, b, margin, points, out normal);
            case (ShapeKind.Box, ShapeKind.Capsule):
            {
                bool hit = CapsuleBox(b, a, margin, points, out normal);
                normal = -normal;
                return hit;
            }

            default:
                return Boxes(a, b, margin, points, out normal);
        }
    }

    /// <summary>
    /// A point already inside comes back unchanged, which is why Distance gives 0 there.
    /// </summary>
    public static Vector3 ClosestPoint(in Shape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                Vector3 d = p - s.Center;
                float len = d.Length();
                return len <= s.Radius ? p : s.Center + d / len * s.Radius;
            }

            case ShapeKind.Capsule:
            {
                Vector3 c = ClosestOnSegment(s.A, s.B, p);
                Vector3 d = p - c;
                float len = d.Length();
                return len <= s.Radius ? p : c + d / len * s.Radius;
            }

            default:
            {
                // Clamping in the box's own frame moves an outside point to the nearest face, edge
                // or corner: with half sizes (1, 1, 1), local (3, 0.5, -2) becomes (1, 0.5, -1).
                Vector3 local = Vector3.Clamp(s.ToLocal(p), -s.Half, s.Half);
                return s.Center + s.ToWorldDirection(local);
            }
        }
    }

    /// <summary>Distance from a point to the shape (0 inside).</summary>
    public static float Distance(in Shape s, Vector3 p) => Vector3.Distance(ClosestPoint(s, p), p);

    private static bool Spheres(Vector3 ca, float ra, Vector3 cb, float rb, float margin, List<ContactData> points, out Vector3 normal)
    {
        Vector3 d = cb - ca;
        float distSq = d.LengthSquared();
        float reach = ra + rb + margin;
        if (distSq > reach * reach)
        {
            normal = default;
            return false;
        }

        float dist = MathF.Sqrt(distSq);
        // Centres that coincide give no direction, so up is used rather than dividing by almost
        // zero.
        normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        float separation = dist - ra - rb;
        // The point lies midway between the two surfaces. Radii 1 and 0.5 with centres 1.3 apart
        // give separation -0.2 and a point 0.9 from ca, between the surfaces at 0.8 and 1.
        points.Add(new ContactData(ca + normal * (ra + separation / 2f), separation));
        return true;
    }

    private static bool SphereBox(Vector3 center, float radius, in Shape box, float margin, List<ContactData> points, out Vector3 normal)
    {
        Vector3 local = box.ToLocal(center);
        Vector3 clamped = Vector3.Clamp(local, -box.Half, box.Half);
        Vector3 outward;
        float separation;
        Vector3 surface;
        // Clamping changes only a centre outside the box, so here d has a length to divide by. A
        // centre exactly on a face takes the other branch.
        if (clamped != local)
        {
            Vector3 d = local - clamped;
            float dist = d.Length();
            if (dist > radius + margin)
            {
                normal = default;
                return false;
            }

            outward = d / dist;
            separation = dist - radius;
            surface = clamped;
        }
        else
        {
            // Centre inside: leave through the nearest face.
            Vector3 gap = box.Half - Vector3.Abs(local);
            // Ties go to X, then Y, so the same placement picks the same face. With half sizes of
            // 1, local (0.75, 0, 0) and radius 0.5, the gap on X is 0.25, the separation -0.75 and
            // the surface point (1, 0, 0).
            int axis = gap.X <= gap.Y && gap.X <= gap.Z ? 0 : gap.Y <= gap.Z ? 1 : 2;
            float sign = Component(local, axis) >= 0f ? 1f : -1f;
            outward = Unit(axis) * sign;
            separation = -Component(gap, axis) - radius;
            surface = local;
            SetComponent(ref surface, axis, Component(box.Half, axis) * sign);
        }

        // Outward leads from the box towards the sphere; the normal must run from the sphere to
        // the box.
        normal = -box.ToWorldDirection(outward);
        points.Add(new ContactData(box.Center + box.ToWorldDirection(surface), separation));
        return true;
    }

    /// <summary>
    /// Each end that hits adds its own point, so a capsule lying on a face is held at both ends.
    /// The single normal comes from the deepest hit.
    /// </summary>
    private static bool CapsuleBox(in Shape capsule, in Shape box, float margin, List<ContactData> points, out Vector3 normal)
    {
        normal = default;
        bool any = false;
        float deepest = float.MaxValue;
        Vector3 nearest = ClosestOnSegmentToBox(capsule.A, capsule.B, box);
        Span<Vector3> probes = stackalloc Vector3[] { capsule.A, capsule.B, nearest };
        for (int i = 0; i < probes.Length; i++)
        {
            // The point nearest the box counts only when neither end hit, as when a capsule lies
            // across a box narrower than itself.
            if (i == 2 && any)
            {
                break;
            }

            // A sphere test that hits adds exactly one point.
            if (SphereBox(probes[i], capsule.Radius, box, margin, points, out Vector3 n))
            {
                float separation = points[^1].Separation;
                if (separation < deepest)
                {
                    deepest = separation;
                    normal = n;
                }

                any = true;
            }
        }

        return any;
    }

    private static Vector3 ClosestOnSegmentToBox(Vector3 a, Vector3 b, in Shape box)
    {
        // The distance to a box along a segment is convex: a short golden-section search finds its minimum.
        float lo = 0f, hi = 1f;
        const float g = 0.618034f;
        // Each round keeps 0.618 of the range, so 24 rounds narrow it to about a
        // hundred-thousandth of the segment.
        for (int i = 0; i < 24; i++)
        {
            float m1 = hi - (hi - lo) * g;
            float m2 = lo + (hi - lo) * g;
            // On a tie the upper part is dropped. Where the segment runs through the box both
            // distances are 0, and the range kept still holds m1, a point inside.
            if (Distance(box, Vector3.Lerp(a, b, m1)) <= Distance(box, Vector3.Lerp(a, b, m2)))
            {
                hi = m2;
            }
            else
            {
                lo = m1;
            }
        }

        return Vector3.Lerp(a, b, (lo + hi) / 2f);
    }

    /// <summary>
    /// Boxes are apart if their projections are apart on some axis: three face axes of each box,
    /// then the nine cross products of their edges. The axis of least overlap gives the normal.
    /// </summary>
    private static bool Boxes(in Shape a, in Shape b, float margin, List<ContactData> points, out Vector3 normal)
    {
        normal = default;
        Span<Vector3> axesA = stackalloc Vector3[] { a.Axis(0), a.Axis(1), a.Axis(2) };
        Span<Vector3> axesB = stackalloc Vector3[] { b.Axis(0), b.Axis(1), b.Axis(2) };
        Vector3 between = b.Center - a.Center;
        float bestOverlap = float.MaxValue;
        Vector3 bestAxis = Vector3.UnitY;
        bool bestIsFace = true;

        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            bool face = i < 6;
            if (i < 3)
            {
                axis = axesA[i];
            }
            else if (i < 6)
            {
                axis = axesB[i - 3];
            }
            else
            {
                axis = Vector3.Cross(axesA[(i - 6) / 3], axesB[(i - 6) % 3]);
                float len = axis.Length();
                // Nearly parallel edges have no usable cross product, and the face axes already
                // cover that direction.
                if (len < 1e-4f)
                {
                    continue;
                }

                axis /= len;
            }

            float ra = Project(a.Half, axesA, axis);
            float rb = Project(b.Half, axesB, axis);
            float overlap = ra + rb - MathF.Abs(Vector3.Dot(between, axis));
            // A gap wider than the margin on one axis is enough to rule out contact, and nothing
            // has been added yet.
            if (overlap < -margin)
            {
                return false;
            }

            // Face axes are preferred: their contacts are stable from step to step.
            bool better = face
                ? overlap < bestOverlap
                : bestIsFace ? overlap < bestOverlap * 0.95f - 0.01f : overlap < bestOverlap;
            // An edge axis must beat the best face clearly: against a face overlap of 0.2 it needs
            // less than 0.18. This relies on the faces being tried first.
            if (better)
            {
                bestOverlap = overlap;
                bestAxis = axis;
                bestIsFace = face;
            }
        }

        // An axis has no preferred sign, so it is flipped where needed to point from a to b. The
        // two heights below are measured along it and depend on that.
        normal = Vector3.Dot(between, bestAxis) < 0f ? -bestAxis : bestAxis;
        float topOfA = Vector3.Dot(a.Center, normal) + Project(a.Half, axesA, normal);
        float bottomOfB = Vector3.Dot(b.Center, normal) - Project(b.Half, axesB, normal);
        // The list may already hold points of other pairs, so the count is compared later rather
        // than tested for zero.
        int before = points.Count;

        // Corners of each box that reach into the other are the contact points.
        for (int i = 0; i < 8; i++)
        {
            Vector3 corner = Corner(b, i);
            if (Inside(a, corner, margin))
            {
                // Depth is measured against a's furthest extent along the normal: with that at 1,
                // a corner of b at 0.9 gives -0.1. The loop below mirrors this with b's nearest
                // extent.
                points.Add(new ContactData(corner, Vector3.Dot(corner, normal) - topOfA));
            }
        }

        for (int i = 0; i < 8; i++)
        {
            Vector3 corner = Corner(a, i);
            if (Inside(b, corner, margin))
            {
                points.Add(new ContactData(corner, bottomOfB - Vector3.Dot(corner, normal)));
            }
        }

        // Long boxes crossed like a plus sign also end up here, since neither has a corner inside
        // the other.
        if (points.Count == before)
        {
            // Edge against edge: one point between the boxes' nearest features.
            Vector3 pa = ClosestPoint(a, b.Center);
            Vector3 pb = ClosestPoint(b, pa);
            // The midpoint is only an estimate of the place; the depth comes from the axis test,
            // so an overlap of 0.05 gives a separation of -0.05.
            points.Add(new ContactData((pa + pb) / 2f, -bestOverlap));
        }

        return true;
    }

    /// <summary>
    /// Half the length of the box's shadow on a unit axis. Half sizes of 1 seen along a face's
    /// diagonal give 0.707 + 0.707, about 1.414.
    /// </summary>
    private static float Project(Vector3 half, ReadOnlySpan<Vector3> axes, Vector3 on) =>
        half.X * MathF.Abs(Vector3.Dot(axes[0], on)) + half.Y * MathF.Abs(Vector3.Dot(axes[1], on)) + half.Z * MathF.Abs(Vector3.Dot(axes[2], on));

    /// <summary>
    /// The low three bits of i choose the sides of X, Y and Z: 5 is binary 101, so +X, -Y, +Z. The
    /// fixed numbering keeps the order of contacts stable.
    /// </summary>
    private static Vector3 Corner(in Shape box, int i) =>
        box.Center + box.ToWorldDirection(new Vector3(
            (i & 1) == 0 ? -box.Half.X : box.Half.X,
            (i & 2) == 0 ? -box.Half.Y : box.Half.Y,
            (i & 4) == 0 ? -box.Half.Z : box.Half.Z));

    private static bool Inside(in Shape box, Vector3 p, float margin)
    {
        Vector3 l = Vector3.Abs(box.ToLocal(p));
        return l.X <= box.Half.X + margin && l.Y <= box.Half.Y + margin && l.Z <= box.Half.Z + margin;
    }

    /// <summary>
    /// The projection of p is held to the segment: from x = 0 to x = 4, a point at x = 1 gives t =
    /// 0.25, and one at x = 6 gives 1.5, clamped to 1. A segment with almost no length answers a.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float lenSq = ab.LengthSquared();
        if (lenSq < 1e-12f)
        {
            return a;
        }

        float t = Math.Clamp(Vector3.Dot(p - a, ab) / lenSq, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// Finds s and t, the fractions along each segment where the two come closest. Segments of
    /// almost no length are handled as points first, because a and e are divisors below.
    /// </summary>
    private static void ClosestBetweenSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }

        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments have no single closest pair, so s starts at the first one's
                // beginning and t follows from it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t falls off the second segment it is pinned to that end and s is solved
                // again for it. From (0,0,0)-(2,0,0) to (3,1,0)-(3,5,0), s is 1.5, clamped to 1,
                // and t is -0.25, pinned to 0, which gives the points (2,0,0) and (3,1,0).
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    internal static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Takes the vector by ref because Vector3 is a struct, and a copy would lose the change.
    /// </summary>
    private static void SetComponent(ref Vector3 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else if (axis == 1)
        {
            v.Y = value;
        }
        else
        {
            v.Z = value;
        }
    }

    private static Vector3 Unit(int axis) => axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
}
