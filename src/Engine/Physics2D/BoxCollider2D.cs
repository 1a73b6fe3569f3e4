using System.Numerics;

namespace Engine.Physics2D;

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override Shape2D BuildShape()
    {
        Vector2 h = Vector2.Abs(Size) / 2f;
        return Shape2D.Polygon(ToWorld(new[] { new Vector2(-h.X, -h.Y), new Vector2(h.X, -h.Y), new Vector2(h.X, h.Y), new Vector2(-h.X, h.Y) }));
    }
}
