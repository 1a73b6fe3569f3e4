using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Quoxabee;

/// <summary>
/// The save file's text: the fixed tab-indented layout padded to <see cref="FileLength"/> units,
/// and the strict reader that maps it back to <see cref="SavedDataParserPairs"/>.
/// </summary>
internal static class SavedDataFormat
{
    /// <summary>Shorter texts are padded with a line feed and spaces to exactly this many UTF-16 units.</summary>
    public const int FileLength = 100000;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    // What a text value cannot hold as it is.
    private static readonly SearchValues<char> NeedsEscape = SearchValues.Create(
        "\"\\\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\b\t\n\u000B\f\r\u000E\u000F"
        + "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F");

    // Every UTF-16 surrogate. The generic range search boxes its bounds until the JIT has
    // optimised it, so a save in the first seconds of play would allocate on every pair.
    private static readonly SearchValues<char> Surrogates = SearchValues.Create(
        string.Create(0xE000 - 0xD800, 0, static (chars, _) =>
        {
            for (int i = 0; i < chars.Length; i++)
            {
                chars[i] = (char)(0xD800 + i);
            }
        }));

    // One encoder per thread, kept from save to save.
    [ThreadStatic]
    private static Encoder? encoderKept;

    /// <summary>
    /// The longest text a save was told to make room for: the read-back check's buffers are made
    /// at least this size, so a value growing toward it (the trash list) uses the same ones each
    /// save instead of bigger ones at every doubling. Kept as the save buffers are.
    /// </summary>
    private static volatile int longestReserved;

    // The read-back check's unescape buffers, one pair per thread (the writer's, in play), kept
    // from save to save. Not the shared pool: its trims after a full collection and its per-core
    // stacks made the writer's saves allocate now and then.
    [ThreadStatic]
    private static byte[]? rawKept;

    [ThreadStatic]
    private static char[]? readKept;

    public static void ReserveReadBack(int chars)
    {
        if (chars > longestReserved)
        {
            longestReserved = chars;
        }
    }

    public static byte[] Encode(string text) => Utf8NoBom.GetBytes(text);

    /// <summary>
    /// Builds the file text. <paramref name="expected"/> receives each pair as the reader will
    /// give it back, so the written file can be checked against it.
    /// </summary>
    public static string Write(IEnumerable<KeyValuePair<string, string?>> pairs, List<KeyValuePair<string, ReadOnlyMemory<char>>>? expected = null)
    {
        var text = new StringBuilder(FileLength + 16);
        WriteTo(text, pairs, expected);
        return text.ToString();
    }

    /// <summary>
    /// The file text of <see cref="Write"/>, appended to <paramref name="text"/> (which should be
    /// empty), and what each pair must read back to for <see cref="Verify"/>: a JSON-form value is
    /// expected as it is stored, its escaped quotes read as quotes, so no text is made for it.
    /// </summary>
    public static void WriteTo(StringBuilder text, IEnumerable<KeyValuePair<string, string?>> pairs, List<KeyValuePair<string, ReadOnlyMemory<char>>>? expected = null)
    {
        bool first = true;
        AppendStart(text);
        foreach (KeyValuePair<string, string?> pair in pairs)
        {
            AppendPair(text, pair.Key, pair.Value.AsMemory(), ref first, expected);
        }

        AppendEnd(text);
    }

    /// <summary>The file text up to its first pair.</summary>
    public static void AppendStart(StringBuilder text) => text.Append("{\n\t\"pairs\":[");

    /// <summary>
    /// One pair of the file text; <paramref name="expected"/> gets what it reads back to, which
    /// refers to <paramref name="value"/> itself unless the value had to be mended for UTF-8.
    /// </summary>
    public static void AppendPair(StringBuilder text, string pairKey, ReadOnlyMemory<char> value, ref bool first, List<KeyValuePair<string, ReadOnlyMemory<char>>>? expected)
    {
        if (!first)
        {
            text.Append(',');
        }

        first = false;
        string key = ReplaceLoneSurrogates(pairKey);
        text.Append("\n\t\t{\n\t\t\t\"k\":\"");
        AppendEscaped(text, key);
        text.Append("\",\n\t\t\t\"v\":\"");
        ReadOnlyMemory<char> written = AppendValue(text, value);
        text.Append("\"\n\t\t}");
        expected?.Add(new KeyValuePair<string, ReadOnlyMemory<char>>(key, written));
    }

