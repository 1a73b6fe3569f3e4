/*
 * Parses, holds and prints JSON objects, with the conversion helpers that arrays and the tokener
 * share. The parsing constructor takes single characters and values from a JSONTokener, whose
 * NextValue in turn builds nested objects and arrays on the same tokener, so one read position
 * runs through the whole text. Members live in an insertion-ordered Map, and that order is the
 * printing order. Typed getters convert at read time, because a value may have been stored as
 * text. Output has two routes: ToString with ValueToString builds compact strings, while Write
 * with WriteValue streams to a TextWriter and can indent.
 */
using System.Globalization;
using System.Text;
using Engine.Logging;

namespace json;

/// <summary>
/// A JSON object read leniently: single-quoted or unquoted keys and values, ";" between members,
/// trailing separators, octal and hexadecimal numbers. Numbers in texts are read in the
/// invariant culture first, then in the current one for older texts.
/// </summary>
public sealed class JSONObject
{
    /// <summary>The JSON null of arrays: prints as "null", equals only itself.</summary>
    public static readonly Null NULL = new();

    public sealed class Null
    {
        internal Null()
        {
        }

        public Null Clone() => this;

        /// <summary>
        /// JSONArray.IsNull relies on a C# null counting as equal here.
        /// </summary>
        public override bool Equals(object? obj) => obj is null || ReferenceEquals(obj, this);

        public override int GetHashCode() => 0;

        public override string ToString() => "null";
    }

    /// <summary>
    /// The cast picks the map overload; a bare null would fit the string and tokener ones as well.
    /// </summary>
    public JSONObject()
        : this((Map<string, object>?)null)
    {
    }

    /// <summary>
    /// Keeps the given map itself, so later changes through either side show in both.
    /// </summary>
    public JSONObject(Map<string, object>? map) => this.map = map ?? new Map<string, object>();

    public JSONObject(string s)
        : this(new JSONTokener(s))
    {
    }

    public JSONObject(JSONTokener x)
        : this()
    {
        if (x.NextClean() != '{')
        {
            throw x.SyntaxError("A JSONObject text must begin with '{'");
        }

        while (true)
        {
            char c = x.NextClean();
            switch (c)
            {
                case (char)0:
                    throw x.SyntaxError("A JSONObject text must end with '}'");
                case '}':
                    return;
                default:
                    x.Back();
                    // An unquoted key goes through StringToValue like a value does, so 010 as a
                    // key becomes "8".
                    string key = x.NextValue().ToString()!;
                    if (x.NextClean() != ':')
                    {
                        throw x.SyntaxError("Expected a ':' after a key");
                    }

                    // PutOnce turns a repeated key in the text into a JSONException that names it.
                    PutOnce(key, x.NextValue());
                    break;
            }

            switch (x.NextClean())
            {
                case ';':
                case ',':
                    // A closing brace straight after a separator ends the object, so "{a:1;}" has
                    // one member.
                    if (x.NextClean() == '}')
                    {
                        return;
                    }

                    x.Back();
                    break;
                case '}':
                    return;
                default:
                    throw x.SyntaxError("Expected a ',' or '}'");
            }
        }
    }

    public Map<string, object> map { get; }

    public object? Opt(string? key) => key is null ? null : map.Get(key);

    /// <summary>
    /// Throws for a missing key, and the typed getters below go through it; Opt is the call that
    /// tolerates absence.
    /// </summary>
    public object Get(string key) => Opt(key) ?? throw new JSONException("JSONObject[" + Quote(key) + "] not found.");

    /// <summary>
    /// Converts whatever is stored: the int 5 gives "5" and a nested object gives its compact JSON.
    /// </summary>
    public string GetString(string key) => ValueText(Get(key));

