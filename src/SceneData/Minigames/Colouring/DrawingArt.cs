using Engine.Mathematics;
using Engine.Rendering;
using SceneData.Art;
using SkiaSharp;

namespace SceneData.Minigames.Colouring;

/// <summary>
/// The colouring scene's pictures: each region's line art (white paper in its shape, dark ink round it),
/// the pictures' thumbnails, the tools, the paint pots and the brush stamps.
/// </summary>
public static class DrawingArt
{
    public const int Outline = 4;

    /// <summary>The canvas rectangle (pixels from the bottom left) a region's line art covers: its outline and ink, whole pixels.</summary>
    public static Rect BoxOf(DrawingTuning.Region region)
    {
        float m = Outline;
        float x0 = region.Outline.Min(p => p.X) - m, x1 = region.Outline.Max(p => p.X) + m;
        float y0 = region.Outline.Min(p => p.Y) - m, y1 = region.Outline.Max(p => p.Y) + m;
        x0 = MathF.Max(0f, MathF.Floor(x0));
        y0 = MathF.Max(0f, MathF.Floor(y0));
        x1 = MathF.Min(DrawingTuning.CanvasWidth, MathF.Ceiling(x1));
        y1 = MathF.Min(DrawingTuning.CanvasHeight, MathF.Ceiling(y1));
        return Rect.FromMinMax(x0, y0, x1, y1);
    }

    /// <summary>
    /// A region's line art, as big as its box: white paper where the region is (the colour layer soaks
    /// into it), ink along its edge and its details, and nothing outside its shape.
    /// </summary>
    public static Texture2D Region(string name, DrawingTuning.Region region)
    {
        Rect box = BoxOf(region);
        Texture2D t = ArtCache.PaintAhead(name, (int)box.Width, (int)box.Height, p =>
            Paint(p, region, (x, y) => (x - box.X, box.YMax - y), 1f, Color.White, ink: true));
        t.FilterMode = FilterMode.Point;
        return t;
    }

    /// <summary>A picture's thumbnail: its line art filled with the colours a child might choose.</summary>
    public static Sprite Thumbnail(DrawingTuning.Picture picture, int w, int h) => ArtCache.Sprite("DrawingThumb|" + picture.Name, w, h, p =>
    {
        float k = Math.Min(w / (float)DrawingTuning.CanvasWidth, h / (float)DrawingTuning.CanvasHeight);
        float ox = (w - (DrawingTuning.CanvasWidth * k)) / 2f, oy = (h - (DrawingTuning.CanvasHeight * k)) / 2f;
        foreach (DrawingTuning.Region region in picture.Regions)
        {
            Paint(p, region, (x, y) => (ox + (x * k), h - oy - (y * k)), k, region.Thumb, ink: true);
        }
    });

    // One region's shape filled, its details and its edge inked, through a mapping from canvas pixels.
    private static void Paint(Painter p, DrawingTuning.Region region, Func<float, float, (float X, float Y)> at, float scale, Color fill, bool ink)
    {
        (float X, float Y)[] points = [.. region.Outline.Select(q => at(q.X, q.Y))];
        using SKPath shape = region.Smooth ? Painter.SmoothPath(points) : Painter.PolygonPath(points);
        p.Flat(shape, fill);
        if (!ink)
        {
            return;
        }

        float line = Math.Max(1.5f, Outline * scale);
        foreach (DrawingTuning.Detail d in region.Details ?? [])
        {
            if (d.Points.Length == 1)
            {
                (float x, float y) = at(d.Points[0].X, d.Points[0].Y);
                p.Dot(x, y, d.Width * scale, d.Width * scale, DrawingTuning.Line);
                continue;
            }

            using var path = new SKPathBuilder();
            (float X, float Y) first = at(d.Points[0].X, d.Points[0].Y);
            path.MoveTo(first.X, first.Y);
            foreach ((float X, float Y) q in d.Points.Skip(1))
            {
                (float x, float y) = at(q.X, q.Y);
                path.LineTo(x, y);
            }

            p.Stroke(path, DrawingTuning.Line, Math.Max(1f, d.Width * scale));
        }

        // The edge is drawn inside the shape, so the paper never shows beyond its ink.
        p.Inside(shape, () => p.Stroke(shape, DrawingTuning.Line, line * 2f));
    }

