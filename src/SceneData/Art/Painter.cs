using Engine.Rendering;
using SkiaSharp;

namespace SceneData.Art;

/// <summary>
/// The house style's brush: filled shapes with soft shading (a shade darker along the bottom right)
/// and an outline a shade darker than their fill. Starts in pixels with y down;
/// <see cref="Frame"/> switches to units with y up around a point, which is how pets and props are drawn.
/// </summary>
public sealed class Painter : IDisposable
{
    private readonly Stack<(float Scale, bool YUp)> frames = new();
    private float scale = 1f;
    private bool yUp;

    internal Painter(SKCanvas canvas, int width, int height)
    {
        Canvas = canvas;
        Width = width;
        Height = height;
    }

    /// <summary>The Skia canvas beneath, for what the helpers do not cover.</summary>
    public SKCanvas Canvas { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Outline width in pixels, whatever frame is current.</summary>
    public float Line { get; set; } = 3f;

    /// <summary>How much darker the shaded side is (0 flat).</summary>
    public float Shading { get; set; } = 0.14f;

    /// <summary>One unit of the current frame in pixels.</summary>
    public float Scale => scale;

    /// <summary>Draws <paramref name="draw"/> in a frame of <paramref name="pixelsPerUnit"/> with y up, its origin at the pixel (x, y).</summary>
    public void Frame(float x, float y, float pixelsPerUnit, Action draw)
    {
        Canvas.Save();
        frames.Push((scale, yUp));
        Canvas.Translate(x, y);
        Canvas.Scale(pixelsPerUnit, -pixelsPerUnit);
        scale *= pixelsPerUnit;
        yUp = true;
        try
        {
            draw();
        }
        finally
        {
            (scale, yUp) = frames.Pop();
            Canvas.Restore();
        }
    }

    /// <summary>Moves, turns (degrees, counter-clockwise in a y-up frame) and stretches what <paramref name="draw"/> paints.</summary>
    public void Place(float x, float y, float degrees, float sx, float sy, Action draw)
    {
        Canvas.Save();
        Canvas.Translate(x, y);
        Canvas.RotateDegrees(degrees);
        Canvas.Scale(sx, sy);
        frames.Push((scale, yUp));
        scale *= Math.Max(Math.Abs(sx), Math.Abs(sy));
        try
        {
            draw();
        }
        finally
        {
            (scale, yUp) = frames.Pop();
            Canvas.Restore();
        }
    }

    /// <summary>Paints <paramref name="draw"/> only inside <paramref name="clip"/> (patterns on a body).</summary>
    public void Inside(SKPath clip, Action draw)
    {
        Canvas.Save();
        Canvas.ClipPath(clip, SKClipOperation.Intersect, true);
        try
        {
            draw();
        }
        finally
        {
            Canvas.Restore();
        }
    }

    // Shapes ---------------------------------------------------------------------------------------

    /// <summary>
    /// A shaded, outlined shape. The shading is a flat crescent of a darker shade along the bottom
    /// right, not a gradient: flat texels are what the rasterizer draws as plain runs.
    /// </summary>
    public void Shape(SKPath path, Color fill, bool outline = true, bool shade = true)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = Sk(fill) };
        SKRect b = path.Bounds;
        if (shade && Shading > 0f && b.Width > 0f && b.Height > 0f)
        {
            paint.Color = Sk(Palette.Shade(fill, 1f - Shading));
            Canvas.DrawPath(path, paint);
            float o = Math.Min(b.Width, b.Height) * 0.12f;
            Canvas.Save();
            Canvas.ClipPath(path, SKClipOperation.Intersect, true);
            Canvas.Translate(-o * 0.5f, yUp ? o : -o);
            paint.Color = Sk(fill);
            Canvas.DrawPath(path, paint);
            Canvas.Restore();
        }
        else
        {
            Canvas.DrawPath(path, paint);
        }

