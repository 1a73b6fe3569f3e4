/*
 * Shows one promoted app as a full-screen picture and carries it from slide-in to destruction.
 * Awake wires the taps; SetData then stores the two callbacks, binds the picture, starts the slide
 * and reports the show. A tap on the picture or the download graphic runs the play callback and
 * then closes, while the close graphic only closes. Both ways meet in one coroutine that tells the
 * native layer, slides the container out and runs the close callback, which destroys the object.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using PavexaMain;
using PetHouse.Framework;

namespace PetHouse.CommonUI.Promotion;

/// <summary>The full-screen picture interstitial: it slides in, reports its show, and a tap on the picture opens the promoted app.</summary>
public sealed class InterstitialPicPanel : Behaviour
{
    public const string TweenId = "common_move";
    public const float SlideSeconds = 0.2f;
    public const float Offscreen = -1000f;

    public Graphic? close;
    public Graphic? download;
    public WebImage? image;
    public Graphic? button_en;
    public Graphic? button_zh;
    public RectTransform? container;
    public RectTransform? mask;
    public Action? onClickPlay;
    public Action? onClickClose;

    private bool closing;

    protected override void Awake()
    {
        close?.SceneObject.OnUpClick((_, _) => StartClosing(), true);
        image?.SceneObject.OnUpClick((_, _) => PlayAndClose(), true);
        download?.SceneObject.OnUpClick((_, _) => PlayAndClose(), true);
    }

    public void SetData(DisplayInterstitialModel model)
    {
        onClickPlay = () =>
        {
            InterstitialReports.Send(model, MoreGame.C.AD_ACTION_CLICK, true);
            PromotionLinks.Open(model.appLink);
        };
        onClickClose = () => Destroy(SceneObject);
        // The mask is up only during the slide-in; the tween's completion, or the branch without a
        // container, takes it down.
        mask?.SceneObject.SetActive(true);
        InterstitialReports.Bind(image, model.pictureId);
        bool chinese = I18N.isChinese;
        button_zh?.SceneObject.SetActive(chinese);
        button_en?.SceneObject.SetActive(!chinese);
        if (container is not null)
        {
            container.LocalScale = Vector3.One;
            container.LocalPosition = Vector3.Zero;
            container.AnchoredPosition = new Vector2(0f, Offscreen);
            container.TweenAnchoredPosition(Vector2.Zero, SlideSeconds).SetEase(Ease.OutCubic).SetId(TweenId)
                .OnComplete(() => mask?.SceneObject.SetActive(false));
        }
        else
        {
            mask?.SceneObject.SetActive(false);
        }

        InterstitialReports.Send(model, MoreGame.C.AD_ACTION_SHOW, false);
    }

    private void PlayAndClose()
    {
        if (closing)
        {
            return;
        }

        onClickPlay?.Invoke();
        StartClosing();
    }

    private void StartClosing()
    {
        if (closing)
        {
            return;
        }

        // Set here and not in PlayAndClose, which calls this method with the flag still false; set
        // earlier, it would make the check above return and the panel would never close.
        closing = true;
        StartRoutine(Closing());
    }

    private IEnumerator Closing()
    {
        PromoteUIManager.SendNative(QVUtils._ACTION_VOID_CALLBACK_INTERSTITIAL_STOP);
        if (container is not null)
        {
            // Waits for the slide to finish, because the callback after it destroys the object
            // being moved.
            yield return container.TweenAnchoredPosition(new Vector2(0f, Offscreen), SlideSeconds).SetEase(Ease.InCubic).SetId(TweenId).WaitForCompletion();
        }

        onClickClose?.Invoke();
    }
}
