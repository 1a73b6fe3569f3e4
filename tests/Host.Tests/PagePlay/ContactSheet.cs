using SkiaSharp;

namespace Host.Tests.PagePlay;

/// <summary>
/// Lays pictures (page screenshots, waveform strips, other sheets) out on one PNG, each with its
/// caption under it, so a person sees the whole game's look at a glance.
/// </summary>
public static class ContactSheet
{
    private const int Gap = 12;
    private const int CaptionHeight = 26;

    /// <summary>
    /// One image of <paramref name="tiles"/> (PNG or JPEG bytes with a caption each) in rows of
    /// <paramref name="columns"/>, every tile scaled to <paramref name="tileWidth"/> wide; each
    /// picture of <paramref name="below"/> follows under the grid at the sheet's full width.
    /// A tile that does not decode is shown as a grey box with its caption.
    /// </summary>
    public static byte[] Compose(IReadOnlyList<(string Caption, byte[] Picture)> tiles, int columns = 4, int tileWidth = 320, IReadOnlyList<byte[]>? below = null)
    {
        columns = Math.Max(1, Math.Min(columns, Math.Max(1, tiles.Count)));
        List<SKBitmap?> pictures = tiles.Select(t => (SKBitmap?)SKBitmap.Decode(t.Picture)).ToList();
        List<SKBitmap> extras = (below ?? []).Select(b => (SKBitmap?)SKBitmap.Decode(b)).OfType<SKBitmap>().ToList();
        try
        {
            int tileHeight = pictures.Where(p => p is not null).Select(p => (int)Math.Ceiling(p!.Height * (tileWidth / (double)p.Width))).DefaultIfEmpty(tileWidth * 9 / 16).Max();
            int rows = (tiles.Count + columns - 1) / columns;
            int width = Gap + (columns * (tileWidth + Gap));
            int gridHeight = Gap + (rows * (tileHeight + CaptionHeight + Gap));
            int extraHeight = extras.Sum(e => (int)Math.Ceiling(e.Height * ((width - (2.0 * Gap)) / e.Width)) + Gap);

            using var sheet = new SKBitmap(width, gridHeight + extraHeight);
            using (var canvas = new SKCanvas(sheet))
            {
                canvas.Clear(new SKColor(250, 246, 236));
                using var font = new SKFont(SKTypeface.Default, 16f);
                using var ink = new SKPaint { Color = new SKColor(40, 32, 48), IsAntialias = true };
                using var blank = new SKPaint { Color = new SKColor(200, 200, 200) };
                using var sampling = new SKPaint { IsAntialias = true };
                for (int i = 0; i < tiles.Count; i++)
                {
                    float x = Gap + ((i % columns) * (tileWidth + Gap));
                    float y = Gap + ((i / columns) * (tileHeight + CaptionHeight + Gap));
                    if (pictures[i] is { } picture)
                    {
                        float h = picture.Height * (tileWidth / (float)picture.Width);
                        using SKImage image = SKImage.FromBitmap(picture);
                        canvas.DrawImage(image, new SKRect(x, y, x + tileWidth, y + h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), sampling);
                    }
                    else
                    {
                        canvas.DrawRect(x, y, tileWidth, tileHeight, blank);
                    }

                    canvas.DrawText(tiles[i].Caption, x + 2f, y + tileHeight + 18f, SKTextAlign.Left, font, ink);
                }

                float top = gridHeight;
                foreach (SKBitmap extra in extras)
                {
                    float w = width - (2f * Gap), h = extra.Height * (w / extra.Width);
                    using SKImage image = SKImage.FromBitmap(extra);
                    canvas.DrawImage(image, new SKRect(Gap, top, Gap + w, top + h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), sampling);
                    top += h + Gap;
                }
            }

            using SKData png = sheet.Encode(SKEncodedImageFormat.Png, 100);
            return png.ToArray();
        }
        finally
        {
            foreach (SKBitmap? p in pictures.Concat(extras))
            {
                p?.Dispose();
            }
        }
    }
}