        if (outline && Line > 0f)
        {
            Stroke(path, Palette.OutlineOf(fill), Line);
        }
    }

    public void Shape(SKPathBuilder path, Color fill, bool outline = true, bool shade = true)
    {
        using SKPath built = path.Snapshot();
        Shape(built, fill, outline, shade);
    }

    public void Stroke(SKPathBuilder path, Color colour, float width)
    {
        using SKPath built = path.Snapshot();
        Stroke(built, colour, width);
    }

    public void Flat(SKPathBuilder path, Color colour)
    {
        using SKPath built = path.Snapshot();
        Flat(built, colour);
    }

    /// <summary>A line along the path, <paramref name="width"/> pixels wide with round ends.</summary>
    public void Stroke(SKPath path, Color colour, float width)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, Color = Sk(colour), StrokeWidth = width / scale,
            StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
        };
        Canvas.DrawPath(path, paint);
    }

    /// <summary>A flat fill without outline: spots, stripes, highlights.</summary>
    public void Flat(SKPath path, Color colour)
    {
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = Sk(colour) };
        Canvas.DrawPath(path, paint);
    }

    public void Ellipse(float cx, float cy, float rx, float ry, Color fill, bool outline = true, bool shade = true)
    {
        using SKPath path = EllipsePath(cx, cy, rx, ry);
        Shape(path, fill, outline, shade);
    }

    public void Circle(float cx, float cy, float r, Color fill, bool outline = true, bool shade = true) => Ellipse(cx, cy, r, r, fill, outline, shade);

    /// <summary>A flat dot without outline.</summary>
    public void Dot(float cx, float cy, float rx, float ry, Color colour)
    {
        using SKPath path = EllipsePath(cx, cy, rx, ry);
        Flat(path, colour);
    }

    /// <summary>A rounded rectangle around its centre.</summary>
    public void Box(float cx, float cy, float width, float height, float corner, Color fill, bool outline = true, bool shade = true)
    {
        using SKPath path = BoxPath(cx, cy, width, height, corner);
        Shape(path, fill, outline, shade);
    }

    /// <summary>A polygon with softened corners.</summary>
    public void Polygon(Color fill, params (float X, float Y)[] points) => Polygon(fill, true, points);

    public void Polygon(Color fill, bool outline, params (float X, float Y)[] points)
    {
        using SKPath path = PolygonPath(points);
        Shape(path, fill, outline);
    }

    public void LineBetween(float x1, float y1, float x2, float y2, Color colour, float width)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(x1, y1);
        path.LineTo(x2, y2);
        Stroke(path, colour, width);
    }

    /// <summary>An arc of the ellipse around (cx, cy) from <paramref name="start"/> over <paramref name="sweep"/> degrees.</summary>
    public void Arc(float cx, float cy, float rx, float ry, float start, float sweep, Color colour, float width)
    {
        using var path = new SKPathBuilder();
        path.AddArc(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), start, sweep);
        Stroke(path, colour, width);
    }

    /// <summary>A heart, its point at the bottom in the current frame's up.</summary>
    public void Heart(float cx, float cy, float size, Color fill, bool outline = true)
    {
        using SKPath path = HeartPath(cx, cy, size, yUp);
        Shape(path, fill, outline);
    }

    /// <summary>A five-pointed star with rounded points.</summary>
    public void Star(float cx, float cy, float outer, float inner, Color fill, bool outline = true)
    {
        var points = new (float, float)[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (yUp ? 90f : -90f) + i * 36f;
            points[i] = (cx + r * MathF.Cos(a * MathF.PI / 180f), cy + r * MathF.Sin(a * MathF.PI / 180f));
        }

        Polygon(fill, outline, points);
    }

    /// <summary>A soft white gleam on the upper left of a shape: what makes flat fills look round.</summary>
    public void Gleam(float cx, float cy, float rx, float ry) => Dot(cx, cy, rx, ry, new Color(1f, 1f, 1f, 0.45f));

    // Paths ----------------------------------------------------------------------------------------

    public static SKPath EllipsePath(float cx, float cy, float rx, float ry)
    {
        var path = new SKPathBuilder();
        path.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return path.Detach();
    }

    public static SKPath BoxPath(float cx, float cy, float width, float height, float corner)
    {
        var path = new SKPathBuilder();
        path.AddRoundRect(new SKRect(cx - width / 2f, cy - height / 2f, cx + width / 2f, cy + height / 2f), corner, corner);
        return path.Detach();
    }

    /// <summary>The corners of a pentagon standing on its base, point up (a football's patch).</summary>
    public static (float X, float Y)[] Pentagon(float cx, float cy, float r) =>
        [.. Enumerable.Range(0, 5).Select(i =>
        {
            float a = (-90f + (i * 72f)) * MathF.PI / 180f;
            return (cx + (MathF.Cos(a) * r), cy + (MathF.Sin(a) * r));
        })];

    public static SKPath PolygonPath((float X, float Y)[] points)
    {
        var path = new SKPathBuilder();
        if (points.Length == 0)
        {
            return path.Detach();
        }

        path.MoveTo(points[0].X, points[0].Y);
        for (int i = 1; i < points.Length; i++)
        {
            path.LineTo(points[i].X, points[i].Y);
        }

        path.Close();
        return path.Detach();
    }

    /// <summary>A closed smooth curve through the points (a blob), for manes, clouds and tufts.</summary>
    public static SKPath SmoothPath((float X, float Y)[] points)
    {
        var path = new SKPathBuilder();
        int n = points.Length;
        if (n < 3)
        {
            return path.Detach();
        }

        SKPoint Mid(int i) => new((points[i % n].X + points[(i + 1) % n].X) / 2f, (points[i % n].Y + points[(i + 1) % n].Y) / 2f);
        path.MoveTo(Mid(0));
        for (int i = 1; i <= n; i++)
        {
            path.QuadTo(new SKPoint(points[i % n].X, points[i % n].Y), Mid(i));
        }

        path.Close();
        return path.Detach();
    }

    public static SKPath HeartPath(float cx, float cy, float size, bool yUp)
    {
        float s = size / 2f, d = yUp ? -1f : 1f;
        var path = new SKPathBuilder();
        path.MoveTo(cx, cy + d * s * 0.95f);
        path.CubicTo(cx - s * 1.25f, cy + d * s * 0.2f, cx - s * 0.9f, cy - d * s * 0.95f, cx, cy - d * s * 0.45f);
        path.CubicTo(cx + s * 0.9f, cy - d * s * 0.95f, cx + s * 1.25f, cy + d * s * 0.2f, cx, cy + d * s * 0.95f);
        path.Close();
        return path.Detach();
    }

    public static SKColor Sk(Color c)
    {
        Color32 c32 = c.ToColor32();
        return new SKColor(c32.R, c32.G, c32.B, c32.A);
    }

    public void Dispose()
    {
    }
}
