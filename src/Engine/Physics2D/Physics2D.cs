/*
 * Answers point, circle, box, area and ray queries by walking the runtime's tracked colliders on
 * every call. The overlap queries each supply a shape test to Collect, while RaycastAll does its
 * own walk because it must also measure and sort its hits. Both pass colliders through Eligible
 * first and skip those whose BuildShape gives null. The single-result forms run the full query and
 * take its first element. Gravity and the ignored pairs are not held here but go straight to the
 * current PhysicsWorld2D, and the queries do not consult the ignored pairs.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Physics2D;

/// <summary>
/// Queries on the 2D world, read from the colliders where their transforms are now. Triggers
/// are included. Order of results: overlaps in collider creation order; rays by distance along
/// the ray, equal distances in creation order. A ray of zero length or zero direction is a point
/// test at its origin (every hit at distance 0). Depth windows filter on the collider's z.
/// </summary>
public static class Physics2D
{
    /// <summary>
    /// Has to stay a compile-time constant, because the queries use it as the default value of
    /// their layerMask parameter.
    /// </summary>
    public const int DefaultRaycastLayers = Layers.DefaultRaycastLayers;
    public const int AllLayers = Layers.AllLayers;

    public static Vector2 Gravity
    {
        get => PhysicsWorld2D.Current.Gravity;
        set => PhysicsWorld2D.Current.Gravity = value;
    }

    /// <summary>
    /// Among several overlapping colliders the first in tracked order wins, not the nearest or the
    /// topmost by depth; null when nothing overlaps.
    /// </summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        OverlapPointAll(point, layerMask, minDepth, maxDepth).FirstOrDefault();

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        Collect(layerMask, minDepth, maxDepth, s => Geometry2D.Contains(s, point));

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        OverlapCircleAll(point, radius, layerMask, minDepth, maxDepth).FirstOrDefault();

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        // A negative radius is raised to 0, so the probe shrinks to its centre point instead of
        // being an invalid circle.
        Shape2D probe = Shape2D.Circle(point, MathF.Max(0f, radius));
        return Collect(layerMask, minDepth, maxDepth, s => Geometry2D.Overlap(probe, s));
    }

    /// <summary>Colliders overlapping a box of <paramref name="size"/> centred at <paramref name="point"/>, turned by <paramref name="angle"/> degrees.</summary>
    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        OverlapBoxAll(point, size, angle, layerMask, minDepth, maxDepth).FirstOrDefault();

    public static Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        // The sign of the size is dropped, since OverlapAreaAll passes pointB - pointA with the
        // corners in either order. Corners (3, 1) and (1, 5) give size (-2, 4), half extents (1,
        // 2) and centre (2, 3), so the box still spans (1, 1) to (3, 5) and its outline keeps the
        // same winding.
        Vector2 h = Vector2.Abs(size) / 2f;
        float r = angle * Mathematics.Rotation.Deg2Rad, cos = MathF.Cos(r), sin = MathF.Sin(r);
        // Rotates a corner offset about the box's centre and only then moves it to the point; at
        // 90 degrees the offset (1, 0) becomes (0, 1).
        Vector2 Turn(Vector2 v) => point + new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
        Shape2D probe = Shape2D.Polygon(new[] { Turn(new(-h.X, -h.Y)), Turn(new(h.X, -h.Y)), Turn(new(h.X, h.Y)), Turn(new(-h.X, h.Y)) });
        return Collect(layerMask, minDepth, maxDepth, s => Geometry2D.Overlap(probe, s));
    }

    /// <summary>Colliders overlapping the axis-aligned rectangle between two corners.</summary>
    public static Collider2D? OverlapArea(Vector2 pointA, Vector2 pointB, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        OverlapAreaAll(pointA, pointB, layerMask, minDepth, maxDepth).FirstOrDefault();

    public static Collider2D[] OverlapAreaAll(Vector2 pointA, Vector2 pointB, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity) =>
        OverlapBoxAll((pointA + pointB) / 2f, pointB - pointA, 0f, layerMask, minDepth, maxDepth);

    /// <summary>The nearest hit along the ray; converts to false when there is none.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        // The hits arrive sorted by distance, so the first is the nearest; this costs as much as
        // asking for all of them.
        RaycastHit2D[] all = RaycastAll(origin, direction, distance, layerMask, minDepth, maxDepth);
        return all.Length > 0 ? all[0] : default;
    }

    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        // Caught before Normalize, which would turn a zero direction into NaN. Directions shorter
        // than 1e-6 count as zero, and a negative or NaN distance takes the same path.
        if (direction.LengthSquared() < 1e-12f || distance <= 0f || float.IsNaN(distance))
        {
            return OverlapPointAll(origin, layerMask, minDepth, maxDepth).Select(c => new RaycastHit2D(c, origin, Vector2.Zero, 0f, 0f)).ToArray();
        }

        // With a unit direction, distances are in world units however long the caller's vector
        // was.
        Vector2 dir = Vector2.Normalize(direction);
        var hits = new List<(RaycastHit2D Hit, int Order)>();
        IReadOnlyList<Collider2D> colliders = EngineRuntime.Current.Tracked<Collider2D>();
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider2D c = colliders[i];
            // The cheap layer and depth checks run before a shape is built and tested.
            if (Eligible(c, layerMask, minDepth, maxDepth) && c.BuildShape() is { } s && Geometry2D.Raycast(s, origin, dir, distance, out float d, out Vector2 n))
            {
                // The last value is the fraction of the ray travelled: a hit at 3 on a ray of
                // length 12 gets 0.25, and an endless ray reports 0. The index is kept for the
                // sort below.
                hits.Add((new RaycastHit2D(c, origin + dir * d, n, d, float.IsFinite(distance) ? d / distance : 0f), i));
            }
        }

        // List.Sort is not stable, so equal distances need the index as a tie-break to stay in
        // tracked order.
        hits.Sort(static (a, b) =>
        {
            int c = a.Hit.Distance.CompareTo(b.Hit.Distance);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        });
        return hits.Select(static h => h.Hit).ToArray();
    }

    public static void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true)
    {
        // When either collider is not alive the request is dropped silently and the world is not
        // touched; GetIgnoreCollision answers false for such a pair.
        if (EngineObject.IsAlive(a) && EngineObject.IsAlive(b))
        {
            PhysicsWorld2D.Current.IgnoreCollision(a, b, ignore);
        }
    }

    public static bool GetIgnoreCollision(Collider2D a, Collider2D b) =>
        EngineObject.IsAlive(a) && EngineObject.IsAlive(b) && PhysicsWorld2D.Current.GetIgnoreCollision(a, b);

    /// <summary>
    /// Both depth bounds are inclusive, so equal bounds select exactly one z, while a NaN bound or
    /// a minimum above the maximum matches nothing.
    /// </summary>
    private static bool Eligible(Collider2D c, int layerMask, float minDepth, float maxDepth)
    {
        if (!c.Participates || !Layers.InMask(c.SceneObject.Layer, layerMask))
        {
            return false;
        }

        float z = c.Depth;
        return z >= minDepth && z <= maxDepth;
    }

    /// <summary>
    /// Keeps the tracked order in its result and returns a new array, empty when nothing matches.
    /// The test runs last and never sees a null shape.
    /// </summary>
    private static Collider2D[] Collect(int layerMask, float minDepth, float maxDepth, Func<Shape2D, bool> test)
    {
        var found = new List<Collider2D>();
        foreach (Collider2D c in EngineRuntime.Current.Tracked<Collider2D>())
        {
            if (Eligible(c, layerMask, minDepth, maxDepth) && c.BuildShape() is { } s && test(s))
            {
                found.Add(c);
            }
        }

        return found.ToArray();
    }
}
