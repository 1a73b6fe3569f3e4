namespace PetHouse.CommonUI.Promotion;

/// <summary>The page request; it has no endpoint and is never sent.</summary>
[Serializable]
public sealed class MoreGameRequestModel
{
    public string channel = string.Empty;
    public string appId = string.Empty;
    public string language = string.Empty;
    public string deviceType = string.Empty;
    public string udid = string.Empty;
    public string[] installList = Array.Empty<string>();
}