    /// <summary>
    /// A missing key throws, but a value that cannot be read as an int logs a warning and gives 0.
    /// </summary>
    public int GetInt(string key)
    {
        object value = Get(key);
        if (value is int i)
        {
            return i;
        }

        if (value is double d && d >= int.MinValue && d <= int.MaxValue)
        {
            // The cast drops the fraction, so a stored 2.9 gives 2; the range test above keeps the
            // cast from overflowing.
            return (int)d;
        }

        // Texts must be whole numbers: "7" gives 7, while "2.9" fails NumberStyles.Integer and
        // ends in the warning. A double holds each int exactly, so parsing through it loses
        // nothing.
        if (TryParse(ValueText(value), NumberStyles.Integer, out double parsed) && parsed >= int.MinValue && parsed <= int.MaxValue && parsed == Math.Floor(parsed))
        {
            return (int)parsed;
        }

        Log.Warning("JSONObject[" + Quote(key) + "] is not an int.");
        return 0;
    }

    public float GetFloat(string key)
    {
        object value = Get(key);
        if (value is int i)
        {
            return i;
        }

        if (value is double d)
        {
            return (float)d;
        }

        if (TryParse(ValueText(value), NumberStyles.Float, out double parsed))
        {
            return (float)parsed;
        }

        Log.Warning("JSONObject[" + Quote(key) + "] is not an Float.");
        return 0f;
    }

    /// <summary>
    /// Numbers count as true unless zero, and text must spell true or false, in any letter case.
    /// Unlike the number getters, an unreadable value throws here instead of falling back.
    /// </summary>
    public bool GetBool(string key)
    {
        object value = Get(key);
        switch (value)
        {
            case bool b:
                return b;
            case int i:
                return i != 0;
            case double d:
                return d != 0;
            case string s when bool.TryParse(s, out bool parsed):
                return parsed;
            default:
                throw new JSONException("JSONObject[" + Quote(key) + "] is not an int.");
        }
    }

    public JSONObject GetJSONObject(string key) =>
        Get(key) as JSONObject ?? throw new JSONException("JSONObject[" + Quote(key) + "] is not a JSONObject.");

    public JSONArray GetJSONArray(string key) =>
        Get(key) as JSONArray ?? throw new JSONException("JSONObject[" + Quote(key) + "] is not a JSONArray.");

    /// <summary>
    /// Searches a fresh copy of the key list, so the cost grows with the object's size; Opt looks
    /// the key up directly. A null key gives false.
    /// </summary>
    public bool HasKey(string key) => GetKeys().Contains(key);

    public List<string> GetKeys() => map.GetKeys();

    public List<object> GetValues() => map.GetValues();

    public int Length() => map.GetSize();

    public JSONObject Put(string? key, object? value)
    {
        if (key is null)
        {
            throw new JSONException("Null key.");
        }

        // Null means removal, so this call never stores a C# null.
        if (value is null)
        {
            Remove(key);
        }
        else
        {
            // Map.Put throws on a key already present; to replace a value, call Remove first.
            map.Put(key, value);
        }

        return this;
    }

    /// <summary>
    /// A null key or value is ignored here, where Put would throw or remove.
    /// </summary>
    public JSONObject PutOnce(string? key, object? value)
    {
        if (key is null || value is null)
        {
            return this;
        }

        if (map.ContainsKey(key))
        {
            throw new JSONException("Duplicate key \"" + key + "\"");
        }

        return Put(key, value);
    }

    /// <summary>
    /// Returns what was stored, or null when the key was absent.
    /// </summary>
    public object? Remove(string key)
    {
        object? value = map.Get(key);
        map.Remove(key);
        return value;
    }

    /// <summary>The value of an unquoted text: ints (also octal "010" and hexadecimal "0x1F"), doubles, or the text itself.</summary>
    public static object StringToValue(string s)
    {
        if (s.Length == 0)
        {
            return s;
        }

        char first = s[0];
        // Words such as true start with none of these and stay text; GetBool parses them when
        // asked.
        if (!char.IsAsciiDigit(first) && first != '+' && first != '-' && first != '.')
        {
            return s;
        }

