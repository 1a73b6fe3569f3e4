namespace PetHouse.Framework;

/// <summary>A serialisable pair of texts (a promoted game: its key and its value).</summary>
[Serializable]
#pragma warning disable IDE1006, CS8981 // the record keeps its data-file name
public sealed class keyValuePair
#pragma warning restore IDE1006, CS8981
{
    public string key = string.Empty;
    public string value = string.Empty;
}
