/*
 * Supplies a circle to the base collider, scaled by the larger of the object's x and y scales so
 * it stays round.
 */
namespace Engine.Physics2D;

public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set => SetShapeValue(ref radius, value);
    }

    private protected override bool KeepsStepShape => true;

    public override bool CanBeKept => true;

    internal override void ResetAsNew()
    {
        base.ResetAsNew();
        // Bypassing the setter is enough, as the base reset already forces a refill.
        radius = 0.5f;
    }

    internal override bool FillShape(Shape2D into)
    {
        into.SetCircle(ToWorld(System.Numerics.Vector2.Zero), MathF.Abs(Radius) * MaxScale);
        return true;
    }
}
