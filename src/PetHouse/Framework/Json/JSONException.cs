namespace json;

/// <summary>A failure to parse or read JSON; the message also goes to standard output for the console logs.</summary>
public sealed class JSONException : Exception
{
    public JSONException()
    {
    }

    public JSONException(string message)
        : base(message)
    {
        Console.WriteLine("JSONException=" + message);
    }

    public JSONException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
