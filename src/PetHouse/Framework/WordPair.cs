namespace PetHouse.Framework;

/// <summary>One entry of the framework text table.</summary>
public sealed class WordPair
{
    public string key = string.Empty;
    public string en = string.Empty;
    public string zh = string.Empty;
}
