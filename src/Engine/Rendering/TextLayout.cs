/*
 * Turns a label into positioned glyphs and draws them on a Skia canvas. Build parses the text into
 * runs, measures each character into the glyph list, then has BreakLines cut that list into lines,
 * with EndLine fixing each glyph's offset and each line's size. Draw only reads the two lists and
 * Height, so Build must come first, and it can be followed by several draws. Each Build clears the
 * lists, so one instance serves one label at a time.
 */
using SkiaSharp;

namespace Engine.Rendering;

/// <summary>Lays a label's runs out in lines (pixels, y down) and draws them with Skia.</summary>
internal sealed class TextLayout
{
    private readonly List<Glyph> glyphs = new();
    private readonly List<Line> lines = new();

    private struct Glyph
    {
        public string Text;
        public SKTypeface Face;
        public float Size;
        public bool Bold;
        public bool Italic;
        public Color Color;
        public float Advance;
        /// <summary>
        /// Offset from the left edge of its line, set by EndLine; Draw adds the line's own
        /// alignment offset.
        /// </summary>
        public float X;
        public bool IsSpace;
        /// <summary>
        /// Lets a line break just before this glyph without a space; Build sets it for code points
        /// from 0x2E80 up.
        /// </summary>
        public bool BreakBefore;
        public bool NewLine;
    }

    private struct Line
    {
        public int Start;
        /// <summary>
        /// Exclusive index into the glyph list; a newline glyph that ends the line sits at this
        /// index, outside it.
        /// </summary>
        public int End;
        public float Width;
        public float Height;
        public float Ascent;
    }

    public float Width { get; private set; }

    public float Height { get; private set; }

    public void Build(string text, bool rich, string? fontName, float fontPx, Color baseColor, float boxWidth, bool wrap)
    {
        glyphs.Clear();
        lines.Clear();
        SKTypeface primary = FontLibrary.Resolve(fontName);
        using var font = new SKFont(primary, fontPx);
        foreach (TextRun run in RichText.Parse(text, rich, fontPx))
        {
            float size = fontPx * run.SizeScale;
            string s = run.Text;
            for (int i = 0; i < s.Length; i++)
            {
                int cp = char.IsHighSurrogate(s[i]) && i + 1 < s.Length ? char.ConvertToUtf32(s[i], s[i + 1]) : s[i];
                // A surrogate pair becomes one two-char cluster, and i++ steps over its second
                // half so that it isn't measured again.
                string cluster = cp > 0xffff ? s.Substring(i++, 2) : s[i].ToString();
                if (cp == '\r')
                {
                    continue;
                }

                var g = new Glyph
                {
                    Text = cluster,
                    Size = size,
                    Bold = run.Bold,
                    Italic = run.Italic,
                    Color = run.Color ?? baseColor,
                    IsSpace = cp == ' ' || cp == '\t',
                    NewLine = cp == '\n',
                    BreakBefore = cp >= 0x2E80,
                };
                g.Face = FontLibrary.ForCharacter(primary, cp);
                if (!g.NewLine)
                {
                    font.Typeface = g.Face;
                    font.Size = size;
                    font.Embolden = run.Bold;
                    g.Advance = run.MonospaceEm is float em ? em * size : font.MeasureText(cluster);
                }

                glyphs.Add(g);
            }
        }

        // The loop left the font with the last glyph's face and size, so the primary face is put
        // back before the metrics are read. Skia gives Ascent as a negative number, hence the sign
        // change. The results are kept as ratios to the font size so that EndLine can scale them
        // to the largest glyph of a line.
        font.Typeface = primary;
        font.Size = fontPx;
        font.GetFontMetrics(out SKFontMetrics metrics);
        float ascentRatio = fontPx > 0f ? -metrics.Ascent / fontPx : 0.8f;
        float lineRatio = fontPx > 0f ? (metrics.Descent - metrics.Ascent + metrics.Leading) / fontPx : 1.2f;
        BreakLines(wrap ? boxWidth : float.PositiveInfinity, fontPx, ascentRatio, lineRatio);
    }

