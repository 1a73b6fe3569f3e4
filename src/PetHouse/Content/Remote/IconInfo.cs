namespace PetHouse.Content.Remote;

/// <summary>A cached sub-game icon.</summary>
public sealed class IconInfo
{
    public string filename = string.Empty;
    public long version;

    /// <summary>The cached file's name in its folder: a hash of the address it came from plus its picture extension.</summary>
    public string cacheName = string.Empty;
}
