namespace Quoxabee;

/// <summary>The save file's record: the pair list in file order.</summary>
public sealed class SavedDataParserPairs
{
    public List<SavedDataParserPair>? pairs;
}
