namespace json;

/// <summary>A value that writes its own JSON text.</summary>
public interface JSONString
{
    string? ToJSONString();
}
