namespace Engine.Physics2D;

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public override bool CanBeKept => true;

    internal override void ResetAsNew()
    {
        base.ResetAsNew();
        Radius = 0.5f;
    }

    internal override bool FillShape(Shape2D into)
    {
        into.SetCircle(ToWorld(System.Numerics.Vector2.Zero), MathF.Abs(Radius) * MaxScale);
        return true;
    }
}
