using Engine.Core;

namespace Engine.Physics2D;

/// <summary>Friction and bounciness of 2D colliders; touching pairs use the geometric mean of frictions and the larger bounciness.</summary>
public sealed class PhysicsMaterial2D : EngineObject
{
    public PhysicsMaterial2D(string? name = null)
        : base(name)
    {
    }

    public float Friction { get; set; } = 0.4f;

    public float Bounciness { get; set; }

    internal static readonly PhysicsMaterial2D Default = new("Default");

    internal override void DestroyNow() => MarkDestroyed();
}
