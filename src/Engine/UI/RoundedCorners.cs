using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Rounds the corners of the graphic on its object, with one radius or four (canvas units).</summary>
public sealed class RoundedCorners : Behaviour
{
    public float Radius { get; set; } = 10f;

    /// <summary>Bottom-left, bottom-right, top-right, top-left; used when <see cref="UseFourRadii"/> is set.</summary>
    public Vector4 Radii { get; set; }

    public bool UseFourRadii { get; set; }

    public void SetRadius(float radius)
    {
        Radius = radius;
        UseFourRadii = false;
    }

    public void SetRadii(float bottomLeft, float bottomRight, float topRight, float topLeft)
    {
        Radii = new Vector4(bottomLeft, bottomRight, topRight, topLeft);
        UseFourRadii = true;
    }

    /// <summary>The radii, none larger than half the shorter side.</summary>
    internal Vector4 ClampedRadii(Vector2 size)
    {
        float max = MathF.Max(0f, MathF.Min(size.X, size.Y) / 2f);
        Vector4 r = UseFourRadii ? Radii : new Vector4(Radius);
        return Vector4.Clamp(r, Vector4.Zero, new Vector4(max));
    }
}
