/*
 * Splits label markup into a flat list of runs, each holding text and the style in force where it
 * stood. Parse scans once, buffering characters, and offers each bracketed piece to TryApply,
 * which changes the style or rejects the piece so that it stays as text. Colour, size and spacing
 * nest on stacks whose top wins, while bold and italic are depth counters. Buffered text must be
 * flushed before a style changes, because a run takes the style current at the flush.
 */
using System.Globalization;
using System.Text;

namespace Engine.Rendering;

/// <summary>
/// The label markup: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]|name&gt;, &lt;size=N|N%&gt; and the fixed
/// advance &lt;mspace=0.6em&gt;. Tags it does not know stay in the text as written.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = Color.Green,
        ["blue"] = Color.Blue, ["yellow"] = Color.Yellow, ["grey"] = Color.Gray, ["gray"] = Color.Gray,
        ["orange"] = new Color(1f, 0.5f, 0f), ["purple"] = new Color(0.5f, 0f, 0.5f),
    };

    /// <summary>The text as a reader sees it, tags removed.</summary>
    public static string StripTags(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var sb = new StringBuilder(text.Length);
        // A base size of zero is enough here, since only each run's text is used and the scale is
        // dropped.
        foreach (TextRun run in Parse(text, true, 0f))
        {
            sb.Append(run.Text);
        }

        return sb.ToString();
    }

    /// <param name="baseSize">The label's font size, for absolute &lt;size=N&gt; tags.</param>
    public static List<TextRun> Parse(string text, bool rich, float baseSize)
    {
        var runs = new List<TextRun>();
        if (!rich)
        {
            // Plain text gives exactly one run, even when empty; rich parsing of an empty string
            // gives none.
            runs.Add(new TextRun(text, null, false, false, 1f, null));
            return runs;
        }

        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var spaces = new Stack<float>();
        int bold = 0;
        int italic = 0;
        var sb = new StringBuilder();

        void Flush()
        {
            // Adjacent tags leave the buffer empty, and no run is added for them.
            if (sb.Length > 0)
            {
                runs.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, bold > 0, italic > 0, sizes.Count > 0 ? sizes.Peek() : 1f, spaces.Count > 0 ? spaces.Peek() : null));
                sb.Clear();
            }
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            int close = ch == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close > i)
            {
                string tag = text[(i + 1)..close];
                if (TryApply(tag, colors, sizes, spaces, ref bold, ref italic, baseSize, Flush))
                {
                    i = close + 1;
                    continue;
                }
            }

            // After a rejected tag only the opening bracket is kept and the scan resumes right
            // behind it, so a real tag that follows a stray bracket is still found.
            sb.Append(ch);
            i++;
        }

        Flush();
        return runs;
    }

    private static bool TryApply(string tag, Stack<Color> colors, Stack<float> sizes, Stack<float> spaces, ref int bold, ref int italic, float baseSize, Action flush)
    {
        string lower = tag.Trim().ToLowerInvariant();
        switch (lower)
        {
            case "b":
                flush();
                bold++;
                return true;
            case "/b":
                flush();
                // An unmatched closing tag must not drive the depth to -1, or the next opening tag
                // would only bring it back to 0 and show nothing.
                bold = Math.Max(0, bold - 1);
                return true;
            case "i":
                flush();
                italic++;
                return true;
            case "/i":
                flush();
                italic = Math.Max(0, italic - 1);
                return true;
            case "/color":
                flush();
                if (colors.Count > 0) colors.Pop();
                return true;
            case "/size":
                flush();
                if (sizes.Count > 0) sizes.Pop();
                return true;
            case "/mspace":
                flush();
                if (spaces.Count > 0) spaces.Pop();
                return true;
        }

        int eq = lower.IndexOf('=');
        if (eq <= 0)
        {
            return false;
        }

        string name = lower[..eq];
        // Cut from the tag as written, not the lowered copy, so the value keeps its case;
        // surrounding quotes are dropped.
        string value = tag.Trim()[(eq + 1)..].Trim().Trim('"');
        switch (name)
        {
            case "color":
                if (Color.TryParseHtml(value, out Color c) || Named.TryGetValue(value, out c))
                {
                    flush();
                    colors.Push(c);
                    return true;
                }

                return false;
            case "size":
                if (TryNumber(value.TrimEnd('%'), out float size))
                {
                    flush();
                    // Sizes become scales: 50% gives 0.5, and 30 on a base of 20 gives 1.5. Nested
                    // sizes replace rather than multiply.
                    sizes.Push(value.EndsWith('%') ? size / 100f : baseSize > 0f ? size / baseSize : 1f);
                    return true;
                }

                return false;
            case "mspace":
                // 0.6em gives 0.6, while a bare 12 on a base of 24 gives 0.5.
                if (TryNumber(value.EndsWith("em", StringComparison.OrdinalIgnoreCase) ? value[..^2] : value, out float em))
                {
                    flush();
                    // Without "em" the advance is in font units of the label size: keep it relative.
                    spaces.Push(value.EndsWith("em", StringComparison.OrdinalIgnoreCase) || baseSize <= 0f ? em : em / baseSize);
                    return true;
                }

                return false;
            default:
                return false;
        }
    }

    /// <summary>
    /// The invariant culture keeps the point as decimal separator whatever the machine's locale.
    /// </summary>
    private static bool TryNumber(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}
