namespace PetHouse.CommonUI.Promotion;

/// <summary>The more-games page request, sent when a page first needs its content.</summary>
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