    /// <summary>The file text after its last pair, padded to <see cref="FileLength"/>.</summary>
    public static void AppendEnd(StringBuilder text)
    {
        text.Append("\n\t]\n}");
        if (text.Length < FileLength)
        {
            text.Append('\n');
            text.Append(' ', FileLength - text.Length);
        }
    }

    /// <summary>The most bytes <see cref="EncodeTo"/> needs for a text of <paramref name="chars"/> characters.</summary>
    public static int MaxByteCount(int chars) => Utf8NoBom.GetMaxByteCount(chars);

    /// <summary>The bytes <see cref="Encode"/> gives for the text, into <paramref name="buffer"/> (grown when short); returns their count.</summary>
    public static int EncodeTo(StringBuilder text, ref byte[] buffer)
    {
        int max = MaxByteCount(text.Length);
        if (buffer.Length < max)
        {
            buffer = new byte[max];
        }

        Encoder encoder = encoderKept ??= Utf8NoBom.GetEncoder();
        encoder.Reset();
        int count = 0;
        foreach (ReadOnlyMemory<char> chunk in text.GetChunks())
        {
            count += encoder.GetBytes(chunk.Span, buffer.AsSpan(count), flush: false);
        }

        return count + encoder.GetBytes(ReadOnlySpan<char>.Empty, buffer.AsSpan(count), flush: true);
    }

    /// <summary>Reads a whole file's bytes; false with the reason when it is not a save record.</summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, out SavedDataParserPairs record, out string error)
    {
        record = new SavedDataParserPairs();
        error = string.Empty;
        if (bytes.StartsWith(Utf8Bom))
        {
            bytes = bytes[Utf8Bom.Length..];
        }

        try
        {
            var reader = new Utf8JsonReader(bytes, ReaderOptions);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                error = "the file is not a JSON object";
                return false;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isPairs = reader.ValueTextEquals("pairs"u8);
                reader.Read();
                if (!isPairs)
                {
                    reader.Skip();
                    continue;
                }

                if (reader.TokenType == JsonTokenType.Null)
                {
                    record.pairs = null;
                    continue;
                }

                if (reader.TokenType != JsonTokenType.StartArray)
                {
                    error = "\"pairs\" is not a list";
                    return false;
                }

                var list = new List<SavedDataParserPair>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (!TryReadPair(ref reader, out SavedDataParserPair? pair, out error))
                    {
                        return false;
                    }

                    list.Add(pair!);
                }

                record.pairs = list;
            }

            // Reading to the end makes the reader reject anything but white space after the object.
            while (reader.Read())
            {
            }
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
        catch (InvalidOperationException e)
        {
            error = e.Message;
            return false;
        }

        if (record.pairs is null)
        {
            // Every file this store writes has a pair list; one without it is not ours to trust.
            error = "the file has no \"pairs\" list";
            return false;
        }

