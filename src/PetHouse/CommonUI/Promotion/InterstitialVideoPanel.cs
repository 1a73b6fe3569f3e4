/*
 * Runs a promoted app's video and then its end card, both fed from the same model. SetData hands
 * EndVideo to the video panel for two of its callbacks; EndVideo tells the native layer, stops the
 * video and swaps the panels. Closing the end card notifies the native layer and destroys the
 * object.
 */
using Engine.Core;
using PetHouse.Framework;

namespace PetHouse.CommonUI.Promotion;

/// <summary>The video interstitial: the video first, then the end card; it ends when the end card is closed.</summary>
public sealed class InterstitialVideoPanel : Behaviour
{
    public VideoPlayPanel? videoPanel;
    public FinalPanel? finalPanel;
    public WebImage? bgImage;
    public DisplayInterstitialModel? model;

    private bool videoEnded;

    protected override void Start()
    {
        // If the video ended before Start ran, the end card is already up and must not be swapped
        // back.
        if (!videoEnded)
        {
            videoPanel?.SceneObject.SetActive(true);
            finalPanel?.SceneObject.SetActive(false);
        }
    }

    public void SetData(DisplayInterstitialModel data)
    {
        model = data;
        videoPanel?.SetData(data, EndVideo, EndVideo, OnClickPlay);
        finalPanel?.SetData(data, () =>
        {
            PromoteUIManager.SendNative(QVUtils._ACTION_VOID_CALLBACK_INTERSTITIAL_STOP);
            Destroy(SceneObject);
        }, OnClickPlay);
    }

    /// <summary>Opens the promoted app's link; the panel stays open.</summary>
    public void OnClickPlay() => PromotionLinks.Open(model?.appLink);

    private void EndVideo()
    {
        if (videoEnded)
        {
            return;
        }

        // Both callbacks may arrive for one video, so the flag lets only the first do the swap.
        videoEnded = true;
        PromoteUIManager.SendNative(QVUtils._ACTION_VOID_CALLBACK_INTERSTITIAL_STOP);
        videoPanel?.video?.Stop();
        videoPanel?.SceneObject.SetActive(false);
        finalPanel?.SceneObject.SetActive(true);
    }
}
