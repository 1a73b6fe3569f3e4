using System.Buffers;
using System.Text;

namespace Quoxabee;

/// <summary>
/// The save's pairs in their order, each value its text, kept so that values saved again and again
/// make no new strings: a text that comes back to a few values is shared through one table, any
/// other lives in a buffer of its key's own, rewritten in place, whose string is made only when
/// the value is read as one. A value may be null (stored so, or loaded so).
/// </summary>
internal sealed class SavedTexts
{
    private readonly OrderedDictionary<string, object?> pairs = new(StringComparer.Ordinal);

    public int Count => pairs.Count;

    public void Clear() => pairs.Clear();

    public bool ContainsKey(string key) => pairs.ContainsKey(key);

    /// <summary>Stores <paramref name="value"/> as it is (a loaded value, or one set as a string).</summary>
    public void SetString(string key, string? value) => pairs[key] = value;

    /// <summary>
    /// Stores a copy of <paramref name="text"/>. A <paramref name="shared"/> text (one the key comes
    /// back to, such as a position) is taken from the short texts; any other is rewritten into the
    /// key's own buffer. A text equal to the stored one changes nothing.
    /// </summary>
    public void Set(string key, ReadOnlySpan<char> text, bool shared)
    {
        object? stored = pairs.TryGetValue(key, out object? value) ? value : null;
        if (stored is TextSlot slot && !shared)
        {
            slot.Set(text);
        }
        else if (stored is not string kept || !text.SequenceEqual(kept))
        {
            pairs[key] = shared ? ShortText(text) : NewSlot(key, text);
        }
    }

    /// <summary>
    /// Stores <paramref name="record"/>'s JSON with its quotes escaped, encoded and escaped in
    /// buffers kept from change to change: a list rewritten on every change makes no new text.
    /// </summary>
    public void SetRecord(string key, object record)
    {
        recordBytes.ResetWrittenCount();
        Engine.Json.JsonUtility.ToJson(record, recordBytes);

        ReadOnlySpan<byte> utf8 = recordBytes.WrittenSpan;
        int decoded = Encoding.UTF8.GetCharCount(utf8);
        if (recordChars.Length < decoded * 2)
        {
            recordChars = new char[Math.Max(decoded * 2, recordChars.Length * 2)];
        }

        // Decoded into the upper half, then escaped forwards into the lower: the writing never overtakes the reading.
        Span<char> all = recordChars;
        Span<char> json = all.Slice(all.Length - decoded, decoded);
        Encoding.UTF8.GetChars(utf8, json);
        int length = 0;
        foreach (char c in json)
        {
            if (c == '"')
            {
                all[length++] = '\\';
            }

            all[length++] = c;
        }

        Set(key, all[..length], shared: false);
    }

    /// <summary>
    /// Makes room for a record's text of up to <paramref name="length"/> characters, in the key's
    /// buffer (made now and taken with the key's first text, where it has none yet) and in the
    /// buffers a record is encoded through.
    /// </summary>
    public void Reserve(string key, int length)
    {
        if (pairs.TryGetValue(key, out object? stored) && stored is TextSlot slot)
        {
            ReserveRecord(length);
            slot.Reserve(length);
        }
        else
        {
            ReserveAhead(key, length);
        }
    }

    /// <summary>As <see cref="Reserve"/>, for a key no store holds yet: its buffer waits for its first text in any store.</summary>
    public static void ReserveAhead(string key, int length)
    {
        ReserveRecord(length);
        if (!reservedSlots.TryGetValue(key, out TextSlot? waiting) || waiting.Capacity < length)
        {
            reservedSlots[key] = new TextSlot([], length);
        }
    }

    private static void ReserveRecord(int length)
    {
        _ = recordBytes.GetSpan(length);
        if (recordChars.Length < length * 2)
        {
            recordChars = new char[length * 2];
        }
    }

    /// <summary>The value as a string, made now for a text kept in a buffer; false for a key not stored.</summary>
    public bool TryGetString(string key, out string? value)
    {
        if (pairs.TryGetValue(key, out object? stored))
        {
            value = stored is TextSlot slot ? slot.ToString() : (string?)stored;
            return true;
        }

        value = null;
        return false;
    }

    /// <summary>The value's text without making a string; false for a key not stored or a null value.</summary>
    public bool TryGetText(string key, out ReadOnlySpan<char> text)
    {
        text = default;
        if (!pairs.TryGetValue(key, out object? value) || value is null)
        {
            return false;
        }

        text = value is TextSlot slot ? slot.Text : ((string)value).AsSpan();
        return true;
    }

