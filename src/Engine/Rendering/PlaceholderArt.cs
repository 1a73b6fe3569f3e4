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

    static PlaceholderArt() => Hosting.StaticState.Register(static () => Cache.Clear());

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
                using var font = new SKFont(FontLibrary.Resolve(null), Math.Min(height / 4f, width / Math.Max(3f, label.Length * 0.6f)));
                using var ink = new SKPaint { IsAntialias = true, Color = light ? new SKColor(30, 30, 30) : SKColors.White };
                font.GetFontMetrics(out SKFontMetrics m);
                float baseline = height / 2f - (m.Ascent + m.Descent) / 2f;
                canvas.DrawText(label, width / 2f, baseline, SKTextAlign.Center, font, ink);
            }
        }

        var texture = new Texture2D(width, height, label);
        ReadOnlySpan<byte> src = bitmap.GetPixelSpan();
        Color32[] pixels = texture.Pixels;
        int stride = bitmap.RowBytes;
        for (int y = 0; y < height; y++)
        {
            int row = (height - 1 - y) * stride;
            for (int x = 0; x < width; x++)
            {
                int s = row + x * 4;
                byte a = src[s + 3];
                if (a > 0)
                {
                    pixels[y * width + x] = new Color32((byte)(src[s] * 255 / a), (byte)(src[s + 1] * 255 / a), (byte)(src[s + 2] * 255 / a), a);
                }
            }
        }

        texture.MarkChanged();
        return texture;
    }
}
