using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Physics;

namespace Engine.Physics2D;

/// <summary>
/// A 2D shape in the x/y plane for contacts, triggers and queries. It belongs to the nearest
/// <see cref="Rigidbody2D"/> on its object or above; its depth for query windows is its object's z.
/// </summary>
public abstract class Collider2D : Behaviour, IPairIgnorer
{
    private NearestAbove<Rigidbody2D> body;

    // Made with the collider, not when it first takes part: a collider kept switched off (a piece
    // of trash kept for later, a pet's slide body) then costs the step nothing when switched on.
    private Shape2D stepShape = new();
    private Shape2D queryShape = new();
    private Vector2 offset;

    // What the step shape was last filled from: the world placement's stamp and the count of
    // changes to the shape's own values. A collider that keeps its shape (see KeepsStepShape) fills
    // it again only when either moved since: most of a room's colliders stand still.
    private int shapeChanges;
    private long filledAtPlacement = -1;
    private int filledAtChanges;
    private bool filledMadeShape;

    // Counts across runtimes, as the renderers' do: the 2D world keeps its list of switched-on
    // colliders (and its count of solid ones) until a collider is shown, hidden or turns trigger.
    private static long shownChanges;
    private static long triggerChanges;
    private bool isTrigger;

    internal static long ShownChanges => Interlocked.Read(ref shownChanges);

    internal static long TriggerChanges => Interlocked.Read(ref triggerChanges);

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                Interlocked.Increment(ref triggerChanges);
            }
        }
    }

    private protected override void OnShownChanged() => Interlocked.Increment(ref shownChanges);

    /// <summary>Shared material; null for the default values.</summary>
    public PhysicsMaterial2D? SharedMaterial { get; set; }

    /// <summary>Local offset of the shape.</summary>
    public Vector2 Offset
    {
        get => offset;
        set => SetShapeValue(ref offset, value);
    }

    public Rigidbody2D? AttachedRigidbody => body.Find(Transform);

    /// <summary>The world box around the shape (z is the object's depth, with no thickness).</summary>
    public Bounds Bounds
    {
        get
        {
            Shape2D? s = BuildShape();
            float z = Transform.Position.Z;
            if (s is null)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            return Bounds.FromMinMax(new Vector3(s.Min, z), new Vector3(s.Max, z));
        }
    }

    internal float Depth => Transform.Position.Z;

    internal PhysicsMaterial2D EffectiveMaterial => SharedMaterial is { } m && !m.IsDestroyed ? m : PhysicsMaterial2D.Default;

    internal bool Participates => IsActiveAndEnabled;

    /// <summary>True when the world point lies inside (or on) the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        Shape2D? s = BuildShape();
        return s is not null && Geometry2D.Contains(s, point);
    }

    public Vector2 ClosestPoint(Vector2 position)
    {
        Shape2D? s = BuildShape();
        if (s is null || Geometry2D.Contains(s, position))
        {
            return position;
        }

        return s.Kind == Shape2DKind.Circle
            ? s.Center + Vector2.Normalize(position - s.Center) * s.Radius
            : Geometry2D.NearestOnOutline(s.Points, s.Kind == Shape2DKind.Polygon, position, out _);
    }

    /// <summary>A new world shape, for queries; null when the collider makes no shape.</summary>
    internal Shape2D? BuildShape()
    {
        var shape = new Shape2D();
        return FillShape(shape) ? shape : null;
    }

    /// <summary>The world shape for this physics step, built into an object the collider keeps for its steps.</summary>
    internal Shape2D? StepShape()
    {
        if (!KeepsStepShape)
        {
            return FillShape(stepShape) ? stepShape : null;
        }

        long placement = Transform.WorldStamp;
        if (placement != filledAtPlacement || shapeChanges != filledAtChanges)
        {
            filledMadeShape = FillShape(stepShape);
            filledAtPlacement = placement;
            filledAtChanges = shapeChanges;
        }

        return filledMadeShape ? stepShape : null;
    }

    /// <summary>
    /// The shape reads only values whose setters go through <see cref="SetShapeValue{T}"/> and the
    /// world placement, so a step shape filled from the same of both is still right. An outline
    /// whose point array may be changed in place is filled at every step.
    /// </summary>
    private protected virtual bool KeepsStepShape => false;

    /// <summary>Sets a value the shape is made from; a new value has the step shape filled again.</summary>
    private protected void SetShapeValue<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            shapeChanges++;
        }
    }

    /// <summary>The world shape now, built into an object the collider keeps for mass questions between steps.</summary>
    internal Shape2D? QueryShape()
    {
        return FillShape(queryShape) ? queryShape : null;
    }

    /// <summary>Writes the world shape into <paramref name="into"/>; false when the collider makes none.</summary>
    internal abstract bool FillShape(Shape2D into);

    internal Vector2 ToWorld(Vector2 local) => Flat(Transform.TransformPoint(new Vector3(local + Offset, 0f)));

    internal void ToWorld(ReadOnlySpan<Vector2> local, Span<Vector2> into)
    {
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < local.Length; i++)
        {
            into[i] = Flat(Vector3.Transform(new Vector3(local[i] + Offset, 0f), m));
        }
    }

    internal float MaxScale
    {
        get
        {
            Vector3 s = Vector3.Abs(Transform.LossyScale);
            return MathF.Max(s.X, s.Y);
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // The object's handler lists and the shapes' outlines (for the steps and for a push's mass
    // question) are made with the collider, not when it first takes part or is first pushed.
    protected internal override void Awake()
    {
        EngineRuntime.Current.GetSystem<PhysicsWorld2D>();
        _ = StepShape();
        _ = QueryShape();
        _ = SceneObject.ComponentsOf<ITriggerHandler2D>();
        _ = SceneObject.ComponentsOf<ICollisionHandler2D>();
    }

    /// <summary>The pairs this collider was told to ignore are kept there (null while it has had none).</summary>
    internal IgnoredPairs? IgnoredIn { get; set; }

    private HashSet<int>? keptPartners;

    HashSet<int>? IPairIgnorer.KeptPartners { get => keptPartners; set => keptPartners = value; }

    // Read by the pair test for every pair of boxes that meet, so a field rather than a lookup.
    internal int pairRow = IgnoredPairs.NoRow;

    int IPairIgnorer.PairRow { get => pairRow; set => pairRow = value; }

    // A destroyed collider's ignored pairs go with it (its id is never given out again).
    private protected override void OnMarkedDestroyed()
    {
        base.OnMarkedDestroyed();
        IgnoredIn?.Forget(this, kept: CanBeKept);
    }

    // A copy fills shapes of its own, and ignores nothing until told to.
    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        IgnoredIn = null;
        keptPartners = null;
        pairRow = IgnoredPairs.NoRow;
        stepShape = new Shape2D();
        queryShape = new Shape2D();
        filledAtPlacement = -1;
    }

    // The shapes are filled again before each use, so a kept collider keeps its own.
    internal override void ResetAsNew()
    {
        IgnoredIn?.Forget(this, kept: true);
        IgnoredIn = null;
        pairRow = IgnoredPairs.NoRow;
        base.ResetAsNew();
        IsTrigger = false;
        SharedMaterial = null;
        offset = default;
        body = default;
        shapeChanges = 0;
        filledAtPlacement = -1;
        filledAtChanges = 0;
        filledMadeShape = false;
    }
}
