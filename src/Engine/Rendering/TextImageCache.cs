using SkiaSharp;

namespace Engine.Rendering;

/// <summary>
/// Labels drawn once into textures at the size they appear, and reused while their text, style
/// and size stay the same (a fade changes only the tint, not the image). The images kept are
/// bounded in count and in pixels: a page resized again and again leaves images at every size it
/// passed through, and the ones longest unused go first.
/// </summary>
internal sealed class TextImageCache
{
    private const int MaxEntries = 512;
    private const int MaxSide = 4096;

    /// <summary>Pixels of all images kept (4 bytes each): the labels of a screen at the largest page size fit many times.</summary>
    internal const long MaxPixels = 16L * 1024 * 1024;

    private readonly Dictionary<Key, Entry> images = new();
    private readonly TextLayout layout = new();
    private long pixels;
    private long uses;

    private sealed class Entry(Texture2D image)
    {
        public Texture2D Image { get; } = image;

        public long LastUse { get; set; }
    }

    public long Pixels => pixels;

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
        uses++;
        if (images.TryGetValue(key, out Entry? cached))
        {
            cached.LastUse = uses;
            return cached.Image;
        }

        long size = (long)width * height;
        if (images.Count >= MaxEntries || pixels + size > MaxPixels)
        {
            Evict(MaxPixels - size);
        }

        Texture2D image = Render(item, width, height, fontPx, c with { A = 1f });
        images[key] = new Entry(image) { LastUse = uses };
        pixels += size;
        return image;
    }

    /// <summary>Drops the images longest unused until at most three quarters of the room is taken and <paramref name="room"/> pixels are free.</summary>
    private void Evict(long room)
    {
        long keep = Math.Min(room, MaxPixels * 3 / 4);
        foreach ((Key key, Entry entry) in images.OrderBy(static e => e.Value.LastUse).ToArray())
        {
            if (pixels <= keep && images.Count < MaxEntries * 3 / 4)
            {
                break;
            }

            images.Remove(key);
            pixels -= (long)entry.Image.Width * entry.Image.Height;
        }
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

        return Texture2D.FromBitmap(bitmap, "text:" + item.Text);
    }

    private static int ToByte(float v) => Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
