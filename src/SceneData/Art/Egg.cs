/*
 * Paints an egg in two separate passes that share one set of coordinates: base at (0, 0), y
 * pointing up, tip at Height. Shell fills the curve from ShellPath, lays the kind's pattern and
 * feature marks within it, then strokes the outline on top. Crack adds only the break lines and
 * fits its points to the same curve, so it belongs over a finished shell, and a change to the
 * curve means checking those points too.
 */
using Engine.Rendering;
using SkiaSharp;

namespace SceneData.Art;

/// <summary>A kind's egg, standing on its bone at the floor: the shell tinted and marked like the kind, and its cracks.</summary>
public static class Egg
{
    /// <summary>
    /// Frames the curve's control points rather than the painted shell: the sides bulge to about
    /// 0.41 either way at a height near 0.5, so the egg comes out about 0.83 wide.
    /// </summary>
    public const float Width = 0.9f;
    public const float Height = 1.2f;

    /// <summary>
    /// Two mirrored curves run from the base up the right side to the tip and down the left. The
    /// caller owns the returned path and has to dispose it, as Shell does.
    /// </summary>
    public static SKPath ShellPath()
    {
        float w = Width / 2f, h = Height;
        var path = new SKPathBuilder();
        path.MoveTo(0f, 0f);
        path.CubicTo(w * 1.35f, 0f, w * 1.1f, h * 0.8f, 0f, h);
        path.CubicTo(-w * 1.1f, h * 0.8f, -w * 1.35f, 0f, 0f, 0f);
        path.Close();
        return path.Detach();
    }

    public static void Shell(Painter p, PetLook look)
    {
        Color shell = Color.Lerp(Palette.Cream, look.Key, 0.28f);
        Color mark = look.Pattern is PatternStyle.Spots or PatternStyle.Stripes or PatternStyle.Patches ? look.Dark : Palette.Shade(look.Key, 0.85f);
        float w = Width / 2f, h = Height;
        using SKPath egg = ShellPath();
        // Filled without an outline because the marks come next and would cover it; the stroke
        // after Inside supplies it.
        p.Shape(egg, shell, outline: false);
        p.Inside(egg, () =>
        {
            switch (look.Pattern)
            {
                case PatternStyle.Spots:
                    foreach ((float x, float y, float r) in new[] { (-0.2f, 0.75f, 0.07f), (0.15f, 0.9f, 0.05f), (0.22f, 0.5f, 0.08f), (-0.25f, 0.35f, 0.06f), (0.02f, 0.2f, 0.07f), (-0.05f, 0.58f, 0.05f) })
                    {
                        p.Dot(x, y, r, r, mark);
                    }

                    break;
                case PatternStyle.Stripes:
                    for (int i = 0; i < 4; i++)
                    {
                        // Gives heights of 0.24, 0.48, 0.72 and 0.96. The band's ends at x = ±0.54
                        // lie beyond the shell, which is why it is drawn within Inside.
                        float y = h * (0.2f + i * 0.2f);
                        using var band = new SKPathBuilder();
                        band.MoveTo(-w * 1.2f, y);
                        band.QuadTo(0f, y + 0.08f, w * 1.2f, y);
                        p.Stroke(band, mark, 0.06f * p.Scale);
                    }

                    break;
                case PatternStyle.Patches:
                    using (SKPath a = Painter.SmoothPath([(-0.35f, 0.6f), (-0.05f, 0.75f), (0f, 0.45f), (-0.3f, 0.3f)]))
                    {
                        p.Flat(a, mark);
                    }

                    using (SKPath b = Painter.SmoothPath([(0.1f, 0.2f), (0.4f, 0.3f), (0.35f, 0.05f)]))
                    {
                        p.Flat(b, mark);
                    }

                    break;
                case PatternStyle.Wool:
                    for (int i = 0; i < 7; i++)
                    {
                        p.Circle(-w + i * w / 3f, h * 0.42f + (i % 2) * 0.05f, 0.1f, Palette.White);
                    }

                    break;
                default:
                {
                    // A zig-zag band in the kind's colour round the middle.
                    var zig = new List<(float, float)>();
                    for (int i = 0; i <= 8; i++)
                    {
                        zig.Add((-w * 1.2f + i * w * 0.3f, h * 0.45f + (i % 2 == 0 ? 0.06f : -0.06f)));
                    }

                    // Walks back from right to left so that the polygon goes round the band; the
                    // same odd-even step keeps both edges in phase and the band 0.156 high
                    // throughout.
                    for (int i = 8; i >= 0; i--)
                    {
                        zig.Add((-w * 1.2f + i * w * 0.3f, h * 0.32f + (i % 2 == 0 ? 0.06f : -0.06f)));
                    }

                    p.Polygon(look.Key, false, zig.ToArray());
                    p.Dot(-0.18f, 0.78f, 0.05f, 0.05f, look.Accent);
                    p.Dot(0.16f, 0.86f, 0.04f, 0.04f, look.Accent);
                    p.Dot(0.05f, 0.15f, 0.05f, 0.05f, look.Accent);
                    break;
                }
            }

            if (look.Features.HasFlag(PetFeatures.Horn))
            {
                p.Star(0.05f, 0.85f, 0.12f, 0.05f, Palette.Gold, false);
            }

            if (look.Features.HasFlag(PetFeatures.Wings))
            {
                for (int i = 0; i < 5; i++)
                {
                    p.Arc(-0.3f + i * 0.15f, 0.85f, 0.07f, 0.07f, 0f, 180f, look.Dark, 2f);
                }
            }

            p.Gleam(-0.18f, h * 0.72f, 0.1f, 0.16f);
        });
        p.Stroke(egg, Palette.OutlineOf(shell), p.Line);
    }

