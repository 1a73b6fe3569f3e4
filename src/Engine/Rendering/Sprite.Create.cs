using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

public sealed partial class Sprite
{
    /// <summary>A sprite over <paramref name="rect"/> (texture pixels) of <paramref name="texture"/>.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit, uint extrude = 1, Vector4 border = default, string? name = null)
    {
        _ = extrude;
        return new Sprite(texture, rect, pivot, pixelsPerUnit <= 0f ? DefaultPixelsPerUnit : pixelsPerUnit, border, name);
    }

    /// <summary>A sprite over the whole texture with a centred pivot at 100 pixels per unit.</summary>
    public static Sprite FromTexture(Texture2D texture, string? name = null) =>
        new(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), DefaultPixelsPerUnit, default, name);

    /// <summary>The sprite's rectangle in its own space (world units), the pivot at the origin.</summary>
    public Rect LocalRect
    {
        get
        {
            Vector2 size = WorldSize;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Local bounds of the sprite's rectangle.</summary>
    public Bounds Bounds
    {
        get
        {
            Rect r = LocalRect;
            return new Bounds(new Vector3(r.Center, 0f), new Vector3(r.Width / 2f, r.Height / 2f, 0f));
        }
    }

    public Rect TextureRect => Rect;
}
