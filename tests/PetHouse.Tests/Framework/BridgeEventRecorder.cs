/*
 * Turns bridge callbacks into a flat list of text lines, so a test can compare which events were
 * raised, in what order and with which values. The constructor attaches one handler per event, and
 * each handler appends to Lines when its event is raised. Create the recorder before the action
 * under test, since earlier raises are not caught.
 */
using PetHouse.Framework;

namespace PetHouse.Tests.Framework;

/// <summary>Subscribes to every bridge event and writes one line per raise.</summary>
internal sealed class BridgeEventRecorder
{
    /// <summary>
    /// Tests compare these lines as whole strings, for example "VideoStart:coins:0", so changing a
    /// prefix or separator below breaks their expected values.
    /// </summary>
    public List<string> Lines { get; } = new();

    public BridgeEventRecorder()
    {
        QVUtils.OnGetFreeRewardVideoCallback += (key, rewarded) => Lines.Add($"Reward:{key}:{rewarded}");
        QVUtils.OnGetFreeRewardVideoStart += (key, rewarded) => Lines.Add($"VideoStart:{key}:{rewarded}");
        QVUtils.OnGetFreeRewardVideoClose += (key, rewarded) => Lines.Add($"VideoClose:{key}:{rewarded}");
        QVUtils.OnMoreGameButtonClickedCallback += () => Lines.Add("MoreGameButton");
        QVUtils.OnChartboostParentControlCallback += () => Lines.Add("ParentControl");
        QVUtils.OnMoreGameDialogClickedCallback += () => Lines.Add("MoreGameDialog");
        QVUtils.OnRateClickedCallback += () => Lines.Add("Rate");
        QVUtils.OnOfferwallCallback += credits => Lines.Add($"Offerwall:{credits}");
        QVUtils.OnInterstitialStart += () => Lines.Add("InterstitialStart");
        QVUtils.OnInterstitialStop += () => Lines.Add("InterstitialStop");
        QVUtils.OnInterstitialFail += () => Lines.Add("InterstitialFail");
        QVUtils.OnAdsClick += n => Lines.Add($"AdsClick:{n}");
        QVUtils.OnShowGDPRDialog += () => Lines.Add("GDPR");
        QVUtils.OnFeedListShow += () => Lines.Add("FeedShow");
        QVUtils.OnFeedListHide += () => Lines.Add("FeedHide");
        QVUtils.OnBannerShow += () => Lines.Add("BannerShow");
        QVUtils.OnBannerHide += () => Lines.Add("BannerHide");
        QVUtils.OnShareResultCallback += (ok, msg) => Lines.Add($"Share:{ok}:{msg}");
        QVUtils.OnRequestCameraPermissionCallback += granted => Lines.Add($"Camera:{granted}");
        QVUtils.OnMoreGameShow += () => Lines.Add("MoreGameShow");
        QVUtils.OnMoreGameHide += () => Lines.Add("MoreGameHide");
        // This event belongs to the application instance, not to the static QVUtils, so the game
        // must have been built with its application object; without one the constructor fails
        // here.
        QVApplication.AppInstance!.onMoreGameEventCallback += e => Lines.Add($"MoreGame:{e}");
    }

    /// <summary>Stores a delegate for unhandled callbacks, the way a caller of a callback action does.</summary>
    public void StoreDelegate() =>
        QVUtils.CallAction_Void_Callback(9000, 5, "", (tag, value) => Lines.Add($"Delegate:{tag}:{value}"));
}