        return true;
    }

    /// <summary>
    /// Null when <paramref name="bytes"/> read back to exactly <paramref name="expected"/>, in order
    /// (a missing or null value reads as empty), else the reason. Compares in place, without
    /// turning the file back into texts.
    /// </summary>
    public static string? Verify(ReadOnlySpan<byte> bytes, List<KeyValuePair<string, ReadOnlyMemory<char>>> expected)
    {
        if (bytes.StartsWith(Utf8Bom))
        {
            bytes = bytes[Utf8Bom.Length..];
        }

        int count = 0;
        int firstDifferent = -1;
        bool hasPairs = false;
        try
        {
            var reader = new Utf8JsonReader(bytes, ReaderOptions);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return "the file is not a JSON object";
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isPairs = reader.ValueTextEquals("pairs"u8);
                reader.Read();
                if (!isPairs)
                {
                    reader.Skip();
                    continue;
                }

                // A later "pairs" replaces an earlier one, as in the reader.
                count = 0;
                firstDifferent = -1;
                hasPairs = reader.TokenType != JsonTokenType.Null;
                if (!hasPairs)
                {
                    continue;
                }

                if (reader.TokenType != JsonTokenType.StartArray)
                {
                    return "\"pairs\" is not a list";
                }

                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    KeyValuePair<string, ReadOnlyMemory<char>>? want = count < expected.Count ? expected[count] : null;
                    if (!TryMatchPair(ref reader, want, out bool same, out string error))
                    {
                        return error;
                    }

                    if (!same && firstDifferent < 0)
                    {
                        firstDifferent = count;
                    }

                    count++;
                }
            }

            while (reader.Read())
            {
            }
        }
        catch (JsonException e)
        {
            return e.Message;
        }
        catch (InvalidOperationException e)
        {
            return e.Message;
        }

        if (!hasPairs)
        {
            return "the file has no \"pairs\" list";
        }

        if (count != expected.Count)
        {
            return $"{count} pairs read back instead of {expected.Count}";
        }

        return firstDifferent < 0 ? null : $"pair {firstDifferent} ('{expected[firstDifferent].Key}') reads back differently";
    }

    // One pair object against the pair expected at its place (none past the end); the last "k" and "v" count.
    private static bool TryMatchPair(ref Utf8JsonReader reader, KeyValuePair<string, ReadOnlyMemory<char>>? want, out bool same, out string error)
    {
        same = false;
        error = string.Empty;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            error = "a pair is not an object";
            return false;
        }

        bool keySame = false;
        bool valueSame = want is { } w0 && w0.Value.Length == 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool isKey = reader.ValueTextEquals("k"u8);
            bool isValue = !isKey && reader.ValueTextEquals("v"u8);
            reader.Read();
            if (!isKey && !isValue)
            {
                reader.Skip();
                continue;
            }

            bool matches;
            if (reader.TokenType == JsonTokenType.String)
            {
                matches = want is { } w && (isKey ? TextEquals(ref reader, w.Key) : ValueMatches(ref reader, w.Value.Span));
            }
            else if (reader.TokenType == JsonTokenType.Null)
            {
                // A null key never matches; a null value reads as empty.
                matches = !isKey && want is { } w && w.Value.Length == 0;
            }
            else
            {
                error = $"a pair's \"{(isKey ? "k" : "v")}\" is not a text";
                return false;
            }

            if (isKey)
            {
                keySame = matches;
            }
            else
            {
                valueSame = matches;
            }
        }

        same = keySame && valueSame;
        return true;
    }

    // A JSON-form value is expected as stored: each of its backslashes escapes a quote, and the
    // file reads back with that quote alone. Compared in buffers kept per thread, without a new text.
    private static bool ValueMatches(ref Utf8JsonReader reader, ReadOnlySpan<char> want)
    {
        if (!IsJsonForm(want) || !want.Contains('\\'))
        {
            return TextEquals(ref reader, want);
        }

        // Unescaped into buffers of our own: the reader's own copy borrows one of the value's size,
        // a bigger one at each doubling of a growing value.
        int most = Math.Max(Math.Max(1, checked((int)(reader.HasValueSequence ? reader.ValueSequence.Length : reader.ValueSpan.Length))), longestReserved);
        byte[] raw = Kept(ref rawKept, most);
        char[] read = Kept(ref readKept, most);
        ReadOnlySpan<char> got = read.AsSpan(0, Utf8NoBom.GetChars(raw.AsSpan(0, reader.CopyString(raw)), read));
        int j = 0;
        for (int i = 0; i < want.Length; i++, j++)
        {
            char c = want[i];
            if (c == '\\' && i + 1 < want.Length && want[i + 1] == '"')
            {
                c = '"';
                i++;
            }

            if (j >= got.Length || got[j] != c)
            {
                return false;
            }
        }

        return j == got.Length;
    }

    // A value past the room made for it grows its buffer by doubling, not once a save.
    private static T[] Kept<T>(ref T[]? kept, int most) =>
        kept is { } buffer && buffer.Length >= most ? buffer : kept = new T[Math.Max(most, (kept?.Length ?? 0) * 2)];

    // Most saved texts are plain ASCII as written: compared in place, without transcoding.
    private static bool TextEquals(ref Utf8JsonReader reader, ReadOnlySpan<char> want) =>
        (!reader.HasValueSequence && !reader.ValueIsEscaped && Ascii.Equals(reader.ValueSpan, want))
        || reader.ValueTextEquals(want);

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static bool TryReadPair(ref Utf8JsonReader reader, out SavedDataParserPair? pair, out string error)
    {
        pair = null;
        error = string.Empty;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            error = "a pair is not an object";
            return false;
        }

        var result = new SavedDataParserPair();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            bool isKey = reader.ValueTextEquals("k"u8);
            bool isValue = !isKey && reader.ValueTextEquals("v"u8);
            reader.Read();
            if (!isKey && !isValue)
            {
                reader.Skip();
                continue;
            }

            string? text;
            if (reader.TokenType == JsonTokenType.String)
            {
                text = reader.GetString();
            }
            else if (reader.TokenType == JsonTokenType.Null)
            {
                text = null;
            }
            else
            {
                error = $"a pair's \"{(isKey ? "k" : "v")}\" is not a text";
                return false;
            }

            if (isKey)
            {
                result.k = text;
            }
            else
            {
                result.v = text;
            }
        }

        pair = result;
        return true;
    }

    /// <summary>Writes a value and returns the text the reader will give back for it.</summary>
    // The value as written: what it reads back to, or for the JSON form its stored text.
    private static ReadOnlyMemory<char> AppendValue(StringBuilder text, ReadOnlyMemory<char> stored)
    {
        if (stored.IsEmpty)
        {
            return ReadOnlyMemory<char>.Empty;
        }

        ReadOnlyMemory<char> written = ReplaceLoneSurrogates(stored);
        ReadOnlySpan<char> value = written.Span;
        if (IsJsonForm(value))
        {
            // JSON values keep their established form: only quotes that are not yet escaped
            // get a backslash, so the file reads "{\"list\":[]}" as it always has.
            int start = 0;
            for (int i = value[start..].IndexOf('"'); i >= 0; i = value[start..].IndexOf('"'))
            {
                int at = start + i;
                text.Append(value[start..at]);
                if (at == 0 || value[at - 1] != '\\')
                {
                    text.Append('\\');
                }

                text.Append('"');
                start = at + 1;
            }

            text.Append(value[start..]);
            return written;
        }

        AppendEscaped(text, value);
        return written;
    }

    private static bool IsJsonForm(ReadOnlySpan<char> value) => value.Length > 0 && value[0] == '{' && KeepsJsonForm(value);

    /// <summary>
    /// The JSON form reads back intact only when every backslash escapes a quote and no control
    /// character is present; any other value gets standard escaping instead of a broken file.
    /// </summary>
    private static bool KeepsJsonForm(ReadOnlySpan<char> value)
    {
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (c < ' ')
            {
                return false;
            }

            if (c == '\\' && (i + 1 >= value.Length || value[i + 1] != '"'))
            {
                return false;
            }
        }

        return true;
    }

    private static void AppendEscaped(StringBuilder text, ReadOnlySpan<char> value)
    {
        // Runs of plain characters go in whole: a save writes tens of thousands of them.
        int next;
        while ((next = value.IndexOfAny(NeedsEscape)) >= 0)
        {
            text.Append(value[..next]);
            AppendEscapedChar(text, value[next]);
            value = value[(next + 1)..];
        }

        text.Append(value);
    }

    private static void AppendEscapedChar(StringBuilder text, char c)
    {
        switch (c)
        {
            case '"':
                text.Append("\\\"");
                break;
            case '\\':
                text.Append("\\\\");
                break;
            case '\n':
                text.Append("\\n");
                break;
            case '\r':
                text.Append("\\r");
                break;
            case '\t':
                text.Append("\\t");
                break;
            case '\b':
                text.Append("\\b");
                break;
            case '\f':
                text.Append("\\f");
                break;
            default:
                if (c < ' ')
                {
                    text.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                }
                else
                {
                    text.Append(c);
                }

                break;
        }
    }

    /// <summary>A lone surrogate cannot pass through UTF-8; it becomes U+FFFD here, where the check expects it.</summary>
    private static string ReplaceLoneSurrogates(string value)
    {
        int at = FirstLoneSurrogate(value);
        return at < 0 ? value : Mended(value, at);
    }

    private static ReadOnlyMemory<char> ReplaceLoneSurrogates(ReadOnlyMemory<char> value)
    {
        int at = FirstLoneSurrogate(value.Span);
        return at < 0 ? value : Mended(value.Span, at).AsMemory();
    }

    private static int FirstLoneSurrogate(ReadOnlySpan<char> value)
    {
        int from = value.IndexOfAny(Surrogates);
        for (int i = Math.Max(from, 0); from >= 0 && i < value.Length; i++)
        {
            if (IsLone(value, i))
            {
                return i;
            }
        }

        return -1;
    }

    private static bool IsLone(ReadOnlySpan<char> value, int i)
    {
        char c = value[i];
        return char.IsHighSurrogate(c)
            ? i + 1 >= value.Length || !char.IsLowSurrogate(value[i + 1])
            : char.IsLowSurrogate(c) && (i == 0 || !char.IsHighSurrogate(value[i - 1]));
    }

    private static string Mended(ReadOnlySpan<char> value, int from)
    {
        var fixedText = new StringBuilder(value.Length);
        fixedText.Append(value[..from]);
        for (int i = from; i < value.Length; i++)
        {
            fixedText.Append(IsLone(value, i) ? '\uFFFD' : value[i]);
        }

        return fixedText.ToString();
    }
}
