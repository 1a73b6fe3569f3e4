using System.Numerics;
using Engine.Mathematics;
using SkiaSharp;

namespace Engine.Rendering;

/// <summary>
/// Stand-in sprites until real art exists: a rounded shape in a colour with a short label,
/// named after the label. The same request returns the same sprite for the whole run.
/// </summary>
public static class PlaceholderArt
{
    private static readonly Dictionary<(string, Color32, int, int, PlaceholderShape), Sprite> Cache = new();
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture2D, Drawn> Labels = new();

    static PlaceholderArt() => Hosting.StaticState.Register(static () => Cache.Clear());

    /// <summary>Where a placeholder's shape and label ink lie in its texture (pixels, y up).</summary>
    private sealed record Drawn(PlaceholderShape Shape, Rect Box, Rect Ink);

    /// <summary>
    /// The shape of a placeholder sprite and the box its label's ink covers, both in the sprite's pixels
    /// from its bottom left; false for sprites that are not placeholders or carry no label.
    /// </summary>
    public static bool TryGetLabel(Sprite sprite, out PlaceholderShape shape, out Rect shapeBox, out Rect ink)
    {
        if (sprite.Texture is Texture2D texture && Labels.TryGetValue(texture, out Drawn? drawn) && drawn.Ink.Width > 0f)
        {
            (shape, shapeBox, ink) = (drawn.Shape, drawn.Box, drawn.Ink);
            return true;
        }

        (shape, shapeBox, ink) = (default, default, default);
        return false;
    }

    /// <summary>Whether the texture is a placeholder's (a stand-in shape, labelled or not).</summary>
    public static bool IsPlaceholder(Texture texture) => texture is Texture2D t && Labels.TryGetValue(t, out _);

    public static Sprite Create(string label, Color color, int width = 128, int height = 128, PlaceholderShape shape = PlaceholderShape.RoundedRectangle)
    {
        width = Math.Clamp(width, 4, 2048);
        height = Math.Clamp(height, 4, 2048);
        var key = (label, color.ToColor32(), width, height, shape);
        if (Cache.TryGetValue(key, out Sprite? cached) && !cached.IsDestroyed)
        {
            return cached;
        }

        Texture2D texture = Draw(label, color, width, height, shape);
        Sprite sprite = Sprite.Create(texture, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f), Sprite.DefaultPixelsPerUnit, name: label);
        Cache[key] = sprite;
        return sprite;
    }

    private static Texture2D Draw(string label, Color color, int width, int height, PlaceholderShape shape)
    {
        Rect ink = default;
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            Color32 c = color.ToColor32();
            using var fill = new SKPaint { IsAntialias = true, Color = new SKColor(c.R, c.G, c.B, c.A) };
            using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(2f, width / 32f), Color = new SKColor(0, 0, 0, 96) };
            var box = new SKRect(2, 2, width - 2, height - 2);
            if (shape == PlaceholderShape.Circle)
            {
                canvas.DrawOval(box, fill);
                canvas.DrawOval(box, edge);
            }
            else
            {
                float r = Math.Min(width, height) / 5f;
                canvas.DrawRoundRect(box, r, r, fill);
                canvas.DrawRoundRect(box, r, r, edge);
            }

            if (label.Length > 0)
            {
                // Dark text on light colours, light text on dark ones.
                bool light = Blend.Luminance(color) > 0.55f;
                using var font = new SKFont(FontLibrary.Resolve(null), height / 4f);
                using var paint = new SKPaint { IsAntialias = true, Color = light ? new SKColor(30, 30, 30) : SKColors.White };
                SKRect room = LabelRoom(box, edge.StrokeWidth, shape, Math.Min(width, height) / 5f);
                FitLabel(font, label, room, out SKRect glyphs);

                // The ink itself is centred, so it stays inside the room it was fitted to.
                float origin = room.MidX - glyphs.MidX;
                float baseline = room.MidY - glyphs.MidY;
                canvas.DrawText(label, origin, baseline, SKTextAlign.Left, font, paint);
                ink = Rect.FromMinMax(origin + glyphs.Left, height - (baseline + glyphs.Bottom), origin + glyphs.Right, height - (baseline + glyphs.Top));
            }
        }

        Texture2D texture = Texture2D.FromBitmap(bitmap, label);
        Labels.AddOrUpdate(texture, new Drawn(shape, Rect.FromMinMax(2f, 2f, width - 2f, height - 2f), ink));
        return texture;
    }

    // The part of the shape a label may use: inside the outline, and for a circle inside the square
    // the ellipse holds, so no letter crosses the curve.
    private static SKRect LabelRoom(SKRect box, float stroke, PlaceholderShape shape, float corner)
    {
        SKRect inner = SKRect.Inflate(box, -stroke, -stroke);
        if (shape == PlaceholderShape.Circle)
        {
            float fx = inner.Width * (1f - 1f / MathF.Sqrt(2f)) / 2f;
            float fy = inner.Height * (1f - 1f / MathF.Sqrt(2f)) / 2f;
            return SKRect.Inflate(inner, -fx, -fy);
        }

        float c = corner * (1f - 1f / MathF.Sqrt(2f));
        return SKRect.Inflate(inner, -c, -c);
    }

    // Shrinks the font until the label's ink fits the room; answers the ink box at that size.
    private static void FitLabel(SKFont font, string label, SKRect room, out SKRect glyphs)
    {
        for (int i = 0; i < 8; i++)
        {
            font.MeasureText(label, out glyphs);
            float scale = Math.Min(glyphs.Width > 0f ? room.Width / glyphs.Width : 1f, glyphs.Height > 0f ? room.Height / glyphs.Height : 1f);
            if (scale >= 1f || font.Size <= 1f)
            {
                return;
            }

            font.Size = Math.Max(1f, font.Size * scale * 0.98f);
        }

        font.MeasureText(label, out glyphs);
    }
}