        // A leading 0 means hexadecimal after "0x" and otherwise octal: "0x1F" gives 31 and "010"
        // gives 8. What does not fit falls through to the decimal rules, so "08" gives 8 and "0.5"
        // gives 0.5.
        if (first == '0')
        {
            try
            {
                if (s.Length > 2 && (s[1] == 'x' || s[1] == 'X'))
                {
                    return Convert.ToInt32(s[2..], 16);
                }

                return Convert.ToInt32(s, 8);
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
            {
            }
        }

        // Whole numbers beyond the int range fail both parses and stay text: 3000000000 comes back
        // as a string, which GetFloat can still read.
        if (!s.Contains('.') && !s.Contains('e') && !s.Contains('E'))
        {
            if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)
                || int.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out i))
            {
                return i;
            }
        }
        else if (TryParse(s, NumberStyles.Float, out double d))
        {
            return d;
        }

        return s;
    }

    // Compact text ----------------------------------------------------------------------------

    /// <summary>The compact text; null when a value cannot write itself.</summary>
    public override string? ToString()
    {
        try
        {
            var sb = new StringBuilder("{");
            bool first = true;
            foreach (string key in map.GetKeys())
            {
                if (!first)
                {
                    sb.Append(',');
                }

                first = false;
                sb.Append(Quote(key)).Append(':').Append(ValueToString(map.Get(key)));
            }

            return sb.Append('}').ToString();
        }
        catch (JSONException)
        {
            return null;
        }
    }

    public static string ValueToString(object? value)
    {
        switch (value)
        {
            case null:
            case Null:
                return "null";
            case JSONString custom:
                string? own;
                try
                {
                    own = custom.ToJSONString();
                }
                catch (Exception e)
                {
                    // Wrapping the failure in a JSONException lets ToString above catch it and
                    // return null.
                    throw new JSONException(e.Message, e);
                }

                return own ?? throw new JSONException("Bad value from toJSONString: " + own);
            case int i:
                return i.ToString(CultureInfo.InvariantCulture);
            case bool b:
                return b.ToString();
            case JSONObject or JSONArray:
                // A nested object whose ToString returned null is printed as null, so the outer
                // text is still completed.
                return value.ToString() ?? "null";
            default:
                // Doubles and number types other than int come out quoted, so 1.5 prints as "1.5"
                // with its quotes; GetFloat parses such text back.
                return Quote(ValueText(value));
        }
    }

    public static string Quote(string? s)
    {
        if (string.IsNullOrEmpty(s))
        {
            return "\"\"";
        }

        var sb = new StringBuilder(s.Length + 4);
        sb.Append('"');
        char previous = '\0';
        foreach (char c in s)
        {
            switch (c)
            {
                case '\\':
                case '"':
                    sb.Append('\\').Append(c);
                    break;
                case '/':
                    // Escaping a slash after '<' keeps a closing script tag in the text from
                    // ending an HTML script block that holds this JSON.
                    if (previous == '<')
                    {
                        sb.Append('\\');
                    }

                    sb.Append(c);
                    break;
                case '\b': sb.Append("\\b"); break;
                case '\t': sb.Append("\\t"); break;
                case '\n': sb.Append("\\n"); break;
                case '\f': sb.Append("\\f"); break;
                case '\r': sb.Append("\\r"); break;
                default:
                    if (c >= ' ')
                    {
                        sb.Append(c);
                    }

                    break;
            }

            previous = c;
        }

        return sb.Append('"').ToString();
    }

    public static string NumberToString(int n) => n.ToString(CultureInfo.InvariantCulture);

    // Indenting text --------------------------------------------------------------------------

    public TextWriter Write(TextWriter writer, int indentFactor, int indent)
    {
        try
        {
            List<string> keys = map.GetKeys();
            writer.Write('{');
            // A single member stays on the brace's line. With indentFactor 2 and indent 0, two
            // members each start a new line after two spaces, and the closing brace returns to
            // column 0.
            if (keys.Count == 1)
            {
                Quote(keys[0], writer);
                writer.Write(':');
                if (indentFactor > 0)
                {
                    writer.Write(' ');
                }

                WriteValue(writer, map.Get(keys[0]), indentFactor, indent);
            }
            else if (keys.Count > 1)
            {
                int inner = indent + indentFactor;
                for (int i = 0; i < keys.Count; i++)
                {
                    if (i > 0)
                    {
                        writer.Write(',');
                    }

                    if (indentFactor > 0)
                    {
                        writer.Write('\n');
                    }

                    Indent(writer, inner);
                    Quote(keys[i], writer);
                    writer.Write(':');
                    if (indentFactor > 0)
                    {
                        writer.Write(' ');
                    }

                    WriteValue(writer, map.Get(keys[i]), indentFactor, inner);
                }

                if (indentFactor > 0)
                {
                    writer.Write('\n');
                }

                Indent(writer, indent);
            }

            writer.Write('}');
            return writer;
        }
        catch (IOException e)
        {
            throw new JSONException(e.Message, e);
        }
    }

    /// <summary>
    /// indent is the depth in spaces reached so far; nested objects and arrays add indentFactor to
    /// it for their own members.
    /// </summary>
    public static void WriteValue(TextWriter writer, object? value, int indentFactor, int indent)
    {
        switch (value)
        {
            case null:
            case Null:
                writer.Write("null");
                break;
            case JSONObject o:
                o.Write(writer, indentFactor, indent);
                break;
            case JSONArray a:
                a.Write(writer, indentFactor, indent);
                break;
            case int i:
                writer.Write(i.ToString(CultureInfo.InvariantCulture));
                break;
            case bool b:
                writer.Write(b.ToString());
                break;
            case JSONString custom:
                string? own = custom.ToJSONString();
                // A null from ToJSONString falls back to the value's quoted text here, where
                // ValueToString throws.
                writer.Write(own ?? Quote(ValueText(value)));
                break;
            default:
                Quote(ValueText(value), writer);
                break;
        }
    }

    public static void Quote(string? s, TextWriter writer)
    {
        if (string.IsNullOrEmpty(s))
        {
            writer.Write("\"\"");
            return;
        }

        writer.Write('"');
        char previous = '\0';
        foreach (char c in s)
        {
            switch (c)
            {
                case '\\':
                case '"':
                    writer.Write('\\');
                    writer.Write(c);
                    break;
                case '/':
                    if (previous == '<')
                    {
                        writer.Write('\\');
                    }

                    writer.Write(c);
                    break;
                case '\b': writer.Write("\\b"); break;
                case '\t': writer.Write("\\t"); break;
                case '\n': writer.Write("\\n"); break;
                case '\f': writer.Write("\\f"); break;
                case '\r': writer.Write("\\r"); break;
                default:
                    if (c < ' ' || (c >= '\u0080' && c < '\u00a0') || (c >= '\u2000' && c < '\u2100'))
                    {
                        writer.Write("\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        writer.Write(c);
                    }

                    break;
            }

            previous = c;
        }

        writer.Write('"');
    }

    /// <summary>
    /// A zero or negative n writes nothing.
    /// </summary>
    public static void Indent(TextWriter writer, int n)
    {
        for (int i = 0; i < n; i++)
        {
            writer.Write(' ');
        }
    }

    /// <summary>A value's text: numbers in invariant form, objects and arrays as compact JSON.</summary>
    internal static string ValueText(object value) => value switch
    {
        string s => s,
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        int i => i.ToString(CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };

    /// <summary>
    /// Invariant goes first, so with NumberStyles.Float "1.5" gives 1.5 under any culture. Only a
    /// text it rejects, such as "1,5", is tried in the current culture, giving 1.5 where the comma
    /// is the decimal sign.
    /// </summary>
    private static bool TryParse(string s, NumberStyles style, out double value) =>
        double.TryParse(s, style, CultureInfo.InvariantCulture, out value)
        || double.TryParse(s, style, CultureInfo.CurrentCulture, out value);
}
