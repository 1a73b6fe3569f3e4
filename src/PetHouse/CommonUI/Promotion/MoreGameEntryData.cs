namespace PetHouse.CommonUI.Promotion;

/// <summary>One promoted app of the more-games icons.</summary>
[Serializable]
public sealed class MoreGameEntryData
{
    /// <summary>"ad" asks for the ad corner mark.</summary>
    public string markType = string.Empty;
    public int roundAngle;
    public string highIconUrl = string.Empty;
    public string lowIconUrl = string.Empty;
    public string appLaunchUrl = string.Empty;
    public string appName = string.Empty;
}
