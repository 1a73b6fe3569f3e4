namespace PetHouse.Content.Downloads;

/// <summary>An extra resource file the server summary can announce.</summary>
public sealed class ExtendResInfo
{
    public string url = string.Empty;
    public string localPath = string.Empty;
    public long version;
    public string md5 = string.Empty;
    public UpdateType updateType;

    public enum UpdateType
    {
        None = 0,
        Delete = 1,
        Update = 2,
    }
}
