using System.Numerics;
using Engine.Hosting;

namespace Engine.Physics2D;

public sealed partial class PhysicsWorld2D
{
    private void ComputeMasses()
    {
        // Each body's solid shapes in collider order, in one walk of the colliders: the bodies
        // were just gathered, each knowing its place among them.
        while (massShapes.Count < bodies.Count)
        {
            massShapes.Add(new List<Shape2D>());
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            massShapes[i].Clear();
        }

        foreach (Entry e in entries)
        {
            if (e.Body is { } body && !e.Trigger && body.Index < bodies.Count && ReferenceEquals(bodies[body.Index], body))
            {
                massShapes[body.Index].Add(e.Shape);
            }
        }

        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody2D rb = bodies[i];
            MassOf(rb, massShapes[i], out rb.Com, out float invInertia);
            rb.InvMass = rb.Moves ? 1f / rb.SafeMass : 0f;
            rb.InvInertia = rb.Moves && !rb.FreezeRotation ? invInertia : 0f;
        }
    }

    internal static Vector2 AutoCenterOfMass(Rigidbody2D rb)
    {
        List<Shape2D> shapes = QueryShapesOf(rb);

        Vector2 world = shapes.Count == 0 ? rb.Position : Centroid(shapes);
        Vector3 local = rb.Transform.InverseTransformPoint(new Vector3(world, rb.Transform.Position.Z));
        return new Vector2(local.X, local.Y);
    }

    internal static float InverseInertiaOf(Rigidbody2D rb)
    {
        List<Shape2D> shapes = QueryShapesOf(rb);

        MassOf(rb, shapes, out _, out float inverse);
        return rb.FreezeRotation ? 0f : inverse;
    }

    // A push or torque between steps asks for the body's shapes: they are built into shapes the
    // colliders keep for such questions, gathered in a list the engine thread keeps.
    [ThreadStatic]
    private static List<Shape2D>? queryShapes;

    /// <summary>The solid shapes of the body's colliders now; valid until the next such question.</summary>
    private static List<Shape2D> QueryShapesOf(Rigidbody2D rb)
    {
        List<Shape2D> shapes = queryShapes ??= new List<Shape2D>();
        shapes.Clear();
        IReadOnlyList<Collider2D> colliders = EngineRuntime.Current.Tracked<Collider2D>();
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider2D c = colliders[i];
            if (c.Participates && !c.IsTrigger && ReferenceEquals(c.AttachedRigidbody, rb) && c.QueryShape() is { } s)
            {
                shapes.Add(s);
            }
        }

        return shapes;
    }

    private static Vector2 Centroid(List<Shape2D> shapes)
    {
        Vector2 sum = Vector2.Zero;
        float area = 0f;
        foreach (Shape2D s in shapes)
        {
            sum += s.Center * s.Area;
            area += s.Area;
        }

        return area > 0f ? sum / area : Vector2.Zero;
    }

    private static void MassOf(Rigidbody2D rb, List<Shape2D> shapes, out Vector2 com, out float invInertia)
    {
        float mass = rb.SafeMass;
        com = rb.HasCustomCenterOfMass ? rb.WorldCenterOfMass : shapes.Count == 0 ? rb.Position : Centroid(shapes);
        if (shapes.Count == 0)
        {
            invInertia = 1f / (0.5f * mass * 0.25f + mass * Vector2.DistanceSquared(com, rb.Position));
            return;
        }

        // Summed in double, then rounded once (as the totals always were).
        double sum = 0d;
        foreach (Shape2D s in shapes)
        {
            sum += s.Area;
        }

        float total = (float)sum;

        // The spread of the mass is taken about the shapes' own centroid: a custom centre of mass
        // moves where the mass sits (a swing's seat below its pivot), not how it is spread.
        Vector2 centroid = Centroid(shapes);
        float inertia = 0f;
        foreach (Shape2D s in shapes)
        {
            float m = mass * s.Area / total;
            Vector2 size = s.Max - s.Min;
            float own = s.Kind == Shape2DKind.Circle ? 0.5f * m * s.Radius * s.Radius : m * size.LengthSquared() / 12f;
            inertia += own + m * Vector2.DistanceSquared(s.Center, centroid);
        }

        invInertia = inertia > 1e-9f ? 1f / inertia : 0f;
    }
}
