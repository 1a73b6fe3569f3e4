/*
 * Fills the announcement's pictures, hides its button at zero scale and then opens the panel. Show
 * does the wiring and starts the inherited Open routine; the two overrides supply the label's text
 * and the button's animation. They share btnTran, which Show derives from the label, so Show has
 * to run before DoBtnActions for the button to appear.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace PetHouse.CommonUI.Dialogs;

/// <summary>The announcement: a main picture, a title and an info picture, and a pulsing go button.</summary>
public sealed class ShowNotifyScript : BasePanel
{
    public RawImage? title;
    public RawImage? info;
    public RawImage? mainImage;
    public Text? btnText;
    public Transform? btnTran;

    public void Show(Texture? mainTex, Texture? titleTex, Texture? infoTex, Action? onClickGo, Transform? tran)
    {
        SetPicture(mainImage, mainTex);
        SetPicture(title, titleTex);
        SetPicture(info, infoTex);
        // The label's parent serves as the button, replacing any value btnTran held; without a
        // label, the tap handler and the animation are both skipped.
        btnTran = btnText != null ? btnText.Transform.Parent : null;
        if (btnTran != null)
        {
            btnTran.LocalScale = Vector3.Zero;
            if (onClickGo != null)
            {
                PavexaMain.Extensions.OnUpClick(btnTran.SceneObject, (_, _) => onClickGo(), doScale: true);
            }
        }

        mOrigin = tran;
        StartRoutine(Open(tran));
    }

    protected override IEnumerator CreationRoutine()
    {
        if (btnText != null)
        {
            btnText.Value = FrameworkText.Get("GO_NOW");
            // Keeps the label's present font when no bold framework font is available.
            btnText.Font = FrameworkText.Font(true) ?? btnText.Font;
        }

        yield return base.CreationRoutine();
    }

    protected override IEnumerator DoBtnActions()
    {
        if (btnTran == null)
        {
            yield break;
        }

        // OutBack overshoots full size before settling; waiting here keeps this tween from
        // competing with the pulse over the same scale.
        yield return btnTran.TweenLocalScale(Vector3.One, 0.3f).SetEase(Ease.OutBack).SetTarget(btnTran).WaitForCompletion();
        // Not waited for, since -1 loops never complete; the scale swings between 1 and 1.1, one
        // second each way.
        btnTran.TweenLocalScale(1.1f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(btnTran);
    }

    private static void SetPicture(RawImage? image, Texture? texture)
    {
        if (image != null)
        {
            image.Texture = texture;
        }
    }
}
