namespace Quoxabee;

/// <summary>One key/value pair of the save file.</summary>
public sealed class SavedDataParserPair
{
    public string? k;

    public string? v;
}