    private void BreakLines(float maxWidth, float fontPx, float ascentRatio, float lineRatio)
    {
        int start = 0;
        float x = 0f;
        int lastBreak = -1;
        for (int i = 0; i < glyphs.Count; i++)
        {
            Glyph g = glyphs[i];
            if (g.NewLine)
            {
                EndLine(start, i, fontPx, ascentRatio, lineRatio);
                start = i + 1;
                x = 0f;
                lastBreak = -1;
                continue;
            }

            if (g.IsSpace)
            {
                lastBreak = i + 1;
            }
            else if (g.BreakBefore && i > start)
            {
                lastBreak = i;
            }

            // The 0.01 absorbs float rounding when text fits exactly. Requiring i > start keeps at
            // least one glyph on a line, so one wider than the box still gets placed. Spaces may
            // hang over the edge and never start a wrap.
            if (x + g.Advance > maxWidth + 0.01f && i > start && !g.IsSpace)
            {
                // Cuts at the last break opportunity, or in mid-word when the line has none. With
                // advances of 10 and a limit of 40, "ab cd" overflows at d: lastBreak is 3, the
                // first line takes glyphs 0 to 2, and x is summed again from c to 10 before d is
                // added.
                int cut = lastBreak > start && lastBreak <= i ? lastBreak : i;
                EndLine(start, cut, fontPx, ascentRatio, lineRatio);
                start = cut;
                lastBreak = -1;
                x = 0f;
                for (int j = start; j < i; j++)
                {
                    x += glyphs[j].Advance;
                }
            }

            x += g.Advance;
        }

        // Runs even when no glyphs remain, so empty text or a trailing newline still yields a line
        // of base height.
        EndLine(start, glyphs.Count, fontPx, ascentRatio, lineRatio);
        Width = 0f;
        Height = 0f;
        foreach (Line l in lines)
        {
            Width = Math.Max(Width, l.Width);
            Height += l.Height;
        }
    }

    private void EndLine(int start, int end, float fontPx, float ascentRatio, float lineRatio)
    {
        // Starting from the base size means smaller runs never shrink a line, while larger ones
        // raise it.
        float size = fontPx;
        float x = 0f;
        float width = 0f;
        for (int i = start; i < end; i++)
        {
            Glyph g = glyphs[i];
            if (g.NewLine)
            {
                continue;
            }

            size = Math.Max(size, g.Size);
            g.X = x;
            // Glyph is a struct, so the changed copy has to be written back to the list.
            glyphs[i] = g;
            x += g.Advance;
            if (!g.IsSpace)
            {
                // Only advances up to the last non-space glyph count, so trailing spaces don't
                // shift centred or right-aligned lines.
                width = x;
            }
        }

        lines.Add(new Line { Start = start, End = end, Width = width, Height = size * lineRatio, Ascent = size * ascentRatio });
    }

    public void Draw(SKCanvas canvas, float boxWidth, float boxHeight, TextAnchor alignment)
    {
        // Relies on the declaration order of TextAnchor: MiddleRight is 5, giving column 2 (right)
        // and row 1 (middle).
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float y = row switch
        {
            0 => 0f,
            1 => (boxHeight - Height) / 2f,
            _ => boxHeight - Height,
        };

        using var font = new SKFont();
        using var paint = new SKPaint { IsAntialias = true };
        foreach (Line line in lines)
        {
            float x0 = column switch
            {
                0 => 0f,
                1 => (boxWidth - line.Width) / 2f,
                _ => boxWidth - line.Width,
            };
            float baseline = y + line.Ascent;
            for (int i = line.Start; i < line.End; i++)
            {
                Glyph g = glyphs[i];
                if (g.NewLine || g.IsSpace)
                {
                    continue;
                }

                font.Typeface = g.Face;
                font.Size = g.Size;
                font.Embolden = g.Bold;
                font.SkewX = g.Italic ? -0.2f : 0f;
                paint.Color = new SKColor(ToByte(g.Color.R), ToByte(g.Color.G), ToByte(g.Color.B), ToByte(g.Color.A));
                canvas.DrawText(g.Text, x0 + g.X, baseline, SKTextAlign.Left, font, paint);
            }

            y += line.Height;
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
