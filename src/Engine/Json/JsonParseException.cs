namespace Engine.Json;

/// <summary>
/// Thrown by <see cref="JsonUtility"/> when a text is not a well-formed JSON object or does not
/// fit the record. It derives from <see cref="ArgumentException"/>, so callers written to catch
/// an argument error keep working.
/// </summary>
public sealed class JsonParseException : ArgumentException
{
    public JsonParseException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
