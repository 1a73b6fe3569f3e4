using Engine.Rendering;

namespace PetHouse.CommonUI.Promotion;

/// <summary>One promoted app as an icon, banner or list row shows it; readers do not change it (an entry icon's is kept and handed out again).</summary>
public sealed class DisplayModel
{
    public string desc = string.Empty;
    public Texture2D? icon;

    /// <summary>For an image view that downloads the icon itself.</summary>
    public string iconUrl = string.Empty;
    public Texture2D? banner;
    public Texture2D? interstitial;

    /// <summary>Last "/"-separated segment of the image URL.</summary>
    public string textureId = string.Empty;
    public string launchUrl = string.Empty;
    public string link = string.Empty;
    public string appName = string.Empty;
    public string packageName = string.Empty;
    public string buttonText = string.Empty;
    public bool isNew;
    public string markType = string.Empty;
    public int roundAngle;
}
