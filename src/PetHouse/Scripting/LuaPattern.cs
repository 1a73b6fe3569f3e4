namespace PetHouse.Scripting;

/// <summary>A malformed pattern or replacement: the text is the error the script gets.</summary>
internal sealed class LuaPatternException(string message) : Exception(message);

/// <summary>The step budget of one library call ran out inside the matcher.</summary>
internal sealed class LuaPatternBudgetException() : Exception("pattern step budget spent");

/// <summary>
/// Lua's pattern matching (the language's own rules: classes in the C locale, sets, the four
/// repetitions, captures and position captures, back references, %b, %f and the anchors) over
/// the bytes of a script string. The library's matcher runs in C where the count hook cannot
/// reach it, so one backtracking pattern could spin for hours; this one counts every step
/// against the caller's budget and gives up when it is spent.
/// </summary>
internal ref struct LuaPattern
{
    public const int MaxCaptures = 32;

    // Recursion depth the library allows a pattern ("pattern too complex" past it).
    private const int MaxDepth = 200;
    private const int CapUnfinished = -1;
    private const int CapPosition = -2;
    private const byte Esc = (byte)'%';

    private readonly ReadOnlySpan<byte> s;
    private readonly ReadOnlySpan<byte> p;
    private readonly Span<int> captureStart;
    private readonly Span<int> captureLength;
    private readonly long stepLimit;
    private int depth;

    /// <param name="subject">The whole subject (position captures and %f count from its start).</param>
    /// <param name="pattern">The pattern without its anchor.</param>
    /// <param name="starts">Room for <see cref="MaxCaptures"/> capture starts.</param>
    /// <param name="lengths">Room for <see cref="MaxCaptures"/> capture lengths.</param>
    public LuaPattern(ReadOnlySpan<byte> subject, ReadOnlySpan<byte> pattern, Span<int> starts, Span<int> lengths, long stepLimit)
    {
        s = subject;
        p = pattern;
        captureStart = starts;
        captureLength = lengths;
        this.stepLimit = stepLimit;
        depth = MaxDepth;
    }

    public int Level { get; private set; }

    public long Steps { get; private set; }

    public enum CaptureKind
    {
        Text,
        Position,
    }

    /// <summary>Whether a pattern has none of the characters that make it more than plain text.</summary>
    public static bool IsPlain(ReadOnlySpan<byte> pattern) => pattern.IndexOfAny("^$*+?.([%-"u8) < 0;

    /// <summary>Lua's relative start: negative counts from the end, 0 and below the start mean 1.</summary>
    public static long RelativeStart(long position, long length) =>
        position > 0 ? position : position == 0 ? 1 : position < -length ? 1 : length + position + 1;

    /// <summary>Counts <paramref name="count"/> steps; past the limit the call gives up.</summary>
    public void Step(long count = 1)
    {
        Steps += count;
        if (Steps > stepLimit)
        {
            throw new LuaPatternBudgetException();
        }
    }

    /// <summary>Prepares for a match at a new place.</summary>
    public void Reset()
    {
        Level = 0;
        depth = MaxDepth;
    }

    /// <summary>The end of a match of the whole pattern at <paramref name="at"/>, or -1.</summary>
    public int MatchAt(int at) => Match(at, 0);

    /// <summary>
    /// Capture <paramref name="index"/> of the match [<paramref name="matchStart"/>, <paramref name="matchEnd"/>):
    /// with no captures, index 0 is the whole match.
    /// </summary>
    public readonly CaptureKind GetCapture(int index, int matchStart, int matchEnd, out int start, out int length)
    {
        if (index >= Level)
        {
            if (index != 0)
            {
                throw new LuaPatternException("invalid capture index %" + (index + 1));
            }

            start = matchStart;
            length = matchEnd - matchStart;
            return CaptureKind.Text;
        }

        start = captureStart[index];
        length = captureLength[index];
        if (length == CapUnfinished)
        {
            throw new LuaPatternException("unfinished capture");
        }

        return length == CapPosition ? CaptureKind.Position : CaptureKind.Text;
    }

    private readonly int P(int i) => i < p.Length ? p[i] : 0;

    private readonly int S(int i) => i < s.Length ? s[i] : 0;

    private int Match(int si, int pi)
    {
        if (depth-- == 0)
        {
            throw new LuaPatternException("pattern too complex");
        }

        Step();
        while (pi < p.Length && si >= 0)
        {
            int c = p[pi];
            if (c == '(')
            {
                si = P(pi + 1) == ')' ? StartCapture(si, pi + 2, CapPosition) : StartCapture(si, pi + 1, CapUnfinished);
                break;
            }

            if (c == ')')
            {
                si = EndCapture(si, pi + 1);
                break;
            }

            if (c == '$' && pi + 1 == p.Length)
            {
                si = si == s.Length ? si : -1;
                break;
            }

            if (c == Esc)
            {
                int next = P(pi + 1);
                if (next == 'b')
                {
                    si = MatchBalance(si, pi + 2);
                    pi += 4;
                    continue;
                }

                if (next == 'f')
                {
                    pi += 2;
                    if (P(pi) != '[')
                    {
                        throw new LuaPatternException("missing '[' after '%f' in pattern");
                    }

                    int end = ClassEnd(pi);
                    int previous = si == 0 ? 0 : s[si - 1];
                    if (!MatchBracketClass(previous, pi, end - 1) && MatchBracketClass(S(si), pi, end - 1))
                    {
                        pi = end;
                        continue;
                    }

                    si = -1;
                    break;
                }

                if (next is >= '0' and <= '9')
                {
                    si = MatchCapture(si, next);
                    pi += 2;
                    continue;
                }
            }

            // A single-character class and its optional repetition.
            int ep = ClassEnd(pi);
            int suffix = P(ep);
            if (!SingleMatch(si, pi, ep))
            {
                if (suffix is '*' or '?' or '-')
                {
                    pi = ep + 1;
                    continue;
                }

                si = -1;
                break;
            }

            if (suffix == '?')
            {
                int res = Match(si + 1, ep + 1);
                if (res != -1)
                {
                    si = res;
                    break;
                }

                pi = ep + 1;
                continue;
            }

            if (suffix is '+' or '*')
            {
                si = MaxExpand(suffix == '+' ? si + 1 : si, pi, ep);
                break;
            }

            if (suffix == '-')
            {
                si = MinExpand(si, pi, ep);
                break;
            }

            si++;
            pi = ep;
        }

        depth++;
        return si;
    }

    private readonly int ClassEnd(int pi)
    {
        int c = p[pi++];
        if (c == Esc)
        {
            if (pi >= p.Length)
            {
                throw new LuaPatternException("malformed pattern (ends with '%')");
            }

            return pi + 1;
        }

        if (c == '[')
        {
            if (P(pi) == '^')
            {
                pi++;
            }

            // Look for the closing ']'; the first character of the set may be one.
            do
            {
                if (pi >= p.Length)
                {
                    throw new LuaPatternException("malformed pattern (missing ']')");
                }

                if (p[pi++] == Esc && pi < p.Length)
                {
                    pi++;
                }
            }
            while (P(pi) != ']');

            return pi + 1;
        }

        return pi;
    }

    private bool SingleMatch(int si, int pi, int ep)
    {
        if (si >= s.Length)
        {
            return false;
        }

        int c = s[si];
        return p[pi] switch
        {
            (byte)'.' => true,
            Esc => MatchClass(c, P(pi + 1)),
            (byte)'[' => MatchBracketClass(c, pi, ep - 1),
            _ => p[pi] == c,
        };
    }

    private bool MatchBracketClass(int c, int pi, int ec)
    {
        // A long set costs by its length each time it is tried.
        Step((ec - pi) >> 4);
        bool found = true;
        if (P(pi + 1) == '^')
        {
            found = false;
            pi++;
        }

        while (++pi < ec)
        {
            if (p[pi] == Esc)
            {
                pi++;
                if (MatchClass(c, P(pi)))
                {
                    return found;
                }
            }
            else if (P(pi + 1) == '-' && pi + 2 < ec)
            {
                pi += 2;
                if (p[pi - 2] <= c && c <= p[pi])
                {
                    return found;
                }
            }
            else if (p[pi] == c)
            {
                return found;
            }
        }

        return !found;
    }

    /// <summary>The classes of %a, %d and the rest, as the C locale has them; upper case is the complement.</summary>
    private static bool MatchClass(int c, int cl)
    {
        bool result;
        switch (cl | 0x20)
        {
            case 'a': result = IsAlpha(c); break;
            case 'c': result = c < 32 || c == 127; break;
            case 'd': result = IsDigit(c); break;
            case 'g': result = c is > 32 and < 127; break;
            case 'l': result = c is >= 'a' and <= 'z'; break;
            case 'p': result = c is > 32 and < 127 && !IsAlpha(c) && !IsDigit(c); break;
            case 's': result = c == ' ' || c is >= 9 and <= 13; break;
            case 'u': result = c is >= 'A' and <= 'Z'; break;
            case 'w': result = IsAlpha(c) || IsDigit(c); break;
            case 'x': result = IsDigit(c) || c is >= 'a' and <= 'f' or >= 'A' and <= 'F'; break;
            case 'z': result = c == 0; break;
            default: return cl == c;
        }

        // Only letters reach here (the switch folded the case of letters alone).
        return cl is >= 'A' and <= 'Z' ? !result : result;
    }

    private static bool IsAlpha(int c) => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z';

    private static bool IsDigit(int c) => c is >= '0' and <= '9';

    private int MatchBalance(int si, int pi)
    {
        if (pi >= p.Length - 1)
        {
            throw new LuaPatternException("malformed pattern (missing arguments to '%b')");
        }

        if (si < 0 || S(si) != p[pi])
        {
            return -1;
        }

        int open = p[pi];
        int close = p[pi + 1];
        int depthOfNesting = 1;
        int from = si;
        while (++si < s.Length)
        {
            int c = s[si];
            if (c == close)
            {
                if (--depthOfNesting == 0)
                {
                    Step((si - from) >> 4);
                    return si + 1;
                }
            }
            else if (c == open)
            {
                depthOfNesting++;
            }
        }

        Step((si - from) >> 4);
        return -1;
    }

    private int MaxExpand(int si, int pi, int ep)
    {
        int i = 0;
        while (SingleMatch(si + i, pi, ep))
        {
            i++;
        }

        Step(i >> 4);

        // Try the rest with the most repetitions first.
        while (i >= 0)
        {
            int res = Match(si + i, ep + 1);
            if (res != -1)
            {
                return res;
            }

            i--;
        }

        return -1;
    }

    private int MinExpand(int si, int pi, int ep)
    {
        while (true)
        {
            int res = Match(si, ep + 1);
            if (res != -1)
            {
                return res;
            }

            if (!SingleMatch(si, pi, ep))
            {
                return -1;
            }

            si++;
        }
    }

    private int StartCapture(int si, int pi, int what)
    {
        if (Level >= MaxCaptures)
        {
            throw new LuaPatternException("too many captures");
        }

        captureStart[Level] = si;
        captureLength[Level] = what;
        Level++;
        int res = Match(si, pi);
        if (res == -1)
        {
            Level--;
        }

        return res;
    }

    private int EndCapture(int si, int pi)
    {
        int l = CaptureToClose();
        captureLength[l] = si - captureStart[l];
        int res = Match(si, pi);
        if (res == -1)
        {
            captureLength[l] = CapUnfinished;
        }

        return res;
    }

    private readonly int CaptureToClose()
    {
        for (int level = Level - 1; level >= 0; level--)
        {
            if (captureLength[level] == CapUnfinished)
            {
                return level;
            }
        }

        throw new LuaPatternException("invalid pattern capture");
    }

    private int MatchCapture(int si, int digit)
    {
        int l = digit - '1';
        if (l < 0 || l >= Level || captureLength[l] == CapUnfinished)
        {
            throw new LuaPatternException("invalid capture index %" + (l + 1));
        }

        int length = captureLength[l];
        if (length >= 0 && s.Length - si >= length && s.Slice(captureStart[l], length).SequenceEqual(s.Slice(si, length)))
        {
            Step(length >> 4);
            return si + length;
        }

        return -1;
    }
}
