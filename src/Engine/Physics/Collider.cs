using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>
/// The shape of an object for contacts, triggers and queries. A collider belongs to the nearest
/// <see cref="Rigidbody"/> on its object or above; without one it is static (or, when its
/// transform is moved, a kinematic mover that still raises trigger events).
/// </summary>
public abstract class Collider : Behaviour, IPairIgnorer
{
    private NearestAbove<Rigidbody> body;

    private PhysicMaterial? material;

    // Counts across runtimes, as the renderers' do: the 3D world keeps its list of switched-on
    // colliders until one is shown or hidden.
    private static long shownChanges;

    internal static long ShownChanges => Interlocked.Read(ref shownChanges);

    private protected override void OnShownChanged() => Interlocked.Increment(ref shownChanges);

    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The shared material; null means the default values. Setting null removes it.</summary>
    public PhysicMaterial? SharedMaterial
    {
        get => material;
        set => material = value;
    }

    /// <summary>The material; the same shared instance (no copy is made).</summary>
    public PhysicMaterial? Material
    {
        get => material;
        set => material = value;
    }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    public Rigidbody? AttachedRigidbody => body.Find(Transform);

    /// <summary>The world axis-aligned box around the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            var shapes = new List<Shape>();
            AddShapes(shapes);
            if (shapes.Count == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            Bounds b = shapes[0].Aabb;
            for (int i = 1; i < shapes.Count; i++)
            {
                b = b.Encapsulate(shapes[i].Aabb);
            }

            return b;
        }
    }

    /// <summary>The pairs this collider was told to ignore are kept there (null while it has had none).</summary>
    internal IgnoredPairs? IgnoredIn { get; set; }

    private HashSet<int>? keptPartners;

    HashSet<int>? IPairIgnorer.KeptPartners { get => keptPartners; set => keptPartners = value; }

    // Read by the pair test for every pair of boxes that meet, so a field rather than a lookup.
    internal int pairRow = IgnoredPairs.NoRow;

    int IPairIgnorer.PairRow { get => pairRow; set => pairRow = value; }

    internal PhysicMaterial EffectiveMaterial => material is not null && !material.IsDestroyed ? material : PhysicMaterial.Default;

    /// <summary>Takes part in physics this step: enabled, active and not destroyed.</summary>
    internal bool Participates => IsActiveAndEnabled;

    /// <summary>Appends this collider's primitives in world space.</summary>
    internal abstract void AddShapes(List<Shape> into);

    /// <summary>The point on the collider nearest to <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        var shapes = new List<Shape>();
        AddShapes(shapes);
        Vector3 best = position;
        float bestDistance = float.MaxValue;
        foreach (Shape s in shapes)
        {
            Vector3 p = Narrowphase.ClosestPoint(s, position);
            float d = Vector3.DistanceSquared(p, position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }

        return best;
    }

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var shapes = new List<Shape>();
        AddShapes(shapes);
        bool found = false;
        foreach (Shape s in shapes)
        {
            if (ShapeRaycast.Cast(s, ray, maxDistance, out float distance, out Vector3 normal, out Vector2 uv) && (!found || distance < hit.Distance))
            {
                found = true;
                hit = new RaycastHit(this, ray.GetPoint(distance), normal, distance, uv);
            }
        }

        return found;
    }

    // The object's handler lists are made with the collider, not at its first contact.
    protected internal override void Awake()
    {
        EngineRuntime.Current.GetSystem<PhysicsWorld>();
        _ = SceneObject.ComponentsOf<ITriggerHandler>();
        _ = SceneObject.ComponentsOf<ICollisionHandler>();
    }

    // A destroyed collider's ignored pairs go with it (its id is never given out again).
    private protected override void OnMarkedDestroyed()
    {
        base.OnMarkedDestroyed();
        IgnoredIn?.Forget(this, kept: CanBeKept);
    }

    // A copy ignores nothing until told to.
    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        IgnoredIn = null;
        keptPartners = null;
        pairRow = IgnoredPairs.NoRow;
    }

    internal override void ResetAsNew()
    {
        IgnoredIn?.Forget(this, kept: true);
        IgnoredIn = null;
        pairRow = IgnoredPairs.NoRow;
        base.ResetAsNew();
        material = null;
        IsTrigger = false;
        body = default;
    }

    /// <summary>The largest absolute axis of the world scale, for radii.</summary>
    internal float MaxScale
    {
        get
        {
            Vector3 s = Vector3.Abs(Transform.LossyScale);
            return MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }
}
