namespace PetHouse.Content.Remote;

/// <summary>A cached sub-game icon.</summary>
public sealed class IconInfo
{
    public string filename = string.Empty;
    public long version;
}
