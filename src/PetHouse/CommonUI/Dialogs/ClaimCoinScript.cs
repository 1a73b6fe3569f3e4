/*
 * Runs the coin offer on top of the base panel's opening and closing routines. Show fills in the
 * texts and picture and starts the pop-in, while CreationRoutine, started by the base Start, wires
 * the two buttons and subscribes to the video-close event. The get button is switched off there
 * and on again once the pop-in ends, and Update keeps its look in step with video readiness. A tap
 * starts the video, and the close event brings the outcome back through OnVideoPlayed.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using PetHouse.Framework;
using ModuleListener = Vorlix.MODULE.EventTriggerListener;

namespace PetHouse.CommonUI.Dialogs;

/// <summary>
/// Offers coins for a rewarded video: the coin picture and amount, a watch-a-video button that
/// follows the video's readiness, and a decline label after 2 s. It reports the outcome of its own
/// video to the caller, which pays and closes the dialog when it wishes.
/// </summary>
public sealed class ClaimCoinScript : BasePanel
{
    public const string VideoKey = "claimCoinKey";

    public Image? getBtn;
    public Text? btnText;
    public Text? btnText1;
    public Text? btnText2;
    public RawImage? videoIcon;
    public Text? countText;
    public Text? coinText;
    public Text? closeTextBtn;
    public RawImage? coinIcon;

    public Action<int>? OnVideoPlayed;
    public Action? OnStartPlayGetFreeRewardVideo;
    public Tween? getBtnAnim;

    private WatchVideoButton? look;
    private bool subscribed;

    public void Show(Texture? coinTex, Action<int>? onVideoPlayedCallback, int count, Transform? tran)
    {
        // Closing moves the dialog back to this transform; with null it shrinks where it stands.
        mOrigin = tran;
        Look().ShowLabels(false, keepAlpha: false);
        if (coinIcon != null)
        {
            coinIcon.Texture = coinTex;
            coinIcon.SetNativeSize();
        }

        OnVideoPlayed = onVideoPlayedCallback;
        if (coinText != null)
        {
            coinText.Value = FrameworkText.Get("WANT_MORE_COINS");
            coinText.Font = FrameworkText.Font(true) ?? coinText.Font;
        }

        if (countText != null)
        {
            countText.Value = "+" + count.ToString(CultureInfo.InvariantCulture);
        }

        StartRoutine(Open(tran));
    }

    public void OnClickGet()
    {
        // The button can be tapped while no video is ready; such a tap does nothing.
        if (!WatchVideoButton.IsVideoReady())
        {
            return;
        }

        OnStartPlayGetFreeRewardVideo?.Invoke();
        QVUtils.PlayGetFreeRewardVideo(VideoKey, true);
    }

    protected override IEnumerator CreationRoutine()
    {
        getBtn?.SceneObject.SetActive(false);
        if (closeTextBtn != null)
        {
            Text decline = closeTextBtn;
            UiEvent click = ModuleListener.Get(decline.SceneObject).OnEngynClick ??= new UiEvent();
            click.RemoveAllListeners();
            decline.Value = FrameworkText.Get("NO_THANKS");
            decline.Font = FrameworkText.Font(true) ?? decline.Font;
            click.AddListener(() =>
            {
                Tween.Kill(decline.Transform);
                Shake.Scale(decline.Transform, 0.3f, 1.1f, 2, 0f);
                Close();
            });
            // Scale zero hides the label through the 2 s delay; it then grows for 0.3 s, reaching
            // full size about 2.3 s after set-up.
            decline.Transform.LocalScale = Vector3.Zero;
            decline.Transform.TweenLocalScale(Vector3.One, 0.3f).SetEase(Ease.OutBack).SetDelay(2f).SetTarget(decline.Transform);
        }

        if (getBtn != null)
        {
            UiEvent click = ModuleListener.Get(getBtn.SceneObject).OnEngynClick ??= new UiEvent();
            click.RemoveAllListeners();
            click.AddListener(OnClickGet);
            getBtnAnim = Look().StartPulse();
        }

        QVUtils.OnGetFreeRewardVideoClose += OnFreeRewardVideoClose;
        subscribed = true;
        yield return base.CreationRoutine();
    }

    protected override void OnOpenReady() => getBtn?.SceneObject.SetActive(true);

    protected override void Update() => Look().ApplyCoins(WatchVideoButton.IsVideoReady());

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            // The event is static and would otherwise keep calling into a destroyed dialog; the
            // flag skips this when set-up never got as far as subscribing.
            QVUtils.OnGetFreeRewardVideoClose -= OnFreeRewardVideoClose;
            subscribed = false;
        }
    }

    private WatchVideoButton Look()
    {
        look ??= new WatchVideoButton(getBtn, videoIcon, btnText, btnText1, btnText2);
        // StartPulse is called through this helper and its tween stored only afterwards, so the
        // field is handed over again on each call.
        look.pulse = getBtnAnim;
        return look;
    }

    private void OnFreeRewardVideoClose(string key, int rewarded)
    {
        _ = rewarded;

        // Coins only for this dialog's own video: another part of the game pays for its own.
        if (IsDestroyed || key != VideoKey)
        {
            return;
        }

        // The result comes from the key's unlocked state, not from the rewarded argument: 1 when
        // unlocked, 0 when not.
        OnVideoPlayed?.Invoke(QVUtils.IsGetFreeUnlocked(key) ? 1 : 0);
    }
}
