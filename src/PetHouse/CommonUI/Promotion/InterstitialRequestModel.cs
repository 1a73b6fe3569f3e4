namespace PetHouse.CommonUI.Promotion;

/// <summary>Body of the interstitial request.</summary>
[Serializable]
public sealed class InterstitialRequestModel
{
    public string appId = string.Empty;
    public string channel = string.Empty;
    public string deviceType = string.Empty;
    public string landOrPort = string.Empty;
    public string language = string.Empty;
    public string udid = string.Empty;

    /// <summary>Milliseconds since 1970 on the local clock at which the app started.</summary>
    public double launchTime;
    public string[] installList = Array.Empty<string>();
}
