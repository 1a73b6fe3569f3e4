/*
 * Reads a bracketed list from a JSONTokener into a plain list of objects, and prints it back
 * through JSONObject's value helpers. The parsing constructor looks ahead one character and steps
 * back, so that NextValue sees each element from its first character; nested arrays and objects
 * come back through it recursively. The Get methods throw JSONException on a missing index or a
 * wrong type, whereas the Opt methods return null or a default. ToString is Write without
 * indentation.
 */
using System.Text;

namespace json;

/// <summary>A JSON array read leniently: "[1,,2]" has an empty (null) middle slot, "[1,2,]" two slots.</summary>
public sealed class JSONArray
{
    public JSONArray() => myArrayList = new List<object>();

    public JSONArray(string s)
        : this(new JSONTokener(s))
    {
    }

    public JSONArray(JSONTokener x)
        : this()
    {
        if (x.NextClean() != '[')
        {
            throw x.SyntaxError("A JSONArray text must start with '['");
        }

        if (x.NextClean() == ']')
        {
            return;
        }

        x.Back();
        while (true)
        {
            // A comma where a value should start marks an empty slot. It is put back so that the
            // switch below can consume it as the separator: "[,]" gives one NULL.
            if (x.NextClean() == ',')
            {
                x.Back();
                myArrayList.Add(JSONObject.NULL);
            }
            else
            {
                x.Back();
                myArrayList.Add(x.NextValue());
            }

            switch (x.NextClean())
            {
                case ',':
                    if (x.NextClean() == ']')
                    {
                        return;
                    }

                    x.Back();
                    break;
                case ']':
                    return;
                default:
                    throw x.SyntaxError("Expected a ',' or ']'");
            }
        }
    }

    public List<object> myArrayList { get; }

    public int Length() => myArrayList.Count;

    public object? Opt(int index) => index >= 0 && index < myArrayList.Count ? myArrayList[index] : null;

    /// <summary>
    /// A stored NULL is returned as it is, while an index outside the list throws. For "[1,,2]",
    /// Get(1) returns NULL and Get(3) throws.
    /// </summary>
    public object Get(int index) => Opt(index) ?? throw new JSONException("JSONArray[" + index + "] not found.");

    /// <summary>
    /// Does no conversion: a number here throws, unlike JSONObject.GetString, which turns it into
    /// text.
    /// </summary>
    public string GetString(int index) => Get(index) as string ?? throw new JSONException("JSONArray[" + index + "] not a string.");

    public JSONObject GetJSONObject(int index) =>
        Get(index) as JSONObject ?? throw new JSONException("JSONArray[" + index + "] is not a JSONObject.");

    public JSONArray GetJSONArray(int index) =>
        Get(index) as JSONArray ?? throw new JSONException("JSONArray[" + index + "] is not a JSONArray.");

    public string OptString(int index, string defaultValue = "") => Opt(index) is { } v && v is not JSONObject.Null ? JSONObject.ValueText(v) : defaultValue;

    public JSONObject? OptJSONObject(int index) => Opt(index) as JSONObject;

    public JSONArray? OptJSONArray(int index) => Opt(index) as JSONArray;

    /// <summary>
    /// True for an index outside the list too, because Null.Equals accepts the C# null that Opt
    /// returns.
    /// </summary>
    public bool IsNull(int index) => JSONObject.NULL.Equals(Opt(index));

    public JSONArray Put(object value)
    {
        myArrayList.Add(value);
        return this;
    }

    public object? Remove(int index)
    {
        // An index outside the list yields null and leaves the list alone; otherwise later
        // elements move down by one.
        object? value = Opt(index);
        if (value is not null)
        {
            myArrayList.RemoveAt(index);
        }

        return value;
    }

    /// <summary>
    /// Hands out the live list, so changes by the caller change this array.
    /// </summary>
    public List<object> GetList() => myArrayList;

    public string Join(string separator)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < myArrayList.Count; i++)
        {
            if (i > 0)
            {
                sb.Append(separator);
            }

            sb.Append(JSONObject.ValueToString(myArrayList[i]));
        }

        return sb.ToString();
    }

    /// <summary>An object pairing each name with the value at the same index.</summary>
    public JSONObject? ToJSONObject(JSONArray? names)
    {
        if (names is null || names.Length() == 0 || Length() == 0)
        {
            return null;
        }

        var result = new JSONObject();
        for (int i = 0; i < names.Length(); i++)
        {
            // Names decide the length. A name with no matching value gets null, which Put treats
            // as a removal, so names [a,b] with values [1] give only a. A repeated name that has a
            // value makes Put throw.
            result.Put(names.GetString(i), Opt(i));
        }

        return result;
    }

    public override string ToString()
    {
        using var writer = new StringWriter();
        Write(writer, 0, 0);
        return writer.ToString();
    }

    public TextWriter Write(TextWriter writer, int indentFactor, int indent)
    {
        try
        {
            writer.Write('[');
            // One element stays on the bracket's line even when indenting; with a positive
            // indentFactor, two or more each get a line, indented by indent + indentFactor.
            if (myArrayList.Count == 1)
            {
                JSONObject.WriteValue(writer, myArrayList[0], indentFactor, indent);
            }
            else if (myArrayList.Count > 1)
            {
                int inner = indent + indentFactor;
                for (int i = 0; i < myArrayList.Count; i++)
                {
                    if (i > 0)
                    {
                        writer.Write(',');
                    }

                    if (indentFactor > 0)
                    {
                        writer.Write('\n');
                    }

                    JSONObject.Indent(writer, inner);
                    JSONObject.WriteValue(writer, myArrayList[i], indentFactor, inner);
                }

                if (indentFactor > 0)
                {
                    writer.Write('\n');
                }

                JSONObject.Indent(writer, indent);
            }

            writer.Write(']');
            return writer;
        }
        catch (IOException e)
        {
            throw new JSONException(e.Message, e);
        }
    }
}
