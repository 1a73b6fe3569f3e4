using System.Buffers;

namespace PetHouse.Scripting;

/// <summary>
/// The pattern functions of the string library, run by the host so that their work is counted:
/// the prelude checks the arguments as the library does and calls these with plain values. Each
/// answers true and its results, false and the error text, or nothing when the call spent the
/// budget or the memory cap (the machine is then stopped).
/// </summary>
public sealed partial class LuaVm
{
    // Steps to check the cost of building a replacement: bytes copied, like the allocator's charge.
    private const int CopyShift = BytesPerInstructionShift;

    // Results a pattern call may push: its captures, start and end, and the status.
    private const int ResultSlots = LuaPattern.MaxCaptures + 4;

    private enum Library
    {
        Find,
        Scan,
        Gsub,
    }

    private long StepsLeft => Math.Max(0, limits.InstructionsPerCall - used);

    // The frame all three share: the subject and pattern in place, room for the results, the
    // matcher with the steps left, and every way out turned into an answer the prelude reads.
    private unsafe int Pattern(IntPtr pointer, Library function)
    {
        ReadOnlySpan<byte> s = LuaNative.Bytes(pointer, 1, out byte* sBase);
        ReadOnlySpan<byte> p = LuaNative.Bytes(pointer, 2, out _);
        if (!LuaNative.Room(pointer, ResultSlots))
        {
            return Failed(pointer, "too many captures");
        }

        // find anchors unless plain, gmatch never, gsub always.
        bool anchorable = function switch
        {
            Library.Find => !LuaNative.Boolean(pointer, 4),
            Library.Scan => LuaNative.Boolean(pointer, 5),
            _ => true,
        };
        bool anchor = anchorable && p.Length > 0 && p[0] == '^';
        Span<int> starts = stackalloc int[LuaPattern.MaxCaptures];
        Span<int> lengths = stackalloc int[LuaPattern.MaxCaptures];
        var m = new LuaPattern(s, anchor ? p[1..] : p, starts, lengths, StepsLeft);
        try
        {
            return function switch
            {
                Library.Find => Find(pointer, ref m, s, p, sBase, anchor),
                Library.Scan => Scan(pointer, ref m, s, sBase, anchor),
                _ => Gsub(pointer, ref m, s, anchor),
            };
        }
        catch (LuaPatternException e)
        {
            return Failed(pointer, e.Message);
        }
        catch (LuaPatternBudgetException)
        {
            return OutOfSteps();
        }
        catch (InsufficientMemoryException)
        {
            return OutOfMemory();
        }
        finally
        {
            Charge(m.Steps);
        }
    }

    // find(s, p, init, plain, isFind): string.find and string.match.
    private static unsafe int Find(IntPtr pointer, ref LuaPattern m, ReadOnlySpan<byte> s, ReadOnlySpan<byte> p, byte* sBase, bool anchor)
    {
        long init = LuaPattern.RelativeStart(LuaNative.Integer(pointer, 3), s.Length) - 1;
        bool plain = LuaNative.Boolean(pointer, 4);
        bool isFind = LuaNative.Boolean(pointer, 5);
        if (init > s.Length)
        {
            LuaNative.Push(pointer, true);
            LuaNative.PushNil(pointer);
            return 2;
        }

        int from = (int)init;
        if (isFind && (plain || LuaPattern.IsPlain(p)))
        {
            int found = PlainFind(ref m, s, p, from);
            LuaNative.Push(pointer, true);
            if (found < 0)
            {
                LuaNative.PushNil(pointer);
                return 2;
            }

            LuaNative.Push(pointer, (long)found + 1);
            LuaNative.Push(pointer, (long)found + p.Length);
            return 3;
        }

        for (int at = from; ; at++)
        {
            m.Reset();
            int end = m.MatchAt(at);
            if (end >= 0)
            {
                LuaNative.Push(pointer, true);
                if (isFind)
                {
                    LuaNative.Push(pointer, (long)at + 1);
                    LuaNative.Push(pointer, (long)end);
                    return 3 + PushCaptures(pointer, ref m, sBase, -1, -1);
                }

                return 1 + PushCaptures(pointer, ref m, sBase, at, end);
            }

            if (anchor || at >= s.Length)
            {
                break;
            }
        }

        LuaNative.Push(pointer, true);
        LuaNative.PushNil(pointer);
        return 2;
    }