    /// <summary>A paint pot, drawn light so the swatch's colour tints it: the pot, its paint and a drip.</summary>
    public static Sprite PaintPot(int size) => ArtCache.Sprite("DrawingPot", size, size, p =>
    {
        float s = size;
        Color glass = new(0.93f, 0.93f, 0.93f);
        p.Line = 3f;
        p.Box(s * 0.5f, s * 0.6f, s * 0.7f, s * 0.62f, s * 0.14f, glass);
        p.Ellipse(s * 0.5f, s * 0.32f, s * 0.38f, s * 0.12f, Color.White);
        p.Ellipse(s * 0.5f, s * 0.33f, s * 0.3f, s * 0.08f, new Color(0.8f, 0.8f, 0.8f), false, false);
        p.Box(s * 0.34f, s * 0.5f, s * 0.1f, s * 0.28f, s * 0.05f, new Color(0.8f, 0.8f, 0.8f), false, false);
        p.Gleam(s * 0.62f, s * 0.55f, s * 0.06f, s * 0.15f);
    });

    /// <summary>The brush: a wooden handle and a tip dipped in paint.</summary>
    public static void Brush(Painter p, float cx, float cy, float size)
    {
        float s = size / 2f;
        p.Place(cx, cy, 40f, 1f, 1f, () =>
        {
            p.Box(0f, s * 0.35f, s * 0.32f, s * 1.1f, s * 0.15f, Palette.Wood);
            p.Box(0f, -s * 0.28f, s * 0.38f, s * 0.2f, s * 0.05f, Palette.Stone);
            using var tip = new SKPathBuilder();
            tip.MoveTo(-s * 0.2f, -s * 0.38f);
            tip.LineTo(s * 0.2f, -s * 0.38f);
            tip.QuadTo(s * 0.22f, -s * 0.8f, 0f, -s * 1.0f);
            tip.QuadTo(-s * 0.22f, -s * 0.8f, -s * 0.2f, -s * 0.38f);
            tip.Close();
            p.Shape(tip, Palette.Berry);
        });
    }

    /// <summary>The bucket, tipped so paint pours from it.</summary>
    public static void Bucket(Painter p, float cx, float cy, float size)
    {
        float s = size / 2f;
        p.Place(cx, cy, -25f, 1f, 1f, () =>
        {
            p.Arc(0f, -s * 0.35f, s * 0.5f, s * 0.45f, 180f, 180f, Palette.Charcoal, Math.Max(2f, size / 16f));
            using var pail = new SKPathBuilder();
            pail.MoveTo(-s * 0.6f, -s * 0.35f);
            pail.LineTo(s * 0.6f, -s * 0.35f);
            pail.LineTo(s * 0.45f, s * 0.7f);
            pail.LineTo(-s * 0.45f, s * 0.7f);
            pail.Close();
            p.Shape(pail, Palette.Sky);
            p.Ellipse(0f, -s * 0.35f, s * 0.6f, s * 0.14f, Palette.Sea);
        });
        p.Dot(cx + (s * 0.55f), cy + (s * 0.45f), s * 0.14f, s * 0.2f, Palette.Sea);
        p.Dot(cx + (s * 0.75f), cy + (s * 0.8f), s * 0.1f, s * 0.12f, Palette.Sea);
    }

    /// <summary>The eraser: a pink block with a blue sleeve.</summary>
    public static void Eraser(Painter p, float cx, float cy, float size)
    {
        float s = size / 2f;
        p.Place(cx, cy, -30f, 1f, 1f, () =>
        {
            p.Box(0f, -s * 0.3f, s * 0.9f, s * 0.7f, s * 0.15f, Palette.Rose);
            p.Box(0f, s * 0.35f, s * 0.9f, s * 0.65f, s * 0.1f, Palette.Sea);
        });
    }

    /// <summary>A clean sheet with sparkles: the picture wiped white again.</summary>
    public static void CleanSheet(Painter p, float cx, float cy, float size)
    {
        float s = size / 2f;
        p.Box(cx, cy, s * 1.2f, s * 1.5f, s * 0.12f, Palette.White);
        p.Star(cx + (s * 0.6f), cy - (s * 0.65f), s * 0.3f, s * 0.12f, Palette.Gold);
        p.Star(cx - (s * 0.65f), cy + (s * 0.5f), s * 0.2f, s * 0.08f, Palette.Lemon);
    }

    /// <summary>A button face carrying one of the tools.</summary>
    public static Sprite ToolButton(string tool, Color colour, int size, Action<Painter, float, float, float> draw) =>
        ArtCache.Sprite("DrawingTool|" + tool + "|" + colour.ToColor32(), size, size, p =>
        {
            Icons.Face(p, colour, size, size);
            p.Line = Math.Max(2f, size / 40f);
            draw(p, size / 2f, (size / 2f) - 2f, size * 0.62f);
        });

    /// <summary>A white stamp 128 pixels across: a disc, or a full square.</summary>
    public static Texture2D Stamp(bool circle)
    {
        const int size = 128;
        var t = new Texture2D(size, size, circle ? "CircleStamp" : "RectStamp");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float a = circle ? Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f) : 1f;
                t.SetPixel32(x, y, new Color32(255, 255, 255, (byte)(a * 255f)));
            }
        }

        t.Apply();
        return t;
    }
}
