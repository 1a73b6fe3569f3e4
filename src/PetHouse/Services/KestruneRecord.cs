using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace PetHouse.Services;

/// <summary>Text rules of the analytics records: value texts, JSON string escaping and the "sign" digest.</summary>
public static class KestruneRecord
{
    /// <summary>A value's text in a record: numbers in the invariant culture, doubles with up to 15 significant digits, absent as empty.</summary>
    public static string ValueText(object? value) => value switch
    {
        null => string.Empty,
        string s => s,
        double d => d.ToString("G15", CultureInfo.InvariantCulture),
        float f => f.ToString(CultureInfo.InvariantCulture),
        decimal m => m.ToString(CultureInfo.InvariantCulture),
        Enum e => e.ToString(),
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? string.Empty,
    };

    /// <summary>Writes text as the inside of a JSON string: quote, back-slash and control characters escaped.</summary>
    public static void AppendEscaped(StringBuilder into, string text)
    {
        foreach (char c in text)
        {
            switch (c)
            {
                case '"':
                    into.Append("\\\"");
                    break;
                case '\\':
                    into.Append("\\\\");
                    break;
                case '\n':
                    into.Append("\\n");
                    break;
                case '\r':
                    into.Append("\\r");
                    break;
                case '\t':
                    into.Append("\\t");
                    break;
                case '\b':
                    into.Append("\\b");
                    break;
                case '\f':
                    into.Append("\\f");
                    break;
                default:
                    if (c < ' ')
                    {
                        into.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        into.Append(c);
                    }

                    break;
            }
        }
    }

    /// <summary>Lower-case hex MD5 of the UTF-8 bytes of the signed text followed by the key.</summary>
    public static string Sign(string signed, string key) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(signed + key)));
}