    /// <summary>How many characters the texts in buffers hold: the room <see cref="Pair.Stable"/> copies need.</summary>
    public int BufferedChars()
    {
        int chars = 0;
        foreach (KeyValuePair<string, object?> pair in pairs)
        {
            if (pair.Value is TextSlot slot)
            {
                chars += slot.Length;
            }
        }

        return chars;
    }

    public Enumerator GetEnumerator() => new(pairs.GetEnumerator());

    /// <summary>The pairs in their order; a struct, so a save walks them without allocating.</summary>
    public struct Enumerator
    {
        private OrderedDictionary<string, object?>.Enumerator inner;

        internal Enumerator(OrderedDictionary<string, object?>.Enumerator inner) => this.inner = inner;

        public readonly Pair Current => new(inner.Current.Key, inner.Current.Value);

        public bool MoveNext() => inner.MoveNext();
    }

    /// <summary>One pair as a save reads it.</summary>
    public readonly struct Pair
    {
        private readonly object? value;

        internal Pair(string key, object? value)
        {
            Key = key;
            this.value = value;
        }

        public string Key { get; }

        /// <summary>
        /// The value's text as it stands now and stays: a shared string as it is, a text in a buffer
        /// copied into <paramref name="copies"/> at <paramref name="used"/> (which moves past it), so
        /// the buffer may be rewritten while the copy is read. Null gives an empty text.
        /// </summary>
        public ReadOnlyMemory<char> Stable(char[] copies, ref int used)
        {
            if (value is TextSlot slot)
            {
                slot.Text.CopyTo(copies.AsSpan(used));
                ReadOnlyMemory<char> copy = copies.AsMemory(used, slot.Length);
                used += slot.Length;
                return copy;
            }

            return ((string?)value).AsMemory();
        }
    }

    private static TextSlot NewSlot(string key, ReadOnlySpan<char> text)
    {
        if (reservedSlots.Remove(key, out TextSlot? slot))
        {
            slot.Set(text);
            return slot;
        }

        return new TextSlot(text);
    }

    // The buffers a record's text is made in, and the slots made ahead for keys not stored yet,
    // kept from change to change and from store to store.
    private static readonly ArrayBufferWriter<byte> recordBytes = new(256);
    private static char[] recordChars = new char[512];
    private static readonly Dictionary<string, TextSlot> reservedSlots = new(StringComparer.Ordinal);

    // Positions and meters come back to the same few thousand short texts again and again (the
    // hundredths of the room, the steps of a falling meter): each is made once, so values saved
    // every second or every tick make no new strings in long play. The table is bounded; past it,
    // and for longer texts, a text is made as before.
    internal const int ShortTextsKept = 16384;
    internal const int ShortTextLength = 24;
    private static readonly Dictionary<string, string> shortTexts = new(ShortTextsKept, StringComparer.Ordinal);
    private static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> shortTextLookup =
        shortTexts.GetAlternateLookup<ReadOnlySpan<char>>();

    private static string ShortText(ReadOnlySpan<char> text)
    {
        if (text.Length > ShortTextLength)
        {
            return text.ToString();
        }

        if (shortTextLookup.TryGetValue(text, out string? kept))
        {
            return kept;
        }

        string made = text.ToString();
        if (shortTexts.Count < ShortTextsKept)
        {
            shortTexts[made] = made;
        }

        return made;
    }

    /// <summary>A value's text kept in a buffer that is rewritten in place; its string is made on demand.</summary>
    private sealed class TextSlot
    {
        private char[] chars;
        private string? made;

        public TextSlot(ReadOnlySpan<char> text, int room = 0)
        {
            chars = new char[Math.Max(Math.Max(16, room), text.Length)];
            Set(text);
        }

        public void Reserve(int room)
        {
            if (chars.Length < room)
            {
                char[] larger = new char[room];
                Text.CopyTo(larger);
                chars = larger;
            }
        }

        public int Length { get; private set; }

        public int Capacity => chars.Length;

        public ReadOnlySpan<char> Text => chars.AsSpan(0, Length);

        public void Set(ReadOnlySpan<char> text)
        {
            if (text.SequenceEqual(Text))
            {
                return;
            }

            if (chars.Length < text.Length)
            {
                chars = new char[Math.Max(text.Length, chars.Length * 2)];
            }

            text.CopyTo(chars);
            Length = text.Length;
            made = null;
        }

        public override string ToString() => made ??= new string(Text);
    }
}
