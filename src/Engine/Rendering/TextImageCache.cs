using SkiaSharp;

namespace Engine.Rendering;

/// <summary>
/// Labels drawn once into textures at the size they appear, and reused while their text, style
/// and size stay the same (a fade changes only the tint, not the image).
/// </summary>
internal sealed class TextImageCache
{
    private const int MaxEntries = 512;
    private const int MaxSide = 4096;

    private readonly Dictionary<Key, Texture2D> images = new();
    private readonly TextLayout layout = new();

    private readonly record struct Key(string Text, string? Font, int FontPx, int Width, int Height, TextAnchor Alignment, bool Rich, bool Wrap, int Rgb);

    public int Count => images.Count;

    public Texture2D? Get(DrawItem item, int width, int height, float pxPerUnit)
    {
        width = Math.Min(width, MaxSide);
        height = Math.Min(height, MaxSide);
        float fontPx = item.FontSize * pxPerUnit;
        if (fontPx < 1f || item.Text is null)
        {
            return null;
        }

        Color c = item.Color;
        int rgb = (ToByte(c.R) << 16) | (ToByte(c.G) << 8) | ToByte(c.B);
        var key = new Key(item.Text, item.FontName, (int)MathF.Round(fontPx * 4f), width, height, item.Alignment, item.RichText, item.WrapText, rgb);
        if (images.TryGetValue(key, out Texture2D? cached))
        {
            return cached;
        }

        if (images.Count >= MaxEntries)
        {
            images.Clear();
        }

        Texture2D image = Render(item, width, height, fontPx, c with { A = 1f });
        images[key] = image;
        return image;
    }

    private Texture2D Render(DrawItem item, int width, int height, float fontPx, Color color)
    {
        layout.Build(item.Text!, item.RichText, item.FontName, fontPx, color, width, item.WrapText);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            layout.Draw(canvas, width, height, item.Alignment);
        }

        var texture = new Texture2D(width, height, "text:" + item.Text);
        Color32[] pixels = texture.Pixels;
        ReadOnlySpan<byte> src = bitmap.GetPixelSpan();
        int stride = bitmap.RowBytes;
        for (int y = 0; y < height; y++)
        {
            int srcRow = (height - 1 - y) * stride;
            for (int x = 0; x < width; x++)
            {
                int s = srcRow + x * 4;
                byte a = src[s + 3];
                if (a == 0)
                {
                    continue;
                }

                // Unpremultiply: textures hold straight alpha.
                pixels[y * width + x] = new Color32((byte)(src[s] * 255 / a), (byte)(src[s + 1] * 255 / a), (byte)(src[s + 2] * 255 / a), a);
            }
        }

        texture.MarkChanged();
        return texture;
    }

    private static int ToByte(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
