namespace PetHouse.Content.Remote;

/// <summary>The main app's resource versions as the summary announces them.</summary>
public sealed class MainAppResInfo
{
    public string? minVersion;
    public long version;
    public string? md5_AssetBundle;
    public string? md5_ResourcesManifest_cfg;
    public string? url_prefix;
    public string? ab_urlprefix;
}
