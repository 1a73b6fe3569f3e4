/*
 * Finds where a ray first enters a primitive, with Cast choosing the test by the shape's kind. The
 * capsule test combines the sphere test on both ends with a cylinder test between them and keeps
 * the nearest hit, while the box test clips the ray in the box's local frame. The quadratics leave
 * out the direction's squared length, so the direction must have length 1. Distance and normal are
 * meaningful only when the result is true, and no state is kept between calls.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>Ray tests against primitives. A ray that starts inside a shape does not hit it.</summary>
internal static class ShapeRaycast
{
    public static bool Cast(in Shape s, Ray ray, float maxDistance, out float distance, out Vector3 normal, out Vector2 uv)
    {
        // Only the box test computes uv; spheres and capsules leave it at zero.
        uv = default;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return Sphere(s.Center, s.Radius, ray, maxDistance, out distance, out normal);
            case ShapeKind.Capsule:
                return Capsule(s, ray, maxDistance, out distance, out normal);
            default:
                return Box(s, ray, maxDistance, out distance, out normal, out uv);
        }
    }

    private static bool Sphere(Vector3 center, float radius, Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        Vector3 m = ray.Origin - center;
        // c is the squared distance from centre to origin minus the squared radius, so zero or
        // less means the origin is on or inside the sphere.
        float c = m.LengthSquared() - radius * radius;
        if (c <= 0f)
        {
            return false;
        }

        // Solves t*t + 2*b*t + c = 0. From 5 units away, aimed at the centre of a sphere of radius
        // 1: b = -5, c = 24, disc = 1 and the distance is 5 - 1 = 4. A positive b means the ray is
        // heading away.
        float b = Vector3.Dot(m, ray.Direction);
        float disc = b * b - c;
        if (b > 0f || disc < 0f)
        {
            return false;
        }

        distance = -b - MathF.Sqrt(disc);
        if (distance > maxDistance)
        {
            return false;
        }

        normal = Vector3.Normalize(ray.GetPoint(distance) - center);
        return true;
    }

    private static bool Capsule(in Shape s, Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        // Starts at the largest value so the first accepted hit replaces it.
        distance = float.MaxValue;
        normal = default;
        // The whole capsule is checked for the origin first, because the end spheres alone would
        // miss an origin inside the cylinder part.
        Vector3 closest = Narrowphase.ClosestOnSegment(s.A, s.B, ray.Origin);
        if (Vector3.DistanceSquared(closest, ray.Origin) <= s.Radius * s.Radius)
        {
            return false;
        }

        bool hit = false;
        foreach (Vector3 end in new[] { s.A, s.B })
        {
            if (Sphere(end, s.Radius, ray, maxDistance, out float d, out Vector3 n) && d < distance)
            {
                distance = d;
                normal = n;
                hit = true;
            }
        }

        // The side of the cylinder between the caps.
        Vector3 axis = s.B - s.A;
        float length = axis.Length();
        // Ends that nearly coincide give no usable axis, and the end spheres already cover that
        // shape.
        if (length > 1e-6f)
        {
            axis /= length;
            Vector3 m = ray.Origin - s.A;
            // Removing the part along the axis reduces the cylinder to a circle test in the plane
            // across it.
            Vector3 dPerp = ray.Direction - axis * Vector3.Dot(ray.Direction, axis);
            Vector3 mPerp = m - axis * Vector3.Dot(m, axis);
            float a = dPerp.LengthSquared();
            float b = Vector3.Dot(dPerp, mPerp);
            float c = mPerp.LengthSquared() - s.Radius * s.Radius;
            float disc = b * b - a * c;
            // A ray parallel to the axis has a near zero, which would break the division below;
            // such a ray can only enter through an end.
            if (a > 1e-12f && disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                float along = Vector3.Dot(m + ray.Direction * t, axis);
                // A crossing beyond either end lies on the endless cylinder but not on the
                // capsule, so along must stay between 0 and length.
                if (t >= 0f && t <= maxDistance && along >= 0f && along <= length && t < distance)
                {
                    distance = t;
                    Vector3 p = ray.GetPoint(t);
                    normal = Vector3.Normalize(p - (s.A + axis * along));
                    hit = true;
                }
            }
        }

        return hit;
    }

    private static bool Box(in Shape s, Ray ray, float maxDistance, out float distance, out Vector3 normal, out Vector2 uv)
    {
        distance = 0f;
        normal = default;
        uv = default;
        // Rotating origin and direction into the box's frame preserves lengths, so distances found
        // there hold in world space.
        Vector3 o = s.ToLocal(ray.Origin);
        Vector3 d = Vector3.Transform(ray.Direction, Quaternion.Conjugate(s.Rotation));
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Narrowphase.Component(o, i), di = Narrowphase.Component(d, i), hi = Narrowphase.Component(s.Half, i);
            // A ray parallel to this pair of faces never crosses them: it misses if it starts
            // outside them, otherwise this axis sets no limit.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi)
                {
                    return false;
                }

                continue;
            }

            // With half size 1, origin -3 and direction +1, the ray is between the faces from t1 =
            // 2 to t2 = 4 and enters by the negative face. A negative direction swaps the two, so
            // the entry is by the positive face.
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            // The box is entered once the ray is between all three pairs of faces, so the latest
            // entry gives the distance and the face.
            if (t1 > tMin)
            {
                tMin = t1;
                enterAxis = i;
                enterSign = sign;
            }

            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }

        if (enterAxis < 0 || tMin < 0f || tMin > maxDistance)
        {
            return false; // inside, behind, or too far
        }

        distance = tMin;
        Vector3 localNormal = enterAxis == 0 ? Vector3.UnitX : enterAxis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        normal = s.ToWorldDirection(localNormal * enterSign);
        Vector3 p = o + d * tMin;
        // The two axes other than the entry axis span the face: z and y on an x face, x and z on a
        // y face, x and y on a z face. Each coordinate maps from -half..half to 0..1, and a zero
        // half size gives 0.
        int u = enterAxis == 0 ? 2 : 0, v = enterAxis == 1 ? 2 : 1;
        uv = new Vector2(
            Narrowphase.Component(s.Half, u) > 0f ? (Narrowphase.Component(p, u) / Narrowphase.Component(s.Half, u) + 1f) / 2f : 0f,
            Narrowphase.Component(s.Half, v) > 0f ? (Narrowphase.Component(p, v) / Narrowphase.Component(s.Half, v) + 1f) / 2f : 0f);
        return true;
    }
}
