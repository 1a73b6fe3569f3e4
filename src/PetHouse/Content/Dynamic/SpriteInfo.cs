using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace PetHouse.Content.Dynamic;

/// <summary>One named rectangle of a dynamic picture; builds its sprite on demand.</summary>
public sealed class SpriteInfo
{
    public string? name;
    public Rect rect;
    public Vector4 border;
    public Vector2 pivot = new(0.5f, 0.5f);
    public string? textureGUID;
    public string? originalName;
    public int alignment;
    public Sprite? sprite;
    public Texture2D? texture;
    public bool isDirty;

    /// <summary>The sprite over <see cref="rect"/> (the whole texture when it has no size), cut at the texture's edges.</summary>
    public Sprite? CreateSprite(Texture2D? texture, bool forceReload)
    {
        if (texture is null || texture.IsDestroyed)
        {
            return null;
        }

        if (sprite is not null && sprite.Texture is { IsDestroyed: false } && ReferenceEquals(sprite.Texture, texture) && !isDirty && !forceReload)
        {
            return sprite;
        }

        Rect area = rect;
        isDirty = false;
        if (area.Width == 0f || area.Height == 0f)
        {
            area = new Rect(area.X, area.Y, texture.Width, texture.Height);
        }

        float xMin = Math.Max(0f, area.XMin), yMin = Math.Max(0f, area.YMin);
        float xMax = Math.Min(texture.Width, area.XMax), yMax = Math.Min(texture.Height, area.YMax);
        var clamped = new Rect(xMin, yMin, Math.Max(0f, xMax - xMin), Math.Max(0f, yMax - yMin));
        sprite = Sprite.Create(texture, clamped, pivot, 100f, 1, border, name ?? texture.Name);
        return sprite;
    }
}
