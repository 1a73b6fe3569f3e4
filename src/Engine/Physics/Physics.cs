using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>
/// Queries on the 3D world and its settings. Queries read the colliders where their transforms
/// are now, so colliders moved since the last step are found where they are. Results come in a
/// fixed order: rays by distance, overlaps in collider creation order.
/// </summary>
public static class Physics
{
    public const int DefaultRaycastLayers = Layers.DefaultRaycastLayers;
    public const int AllLayers = Layers.AllLayers;

    private static PhysicsWorld World => PhysicsWorld.Current;

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>The first hit along the ray, or false.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        RaycastHit[] all = RaycastAll(ray, maxDistance, layerMask, triggers);
        hit = all.Length > 0 ? all[0] : default;
        return all.Length > 0;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(new Ray(origin, direction), out _, maxDistance, layerMask, triggers);

    /// <summary>Every collider the ray hits, nearest first (equal distances in creation order). A ray starting inside a collider does not hit it.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var hits = new List<(RaycastHit Hit, int Order)>();
        if (ray.Direction == Vector3.Zero || maxDistance < 0f || float.IsNaN(maxDistance))
        {
            return Array.Empty<RaycastHit>();
        }

        IReadOnlyList<Collider> colliders = World.QueryCandidates(layerMask);
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (Eligible(c, layerMask, triggers) && c.Raycast(ray, out RaycastHit hit, maxDistance))
            {
                hits.Add((hit, i));
            }
        }

        hits.Sort(static (a, b) =>
        {
            int d = a.Hit.Distance.CompareTo(b.Hit.Distance);
            return d != 0 ? d : a.Order.CompareTo(b.Order);
        });
        return hits.Select(static h => h.Hit).ToArray();
    }

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(new Ray(origin, direction), maxDistance, layerMask, triggers);

    /// <summary>The colliders touching or inside the sphere, in creation order.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        List<Collider> found = FindOverlaps(center, radius, layerMask, triggers);
        Collider[] answer = found.Count == 0 ? Array.Empty<Collider>() : found.ToArray();
        found.Clear();
        return answer;
    }

    /// <summary>
    /// The colliders touching or inside the sphere, in creation order, written into
    /// <paramref name="results"/> (as many as fit) without allocating; answers how many were written.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        List<Collider> found = FindOverlaps(center, radius, layerMask, triggers);
        int count = Math.Min(found.Count, results.Length);
        found.CopyTo(0, results, 0, count);
        found.Clear();
        return count;
    }

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        List<Collider> found = FindOverlaps(center, radius, layerMask, triggers);
        bool any = found.Count > 0;
        found.Clear();
        return any;
    }

    /// <summary>Fills the shared scratch list; the caller reads it and clears it.</summary>
    private static List<Collider> FindOverlaps(Vector3 center, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        // Scratch lists are reused (queries run on the engine thread and call no game code).
        List<Collider> found = OverlapFound ??= new List<Collider>();
        List<Shape> shapes = OverlapShapes ??= new List<Shape>();
        List<ContactData> points = OverlapPoints ??= new List<ContactData>();
        found.Clear();
        var probe = Shape.Sphere(center, MathF.Max(0f, radius));
        var reach = new Bounds(probe.Aabb.Center, probe.Aabb.Extents + new Vector3(QueryMargin));
        IReadOnlyList<Collider> colliders = World.QueryCandidates(layerMask);
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            if (!Eligible(c, layerMask, triggers))
            {
                continue;
            }

            shapes.Clear();
            c.AddShapes(shapes);
            foreach (Shape s in shapes)
            {
                // Boxes apart by more than a hair cannot touch: most candidates are far from the probe.
                if (!reach.Intersects(s.Aabb))
                {
                    continue;
                }

                points.Clear();
                if (Narrowphase.Collide(probe, s, 0f, points, out _) && points.Count > 0 && points[0].Separation <= 0f)
                {
                    found.Add(c);
                    break;
                }
            }
        }

        return found;
    }

    // Far beyond the rounding of a box's bounds, far below anything a query tells apart.
    private const float QueryMargin = 1e-3f;

    [ThreadStatic]
    private static List<Collider>? OverlapFound;

    [ThreadStatic]
    private static List<Shape>? OverlapShapes;

    [ThreadStatic]
    private static List<ContactData>? OverlapPoints;

    /// <summary>Stops (or, with false, restores) contacts and triggers between two colliders.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (!EngineObject.IsAlive(a) || !EngineObject.IsAlive(b))
        {
            return;
        }

        World.IgnoreCollision(a, b, ignore);
    }

    public static bool GetIgnoreCollision(Collider a, Collider b) =>
        EngineObject.IsAlive(a) && EngineObject.IsAlive(b) && World.GetIgnoreCollision(a, b);

    private static bool Eligible(Collider c, int layerMask, QueryTriggerInteraction triggers) =>
        c.Participates && Layers.InMask(c.SceneObject.Layer, layerMask) && !(c.IsTrigger && triggers == QueryTriggerInteraction.Ignore);
}
