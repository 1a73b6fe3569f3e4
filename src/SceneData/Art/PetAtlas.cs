using System.Collections.Concurrent;
using Engine.Rendering;
using PetHouse.Game.House.Pets;
using SkiaSharp;

namespace SceneData.Art;

/// <summary>
/// One kind's parts in one form, drawn once and packed tightly on one page: each part is drawn
/// around its bone, cropped to its ink, and remembered with where its middle sits from the bone,
/// so the skeleton lays every part back exactly where it was drawn.
/// </summary>
public sealed class PetAtlas
{
    private const int PageWidth = 512;
    private const int Scratch = 320;
    private const int Gap = 2;
    private static readonly ConcurrentDictionary<(AnimalTypes, PetForm), Lazy<PetAtlas>> Cache = new();

    private PetAtlas(Texture2D page, Dictionary<PetPart, PartRegion> parts)
    {
        Page = page;
        Parts = parts;
    }

    /// <summary>A part's place on the page (pixels from the top left) and in its bone's space (units).</summary>
    public readonly record struct PartRegion(int X, int Y, int Width, int Height, float CentreX, float CentreY, float UnitWidth, float UnitHeight);

    public Texture2D Page { get; }

    public IReadOnlyDictionary<PetPart, PartRegion> Parts { get; }

    /// <summary>The kind's atlas in the form, drawn on first use; the art never changes, so it outlives scenes.</summary>
    public static PetAtlas Of(AnimalTypes kind, PetForm form)
    {
        var key = (kind, form);
        Lazy<PetAtlas> entry = Cache.GetOrAdd(key, static k => new Lazy<PetAtlas>(() => Draw(k.Item1, k.Item2)));
        if (entry.Value.Page.IsDestroyed)
        {
            var again = new Lazy<PetAtlas>(() => Draw(kind, form));
            entry = Cache.TryUpdate(key, again, entry) ? again : Cache[key];
        }

        return entry.Value;
    }

    /// <summary>Draws every kind in every form not drawn yet, in parallel. A drawing that fails is tried (and reported) again on its first real use.</summary>
    public static void DrawAll()
    {
        (AnimalTypes, PetForm)[] all = KindColours.Kinds.SelectMany(k => Enum.GetValues<PetForm>().Select(f => (k, f))).ToArray();
        Parallel.ForEach(all, key =>
        {
            try
            {
                _ = Of(key.Item1, key.Item2);
            }
            catch (Exception)
            {
                Cache.TryRemove(key, out _);
            }
        });
    }

    private static PetAtlas Draw(AnimalTypes kind, PetForm form)
    {
        PetLook look = PetLook.Of(kind);
        PetProportions s = PetProportions.Of(form);
        PetPart[] wanted = form == PetForm.Egg ? PetArt.EggParts : PetArt.BodyParts;
        var crops = new List<(PetPart Part, SKBitmap Bitmap, SKRectI Ink)>();
        try
        {
            foreach (PetPart part in wanted.Where(part => PetArt.Has(look, part)))
            {
                var bitmap = new SKBitmap(new SKImageInfo(Scratch, Scratch, SKColorType.Rgba8888, SKAlphaType.Premul));
                using (var canvas = new SKCanvas(bitmap))
                {
                    canvas.Clear(SKColors.Transparent);
                    using var painter = new Painter(canvas, Scratch, Scratch) { Line = 3f };
                    painter.Frame(Scratch / 2f, Scratch / 2f, PetArt.PixelsPerUnit, () => PetArt.Draw(painter, look, s, part));
                }

                SKRectI ink = InkOf(bitmap);
                if (ink.Width > 0 && ink.Height > 0)
                {
                    crops.Add((part, bitmap, ink));
                }
                else
                {
                    bitmap.Dispose();
                }
            }

            // Shelves, tallest first: a tight page means few empty texels to fetch per frame.
            var parts = new Dictionary<PetPart, PartRegion>();
            int x = 0, y = 0, shelf = 0;
            var placed = new List<(SKBitmap Bitmap, SKRectI Ink, int X, int Y)>();
            foreach ((PetPart part, SKBitmap bitmap, SKRectI ink) in crops.OrderByDescending(c => c.Ink.Height))
            {
                if (x + ink.Width > PageWidth)
                {
                    x = 0;
                    y += shelf + Gap;
                    shelf = 0;
                }

                float f = PetArt.PixelsPerUnit;
                parts[part] = new PartRegion(x, y, ink.Width, ink.Height,
                    (ink.Left + ink.Width / 2f - Scratch / 2f) / f, (Scratch / 2f - (ink.Top + ink.Height / 2f)) / f, ink.Width / f, ink.Height / f);
                placed.Add((bitmap, ink, x, y));
                x += ink.Width + Gap;
                shelf = Math.Max(shelf, ink.Height);
            }

            int height = y + shelf;
            Texture2D page = ArtCache.Paint($"{kind}-{form}", PageWidth, Math.Max(1, height), p =>
            {
                foreach ((SKBitmap bitmap, SKRectI ink, int px, int py) in placed)
                {
                    using SKImage image = SKImage.FromBitmap(bitmap);
                    p.Canvas.DrawImage(image, ink, SKRect.Create(px, py, ink.Width, ink.Height), SKSamplingOptions.Default);
                }
            });
            return new PetAtlas(page, parts);
        }
        finally
        {
            foreach ((_, SKBitmap bitmap, _) in crops)
            {
                bitmap.Dispose();
            }
        }
    }

    // The box round every pixel with any ink, one pixel wider each way for the filtering's sake.
    private static SKRectI InkOf(SKBitmap bitmap)
    {
        ReadOnlySpan<byte> pixels = bitmap.GetPixelSpan();
        int w = bitmap.Width, h = bitmap.Height, stride = bitmap.RowBytes;
        int left = w, top = h, right = -1, bottom = -1;
        for (int y = 0; y < h; y++)
        {
            int row = y * stride;
            for (int x = 0; x < w; x++)
            {
                if (pixels[row + x * 4 + 3] > 0)
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
            }
        }

        return right < 0 ? SKRectI.Empty : new SKRectI(Math.Max(0, left - 1), Math.Max(0, top - 1), Math.Min(w, right + 2), Math.Min(h, bottom + 2));
    }
}