    /// <summary>The crack after <paramref name="stage"/> taps: each stage longer, the last right round the shell.</summary>
    public static void Crack(Painter p, int stage)
    {
        (float, float)[] line = stage switch
        {
            1 => [(-0.05f, 1.08f), (0.04f, 0.98f), (-0.02f, 0.9f), (0.07f, 0.82f)],
            2 => [(-0.05f, 1.08f), (0.04f, 0.98f), (-0.02f, 0.9f), (0.07f, 0.82f), (0f, 0.72f), (0.12f, 0.64f), (0.06f, 0.56f)],
            _ => [(-0.4f, 0.62f), (-0.3f, 0.7f), (-0.2f, 0.6f), (-0.1f, 0.72f), (0f, 0.6f), (0.1f, 0.72f), (0.2f, 0.6f), (0.3f, 0.7f), (0.4f, 0.62f)],
        };
        // Stages 1 and 2 share their first four points, so the crack grows without shifting. Any
        // other stage, 0 included, gets the line round the middle, whose ends at x = ±0.4 meet the
        // shell's edge at that height.
        using var path = new SKPathBuilder();
        path.MoveTo(line[0].Item1, line[0].Item2);
        foreach ((float x, float y) in line.Skip(1))
        {
            path.LineTo(x, y);
        }

        if (stage >= 2)
        {
            path.MoveTo(0.04f, 0.98f);
            path.LineTo(-0.12f, 0.9f);
        }

        if (stage >= 3)
        {
            // From stage 3 the main line is the one round the middle, so the crack from the top is
            // added again here; the side branch above starts at its second point.
            path.MoveTo(-0.05f, 1.08f);
            path.LineTo(0.04f, 0.98f);
            path.LineTo(-0.02f, 0.9f);
            path.LineTo(0.07f, 0.82f);
            path.LineTo(0f, 0.7f);
        }

        // The ink goes over a white stroke twice as wide, leaving a pale rim of 1.25 on each side.
        p.Stroke(path, Palette.White, 5f);
        p.Stroke(path, Palette.Ink, 2.5f);
    }
}