    // scan(s, p, src, lastmatch, isGsub, firstOnly): the next match at or after src (0-based)
    // that does not end where the last one did: true, its start, end and captures; true alone
    // when there is none. gmatch treats '^' as a plain character; gsub anchors with it.
    private static unsafe int Scan(IntPtr pointer, ref LuaPattern m, ReadOnlySpan<byte> s, byte* sBase, bool anchor)
    {
        long src = LuaNative.Integer(pointer, 3);
        long last = LuaNative.Integer(pointer, 4);
        bool firstOnly = LuaNative.Boolean(pointer, 6);
        for (long at = Math.Max(0, src); at <= s.Length; at++)
        {
            m.Reset();
            int end = m.MatchAt((int)at);
            if (end >= 0 && end != last)
            {
                LuaNative.Push(pointer, true);
                LuaNative.Push(pointer, at);
                LuaNative.Push(pointer, (long)end);
                if (firstOnly)
                {
                    PushCapture(pointer, ref m, sBase, 0, (int)at, end);
                    return 4;
                }

                return 3 + PushCaptures(pointer, ref m, sBase, (int)at, end);
            }

            if (anchor)
            {
                break;
            }
        }

        LuaNative.Push(pointer, true);
        return 1;
    }

    // gsub(s, p, repl, max) with a replacement string: true, the result and the count.
    private unsafe int Gsub(IntPtr pointer, ref LuaPattern m, ReadOnlySpan<byte> s, bool anchor)
    {
        ReadOnlySpan<byte> repl = LuaNative.Bytes(pointer, 3, out _);
        long max = LuaNative.Integer(pointer, 4);
        var output = new Output(limits.MemoryBytes - allocated);
        try
        {
            int src = 0;
            int last = -1;
            long count = 0;
            while (count < max)
            {
                m.Reset();
                int end = m.MatchAt(src);
                if (end >= 0 && end != last)
                {
                    count++;
                    AddReplacement(ref m, ref output, s, repl, src, end);
                    src = last = end;
                }
                else if (src < s.Length)
                {
                    output.Add(s.Slice(src++, 1));
                }
                else
                {
                    break;
                }

                if (anchor)
                {
                    break;
                }
            }

            LuaNative.Push(pointer, true);
            if (count == 0)
            {
                LuaNative.PushCopy(pointer, 1);
            }
            else
            {
                output.Add(s[src..]);
                m.Step(output.Length >> CopyShift);
                LuaNative.Push(pointer, output.Written);
            }

            LuaNative.Push(pointer, count);
            return 3;
        }
        finally
        {
            output.Dispose();
        }
    }

