namespace json;

public static class CharAtExtention
{
    /// <summary>The one-character text at <paramref name="index"/>, or empty outside the text.</summary>
    public static string CharAt(this string s, int index) =>
        index >= 0 && index < s.Length ? s[index].ToString() : string.Empty;
}
