using Engine.Core;

namespace Engine.Physics;

/// <summary>Surface values of a collider: friction and bounciness, shared by every collider that uses it.</summary>
public sealed class PhysicMaterial : EngineObject
{
    public PhysicMaterial(string? name = null)
        : base(name)
    {
    }

    public float DynamicFriction { get; set; } = 0.6f;

    public float StaticFriction { get; set; } = 0.6f;

    /// <summary>0: no bounce; 1: a bounce without loss of energy.</summary>
    public float Bounciness { get; set; }

    public PhysicMaterialCombine FrictionCombine { get; set; } = PhysicMaterialCombine.Average;

    public PhysicMaterialCombine BounceCombine { get; set; } = PhysicMaterialCombine.Average;

    /// <summary>The values a collider without a material uses.</summary>
    internal static readonly PhysicMaterial Default = new("Default");

    internal static float Combine(float a, float b, PhysicMaterialCombine ma, PhysicMaterialCombine mb)
    {
        PhysicMaterialCombine mode = (PhysicMaterialCombine)Math.Max((int)ma, (int)mb);
        return mode switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) / 2f,
        };
    }

    internal override void DestroyNow() => MarkDestroyed();
}