    // The replacement string with %0 to %9 and %% read for one match.
    private static void AddReplacement(ref LuaPattern m, ref Output output, ReadOnlySpan<byte> s, ReadOnlySpan<byte> repl, int start, int end)
    {
        m.Step(1 + (repl.Length >> CopyShift));
        ReadOnlySpan<byte> rest = repl;
        int escape;
        while ((escape = rest.IndexOf((byte)'%')) >= 0)
        {
            output.Add(rest[..escape]);
            int c = escape + 1 < rest.Length ? rest[escape + 1] : 0;
            if (c == '%')
            {
                output.Add(rest.Slice(escape + 1, 1));
            }
            else if (c == '0')
            {
                output.Add(s[start..end]);
            }
            else if (c is >= '1' and <= '9')
            {
                if (m.GetCapture(c - '1', start, end, out int at, out int length) == LuaPattern.CaptureKind.Position)
                {
                    output.Add(System.Text.Encoding.ASCII.GetBytes((at + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
                }
                else
                {
                    output.Add(s.Slice(at, length));
                }
            }
            else
            {
                throw new LuaPatternException("invalid use of '%' in replacement string");
            }

            m.Step((end - start) >> CopyShift);
            rest = rest[Math.Min(rest.Length, escape + 2)..];
        }

        output.Add(rest);
    }

    // A plain search, charged by what it compares (the library's is quadratic at worst too).
    private static int PlainFind(ref LuaPattern m, ReadOnlySpan<byte> s, ReadOnlySpan<byte> p, int from)
    {
        if (p.Length == 0)
        {
            return from;
        }

        int last = s.Length - p.Length;
        byte first = p[0];
        ReadOnlySpan<byte> tail = p[1..];
        for (int at = from; at <= last; at++)
        {
            int skip = s[at..(last + 1)].IndexOf(first);
            if (skip < 0)
            {
                m.Step((last - at) >> CopyShift);
                return -1;
            }

            at += skip;
            int same = s.Slice(at + 1, tail.Length).CommonPrefixLength(tail);
            m.Step(1 + ((skip + same) >> CopyShift));
            if (same == tail.Length)
            {
                return at;
            }
        }

        return -1;
    }

    // The captures of a match, or the whole match when the pattern has none (and a start is given).
    private static unsafe int PushCaptures(IntPtr pointer, ref LuaPattern m, byte* sBase, int start, int end)
    {
        int count = m.Level == 0 && start >= 0 ? 1 : m.Level;
        for (int i = 0; i < count; i++)
        {
            PushCapture(pointer, ref m, sBase, i, start, end);
        }

        return count;
    }

    private static unsafe void PushCapture(IntPtr pointer, ref LuaPattern m, byte* sBase, int index, int start, int end)
    {
        if (m.GetCapture(index, start, end, out int at, out int length) == LuaPattern.CaptureKind.Position)
        {
            LuaNative.Push(pointer, (long)at + 1);
        }
        else
        {
            LuaNative.Push(pointer, new ReadOnlySpan<byte>(sBase + at, length));
        }
    }

    private static int Failed(IntPtr pointer, string message)
    {
        LuaNative.Push(pointer, false);
        LuaNative.Push(pointer, message);
        return 2;
    }

    private int OutOfSteps()
    {
        used = limits.InstructionsPerCall + 1;
        stop = stop == Stop.None ? Stop.Instructions : stop;
        halted = true;
        return 0;
    }

    private int OutOfMemory()
    {
        stop = stop == Stop.None ? Stop.Memory : stop;
        halted = true;
        return 0;
    }

    private void Charge(long steps) => used = steps > long.MaxValue - used ? long.MaxValue : used + steps;

    /// <summary>A growing byte buffer that refuses to pass the room the machine has left.</summary>
    private struct Output(long room) : IDisposable
    {
        private byte[]? buffer;

        public int Length { get; private set; }

        public readonly ReadOnlySpan<byte> Written => buffer is null ? default : buffer.AsSpan(0, Length);

        public void Add(ReadOnlySpan<byte> bytes)
        {
            if (bytes.IsEmpty)
            {
                return;
            }

            long need = (long)Length + bytes.Length;
            if (need > room || need > Array.MaxLength)
            {
                throw new InsufficientMemoryException();
            }

            if (buffer is null || need > buffer.Length)
            {
                byte[] bigger = ArrayPool<byte>.Shared.Rent((int)Math.Min(Math.Max(need, (buffer?.Length ?? 64) * 2L), Array.MaxLength));
                Written.CopyTo(bigger);
                Return();
                buffer = bigger;
            }

            bytes.CopyTo(buffer.AsSpan(Length));
            Length = (int)need;
        }

        public void Dispose() => Return();

        private void Return()
        {
            if (buffer is not null)
            {
                ArrayPool<byte>.Shared.Return(buffer);
                buffer = null;
            }
        }
    }
}
