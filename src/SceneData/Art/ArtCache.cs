using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using SkiaSharp;

namespace SceneData.Art;

/// <summary>
/// Draws pictures into textures once and keeps them for the run: the same key answers the same
/// sprite, so building a scene twice draws nothing twice and a frame never draws at all. Drawing is
/// plain vector work with fixed inputs (a drawing reads nothing of the engine's), so every run makes
/// the same pixels, and they are painted on workers while the scene goes on building.
/// </summary>
public static class ArtCache
{
    private static readonly Dictionary<string, Sprite> Sprites = new();
    private static readonly Dictionary<string, Texture2D> Textures = new();
    private static readonly Lock Gate = new();

    // Nothing to reset between runs: a drawing depends on its inputs alone, and a destroyed sprite or
    // texture is drawn again on its next request.

    /// <summary>
    /// A sprite named <paramref name="name"/> of <paramref name="width"/> x <paramref name="height"/>
    /// pixels; <paramref name="draw"/> paints it (pixels, y down) on first use only.
    /// </summary>
    public static Sprite Sprite(string name, int width, int height, Action<Painter> draw, Vector2? pivot = null, float pixelsPerUnit = Engine.Rendering.Sprite.DefaultPixelsPerUnit)
    {
        string key = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name}|{width}x{height}|{pivot}|{pixelsPerUnit}");
        lock (Gate)
        {
            if (Sprites.TryGetValue(key, out Sprite? cached) && !cached.IsDestroyed)
            {
                return cached;
            }

            Texture2D texture = Texture(key, width, height, draw);
            Sprite sprite = Engine.Rendering.Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, name: name);
            Sprites[key] = sprite;
            return sprite;
        }
    }

    /// <summary>A drawn texture under <paramref name="key"/>, painted on first use only.</summary>
    public static Texture2D Texture(string key, int width, int height, Action<Painter> draw)
    {
        lock (Gate)
        {
            if (Textures.TryGetValue(key, out Texture2D? cached) && !cached.IsDestroyed)
            {
                return cached;
            }

            Texture2D texture = PaintAhead(key, width, height, draw);
            Textures[key] = texture;
            return texture;
        }
    }

    /// <summary>Paints into a fresh texture, uncached (tests and one-off sheets), before it returns.</summary>
    public static Texture2D Paint(string name, int width, int height, Action<Painter> draw)
    {
        Texture2D texture = Blank(name, ref width, ref height);
        PaintInto(texture.Pixels, width, height, draw);
        texture.MarkChanged();
        return texture;
    }

    /// <summary>
    /// Paints into a fresh texture, uncached, on a worker while the scene that asked for it goes on
    /// building; the texture's pixels wait for it. <paramref name="draw"/> may use nothing its
    /// caller disposes or changes after this returns.
    /// </summary>
    public static Texture2D PaintAhead(string name, int width, int height, Action<Painter> draw)
    {
        int w = Side(width), h = Side(height);
        return Texture2D.MadeOnWorker(w, h, name, pixels => PaintInto(pixels, w, h, draw));
    }

    private static Texture2D Blank(string name, ref int width, ref int height)
    {
        width = Side(width);
        height = Side(height);
        return new Texture2D(width, height, name);
    }

    private static int Side(int pixels) => Math.Clamp(pixels, 1, 4096);

    private static void PaintInto(Color32[] pixels, int width, int height, Action<Painter> draw)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var painter = new Painter(canvas, width, height);
            draw(painter);
        }

        Texture2D.CopyBitmap(bitmap, pixels);
    }
}
