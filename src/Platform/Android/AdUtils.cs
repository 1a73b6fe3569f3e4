namespace Platform.Android;

/// <summary>The ad class of the Android layer: interstitials at a level and ad switches.</summary>
public static class AdUtils
{
    public static void android_call_action_void(int action, string? param) => AndroidLayer.Current.CallAd(action, param);
}
