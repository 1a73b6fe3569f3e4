using System.Text.Json.Serialization;

namespace PetHouse.CommonUI.Promotion;

/// <summary>One fetched cross-promotion interstitial (a picture or a video) waiting in the service's queue.</summary>
[Serializable]
public sealed class InterstitialDataModel
{
    public const string MaterialPicture = "pic";
    public const string MaterialVideo = "vid";

    public string appLink = string.Empty;
    public string appName = string.Empty;
    public string appId = string.Empty;

    [JsonIgnore]
    public PicMaterialModel? materialsPic;

    [JsonIgnore]
    public VidMaterialModel? materialsVid;

    /// <summary>Went back to the queue because its video was missing.</summary>
    [JsonIgnore]
    public bool isRecycled;

    /// <summary>How often the video caching ran for this entry.</summary>
    [JsonIgnore]
    public int triedCount;

    /// <summary>Dropped the next time it is taken.</summary>
    [JsonIgnore]
    public bool willDrop;

    public string materialType = string.Empty;
    public string icon = string.Empty;
    public string linkType = string.Empty;
    public string appLaunchUrl = string.Empty;

    /// <summary>Seconds before the video's skip button shows.</summary>
    public float videoJumpDelay;
    public bool isVideoSkip;

    public bool IsVideo => materialType == MaterialVideo;
}
