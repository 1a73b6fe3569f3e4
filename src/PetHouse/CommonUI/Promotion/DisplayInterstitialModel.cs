namespace PetHouse.CommonUI.Promotion;

/// <summary>One interstitial as the interstitial panels show it.</summary>
public sealed class DisplayInterstitialModel
{
    public string videoUrl = string.Empty;

    /// <summary>Never filled: the player measures the video itself.</summary>
    public float duration;
    public float videoSkipDelay;
    public string gameIconUrl = string.Empty;
    public string gameName = string.Empty;
    public string gameDesc = string.Empty;
    public bool isShowSkip;
    public string bgUrl = string.Empty;
    public string appLink = string.Empty;
    public string packageName = string.Empty;
    public string pictureId = string.Empty;
    public string pictureName = string.Empty;
    public string videoName = string.Empty;
    public string videoId = string.Empty;
}
