/*
 * Carries one sub-game's announced version, address prefixes and picture records; GameStateInfo
 * reads url_prefix, icon and adPic from it when it refreshes cached pictures.
 */
namespace PetHouse.Content.Remote;

/// <summary>One hosted sub-game as the summary announces it.</summary>
public sealed class AppResInfo
{
    public long version;
    public string? minMainVersion;
    public string? md5_AssetBundle;
    public string? md5_ResourcesManifest_cfg;
    public IconInfo? icon;
    public List<AdPicInfo>? adPic;
    public string? url_prefix;
    public string? ab_urlprefix;
    public string? showName;
    public int purchase_type;
}
