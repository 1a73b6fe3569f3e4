/*
 * Shows the promoted app's details and routes taps to the callbacks its owner supplies. SetData
 * stores the model and callbacks and fills the views, while Start attaches the tap handlers. The
 * handlers read those fields at tap time, so a later SetData call takes effect without attaching
 * them again.
 */
using Engine.Core;
using Engine.UI;
using PavexaMain;
using PetHouse.Framework;

namespace PetHouse.CommonUI.Promotion;

/// <summary>The end card of a video interstitial: the promoted app's picture, icon, name and a play button.</summary>
public sealed class FinalPanel : Behaviour
{
    public WebImage? bgImage;
    public WebImage? gameIcon;
    public Text? gameName;
    public Text? gameDesc;
    public Graphic? playBtn;
    public Text? playText;
    public Graphic? closeBtn;
    public DisplayInterstitialModel? model;
    public Action? onClickClose;
    public Action? onClickPlay;

    public void SetData(DisplayInterstitialModel data, Action close, Action play)
    {
        model = data;
        if (gameName is not null)
        {
            gameName.Value = data.gameName;
        }

        if (gameDesc is not null)
        {
            gameDesc.Value = data.gameDesc;
        }

        InterstitialReports.Bind(gameIcon, data.gameIconUrl);
        InterstitialReports.Bind(bgImage, data.bgUrl);
        onClickClose = close;
        onClickPlay = play;
    }

    protected override void Start()
    {
        if (playText is not null)
        {
            playText.Value = I18N.Get("TAP_TO_PLAY");
        }

        // A tap before SetData finds no callback and closes nothing.
        closeBtn?.SceneObject.OnUpClick((_, _) => onClickClose?.Invoke(), true);
        playBtn?.SceneObject.OnUpClick((_, _) => Play(), false);
        // The background picture acts as a second play button, with the same report and callback.
        bgImage?.SceneObject.OnUpClick((_, _) => Play(), false);
    }

    private void Play()
    {
        // The click is reported before the callback runs, so the report does not depend on what
        // the owner does next.
        InterstitialReports.Send(model, MoreGame.C.AD_ACTION_CLICK, true);
        onClickPlay?.Invoke();
    }
}
