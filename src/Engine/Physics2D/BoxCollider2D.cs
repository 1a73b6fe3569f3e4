/*
 * Supplies a box outline to the base collider, which reuses the filled step shape until the
 * placement or a value set through SetShapeValue changes.
 */
using System.Numerics;

namespace Engine.Physics2D;

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set => SetShapeValue(ref size, value);
    }

    private protected override bool KeepsStepShape => true;

    internal override bool FillShape(Shape2D into)
    {
        // Absolute values keep the local corner order the same for negative sizes.
        Vector2 h = Vector2.Abs(Size) / 2f;
        ReadOnlySpan<Vector2> corners = stackalloc Vector2[] { new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y) };
        ToWorld(corners, into.PointsOfLength(corners.Length));
        into.SetOutline(Shape2DKind.Polygon, 0f);
        return true;
    }
}
