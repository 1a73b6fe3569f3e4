namespace PetHouse.Content.Remote;

/// <summary>A cached ad picture ("image" or "video") of a sub-game, asked for by its group name.</summary>
public sealed class AdPicInfo
{
    public string type = "image";
    public string filename = string.Empty;
    public long version;
    public string subtype = string.Empty;

    /// <summary>The cached file's name in its folder: a hash of the address it came from plus its picture extension.</summary>
    public string cacheName = string.Empty;
}
