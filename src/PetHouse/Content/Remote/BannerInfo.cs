namespace PetHouse.Content.Remote;

/// <summary>A cached banner picture.</summary>
public sealed class BannerInfo
{
    public string app = string.Empty;
    public string url_prefix = string.Empty;
    public string filename = string.Empty;
    public int version;

    /// <summary>The cached file's name in its folder: a hash of the address it came from plus its picture extension.</summary>
    public string cacheName = string.Empty;
}
