/*
 * Drives the bonus panel from opening to its own destruction. Start runs Opening, which uses the
 * stored day index and coinNums to choose DaysFlow, BoxFlow or, with nothing left to give,
 * Closing; after either flow it subscribes to the video-close event. Tile taps, box taps and
 * unlocked videos report a claim to the caller and start a gift routine, which brings up the
 * video, thanks and close buttons. Those lead to another video or, through HideButtons, to
 * Closing. The lists, callbacks and layer name should be set before Start, because the opening
 * routine reads them.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Cameras;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.Routines;
using Engine.Tweening;
using Engine.UI;
using PavexaMain;
using PetHouse.CommonUI.Dialogs;
using PetHouse.Framework;
using ModuleListener = Vorlix.MODULE.EventTriggerListener;

namespace PetHouse.CommonUI.DailyBonus;

/// <summary>
/// The daily bonus panel. Days 1 to 5: tap today's tile, then watch videos for the following days
/// up to day 5. After day 5: tap the gift box, then watch videos for further box gifts. Both end in
/// the closing sequence, which destroys the panel and calls the caller back. The panel grants
/// nothing itself: every claim goes to <see cref="OnSaveGiftClaimed"/>.
/// </summary>
public sealed class DailyBonusMainScript : Behaviour
{
    public const string DayVideoKey = "DayGetGift";
    public const string BoxVideoKey = "BoxGetGift";
    public const string SoundFolder = "Sounds/";

    public Sprite? blockBg;
    public Sprite? itemBg;
    public SkeletonGraphic? boxAnim;
    public Graphic? boxCloseBtn;
    public SceneObject? successParticle;
    public Image? boxGetMoreBtn;
    public RawImage? boxVideoIcon;
    public Text? boxBtnText;
    public Text? boxBtnText1;
    public Text? boxBtnText2;
    public RectTransform? boxGiftRoot;
    public SceneObject? boxPanel;
    public Text? boxPanelTitle;
    public Text? boxThanksBtn;
    public Text? boxCoinText;
    public RectTransform? charRoot;
    public Graphic? closeBtn;
    public CanvasGroup? dayPanel;
    public BonusItemScript?[] days = [];
    public FingerHintScript? fingerHint;
    public Image? getMoreBtn;
    public RawImage? videoIcon;
    public Text? btnText;
    public Text? btnText1;
    public Text? btnText2;
    public RawImage? giftItem;
    public SceneObject? giftPanel;
    public RectTransform? giftRoot;
    public RectTransform? panelMask;
    public Text? panelTitle;
    public Text? thanksBtn;

    public List<Texture?> itemIcons = [];
    public List<Texture?> boxGiftIcons = [];
    public List<int> coinNums = [];
    public bool isLandscape = true;

    /// <summary>
    /// Receives the gift's index, then the ClaimFrom value as an int. For days the index is the one
    /// just claimed, 0 to 4; for the box it is mToOpenIndex, which can exceed the icon count.
    /// </summary>
    public Action<int, int>? OnSaveGiftClaimed;
    public Action<int>? OnStartPlayGetFreeRewardVideo;
    public Action<int>? OnVideoPlayed;
    /// <summary>
    /// The order differs from OnSaveGiftClaimed: ClaimFrom first, then the index, then whether the
    /// video unlocked a gift. It runs before the new claim, so the index is still that of the
    /// previous gift.
    /// </summary>
    public Action<int, int, bool>? OnVideoPlayedCallback;
    public Action? OnPanelOpen;
    public Action? OnHideCharacter;
    public Action<Graphic?>? DoGiftToLoot;
    public Action? OnDailyPanelClose;

    public Tween? getBtnAnim;
    public Tween? boxGetBtnAnim;
    public BonusItemScript? theDay;
    /// <summary>
    /// The picture handed to DoGiftToLoot at closing; it follows the latest gift, and stays null if
    /// no gift was open or shown.
    /// </summary>
    public Graphic? mTheGift;
    public int mToOpenIndex;

    private string? _layerName;
    private WatchVideoButton? dayLook;
    private WatchVideoButton? boxLook;
    /// <summary>
    /// Set only once Opening has finished, so OnDestroy does not unsubscribe a panel that closed
    /// before it was listening.
    /// </summary>
    private bool subscribed;

    // Taps on the box count once each opening: the gift routine must end before the box takes another.
    private bool boxOpening;

    /// <summary>
    /// An empty value is stored but changes no canvas. DaysFlow and PlaySuccessParticle apply the
    /// stored name again to their own canvases, and the tiles receive it through Show, so it has to
    /// be set before the panel starts.
    /// </summary>
    public string? LayerName
    {
        get => _layerName;
        set
        {
            _layerName = value;
            if (string.IsNullOrEmpty(value))
            {
                return;
            }

            foreach (Canvas canvas in SceneObject.GetComponentsInChildren<Canvas>())
            {
                canvas.SortingLayerName = value;
            }
        }
    }

    /// <summary>
    /// Wraps the running count round the icon list: with 3 icons, mToOpenIndex 4 gives 1. An empty
    /// list gives 0 to avoid a division by zero, so readers must still check the result against the
    /// list they index.
    /// </summary>
    public int BoxOpenIndex => boxGiftIcons.Count == 0 ? 0 : mToOpenIndex % boxGiftIcons.Count;

    public void SetCamera(Camera? camera)
    {
        if (SceneObject.GetComponent<Canvas>() is { } canvas)
        {
            canvas.WorldCamera = camera;
        }
    }

    protected override void Awake()
    {
        dayLook = new WatchVideoButton(getMoreBtn, videoIcon, btnText, btnText1, btnText2);
        boxLook = new WatchVideoButton(boxGetMoreBtn, boxVideoIcon, boxBtnText, boxBtnText1, boxBtnText2);
    }

    protected override void Start() => StartRoutine(Opening());

    protected override void Update() => UpdateState(false);

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            QVUtils.OnGetFreeRewardVideoClose -= OnFreeRewardVideoClose;
            subscribed = false;
        }
    }

    /// <summary>
    /// Runs each frame with false so that the buttons follow the video's readiness; the gift
    /// routines pass true right after showing a button.
    /// </summary>
    public void UpdateState(bool forceUpdate)
    {
        bool ready = WatchVideoButton.IsVideoReady();
        Apply(dayLook, getMoreBtn, getBtnAnim, ready, forceUpdate);
        Apply(boxLook, boxGetMoreBtn, boxGetBtnAnim, ready, forceUpdate);
    }

    /// <summary>
    /// A clip that cannot be loaded is skipped, and so is one requested while the panel's source is
    /// still playing: it is dropped, not queued. The earlier of two close calls therefore wins.
    /// </summary>
    public void PlaySound(string clipName)
    {
        AudioClip? clip = PackedResources.Load<AudioClip>(SoundFolder + clipName);
        if (clip == null)
        {
            return;
        }

        AudioSource source = SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        if (source.IsPlaying)
        {
            return;
        }

        source.Loop = false;
        source.PlayOneShot(clip);
    }

    public void PlaySuccessParticle()
    {
        if (successParticle == null)
        {
            return;
        }

        successParticle.SetActive(true);
        if (successParticle.GetComponent<Canvas>() is { } canvas)
        {
            if (!string.IsNullOrEmpty(_layerName))
            {
                canvas.SortingLayerName = _layerName;
            }

            canvas.SortingOrder = 200;
        }
    }

    private static void Apply(WatchVideoButton? look, Image? button, Tween? pulse, bool ready, bool force)
    {
        if (look == null || button == null || !button.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        // Handed over on each call because the gift routines replace the pulse tween with a new
        // one for each gift.
        look.pulse = pulse;
        look.ApplyDailyBonus(ready, force);
    }

    private IEnumerator Opening()
    {
        if (getMoreBtn != null)
        {
            getMoreBtn.Transform.LocalScale = Vector3.Zero;
        }

        ShowMask(true);
        PlaySound(C.GetSoundName("AUDIO_COME_TOMORROW"));
        // Index 3 or less means at least one of the five days is unclaimed. At 4 the box takes
        // over if there are coin entries; otherwise the panel goes straight to Closing and never
        // subscribes or calls OnPanelOpen.
        if (C.GotDayInx <= 3)
        {
            yield return DaysFlow();
        }
        else if (coinNums.Count > 0)
        {
            yield return BoxFlow();
        }
        else
        {
            yield return Closing();
            yield break;
        }

        ShowMask(false);
        yield return null;
        // Subscribed only after the flow has finished, so a video that closes during the opening
        // does not reach this panel.
        QVUtils.OnGetFreeRewardVideoClose += OnFreeRewardVideoClose;
        subscribed = true;
        OnPanelOpen?.Invoke();
    }

    private IEnumerator DaysFlow()
    {
        if (dayPanel != null)
        {
            dayPanel.SceneObject.SetActive(true);
            if (dayPanel.Transform.ChildCount > 0 && dayPanel.Transform.GetChild(0).SceneObject.GetComponent<Canvas>() is { } inner && !string.IsNullOrEmpty(_layerName))
            {
                inner.SortingLayerName = _layerName;
            }
        }

        SetText(panelTitle, C.PanelTitle);
        SetText(thanksBtn, C.BtnThanksText);
        // The same handler setup serves both panels; the last argument decides which set of
        // buttons fades out before closing.
        SetPanelBtnActions(closeBtn, thanksBtn, getMoreBtn, HideGiftPanelBtns);
        giftPanel?.SetActive(false);
        SetActive(closeBtn, false);
        SetActive(thanksBtn, false);
        SetActive(getMoreBtn, false);

        Font? bold = FrameworkText.Font(true);
        for (int i = 0; i < days.Length; i++)
        {
            BonusItemScript? tile = days[i];
            if (tile == null)
            {
                continue;
            }

            ItemState state = C.GetItemState(i);
            if (state == ItemState.PreGot)
            {
                theDay = tile;
            }

            Texture? icon = i < itemIcons.Count ? itemIcons[i] : null;
            // Each tile runs its own reveal while this loop waits only a quarter second between
            // starts, so the tiles appear one after another with overlapping animations.
            tile.StartRoutine(tile.Show(_layerName, bold, C.GetNameOfDay(i), C.GetNameOfDayColor(i), icon, state, blockBg, itemBg, giftRoot, OnDayClaim, OnDayGiftFinishMove, null));
            yield return C.QuarterSecond;
        }

        // theDay is set only if a tile was PreGot. When today's day is already claimed it stays
        // null, and there is neither a gift to hand over nor a finger hint.
        mTheGift = theDay != null ? theDay.item : null;
        if (theDay != null)
        {
            fingerHint?.SetFingerClickTarget(theDay.Transform, new Vector3(0.3f, -0.4f, 0f), null, null);
        }

        yield return null;
    }

    /// <summary>
    /// Called from the tile's tap, before the tile starts its flight. The mask raised here stays up
    /// until OnDayGiftFinishMove lowers it at the end of that flight.
    /// </summary>
    private void OnDayClaim()
    {
        ShowMask(true);
        // Must precede the callback and RefreshTiles, which both read the stored index: on the
        // very first claim it goes from -1 to 0, and 0 is what the caller receives.
        C.SetItemGot();
        OnSaveGiftClaimed?.Invoke(C.GotDayInx, (int)ClaimFrom.Day);
        RefreshTiles();
        giftPanel?.SetActive(true);
        PlaySound("bling1");
        fingerHint?.HideFinger();
    }

    /// <summary>
    /// Awaited by the tile at the end of DoGotEffect, after a tapped day as well as after a day won
    /// by video. It either offers the next video or, after the last day, closes the panel.
    /// </summary>
    private IEnumerator OnDayGiftFinishMove()
    {
        PlaySound(C.GetSoundName("AUDIO_CHEERS_GIFT"));
        // With five tiles this is true at index 4: no further day can be won, so the buttons are
        // hidden and closing starts without a tap.
        if (C.GotDayInx >= days.Length - 1)
        {
            SetActive(closeBtn, false);
            SetActive(thanksBtn, false);
            SetActive(getMoreBtn, false);
            yield return Closing();
            yield break;
        }

        SetActive(closeBtn, true);
        SetActive(thanksBtn, true);
        SetActive(getMoreBtn, true);
        if (getMoreBtn != null)
        {
            getMoreBtn.Transform.LocalScale = Vector3.One;
            // This routine runs again for each day won by video, so tweens left on the button from
            // the previous round are ended before a new pulse begins.
            Tween.Kill(getMoreBtn.Transform);
            getBtnAnim = WatchVideoButton.Pulse(getMoreBtn.Transform);
        }

        if (closeBtn != null)
        {
            closeBtn.Transform.LocalScale = Vector3.Zero;
        }

        // Comes after the button is active and getBtnAnim is set, because Apply skips inactive
        // buttons and passes on the current pulse.
        UpdateState(true);
        PanelClicks.Fade(thanksBtn, 0f);
        if (getMoreBtn != null)
        {
            getMoreBtn.Transform.LocalScale = Vector3.One;
            getMoreBtn.Color = Color.White;
        }

        PointAtVideo(getMoreBtn);
        // The video button is offered alone first; the thanks button fades in after these 2
        // seconds, and the close button starts growing only after that fade.
        yield return new WaitForSeconds(2f);
        if (thanksBtn != null)
        {
            yield return thanksBtn.TweenFade(1f, 0.5f).SetTarget(thanksBtn).WaitForCompletion();
        }

        closeBtn?.Transform.TweenLocalScale(Vector3.One, 0.5f).SetEase(Ease.OutBack).SetTarget(closeBtn.Transform);
        yield return null;
        ShowMask(false);
    }

    /// <summary>
    /// Binds close and thanks to a one-time shake followed by hideAction, and the video button to
    /// starting a video. Any of the buttons may be null and is then skipped.
    /// </summary>
    private void SetPanelBtnActions(Graphic? close, Graphic? thanks, Image? getMore, Action hideAction)
    {
        foreach (Graphic? button in new[] { close, thanks })
        {
            if (button == null)
            {
                continue;
            }

            Graphic pressed = button;
            UiEvent? click = null;
            click = PanelClicks.Bind(pressed.SceneObject, () =>
            {
                // Removed on the first press, so that repeated taps on this button during the
                // shake do not run hideAction again. The variable is filled by the time a tap can
                // arrive, since Bind has returned by then.
                click!.RemoveAllListeners();
                Shake.Scale(pressed.Transform, 0.2f, 0.3f, 50, 90f).OnComplete(hideAction);
            });
        }

        if (getMore != null)
        {
            // Which button was passed in decides the video key and the 0 or 1 given to the caller;
            // OnFreeRewardVideoClose later tells the two cases apart by that key.
            bool days = getMore == getMoreBtn;
            PanelClicks.Bind(getMore.SceneObject, () =>
            {
                fingerHint?.HideFinger();
                if (!WatchVideoButton.IsVideoReady())
                {
                    return;
                }

                // Raised before the video starts and lowered in OnFreeRewardVideoClose if nothing
                // was unlocked, otherwise by the gift routine that follows.
                ShowMask(true);
                OnStartPlayGetFreeRewardVideo?.Invoke(days ? 0 : 1);
                QVUtils.PlayGetFreeRewardVideo(days ? DayVideoKey : BoxVideoKey, true);
            });
        }
    }

    private void OnFreeRewardVideoClose(string key, int rewarded)
    {
        _ = rewarded;

        // Another part of the game's video: not this panel's business, and the mask stays as it is.
        if (IsDestroyed || (key != DayVideoKey && key != BoxVideoKey))
        {
            return;
        }

        // The unlock state from QVUtils decides about the gift; the event's own rewarded argument
        // is not used.
        bool unlocked = QVUtils.IsGetFreeUnlocked(key);
        OnVideoPlayed?.Invoke(unlocked ? 1 : 0);
        if (key == DayVideoKey)
        {
            OnVideoPlayedCallback?.Invoke((int)ClaimFrom.DayMore, C.GotDayInx, unlocked);
        }
        else
        {
            OnVideoPlayedCallback?.Invoke((int)ClaimFrom.BoxMore, mToOpenIndex, unlocked);
        }

        if (!unlocked)
        {
            ShowMask(false);
            return;
        }

        ShowMask(true);
        fingerHint?.HideFinger();
        if (key == DayVideoKey)
        {
            StartRoutine(DayReclaim());
            return;
        }

        // The count goes up before the claim is reported, so the caller gets the new gift's index:
        // after the tapped gift 0, the first video reports 1. BoxGift then reads the same count
        // through BoxOpenIndex.
        int k = mToOpenIndex + 1;
        mToOpenIndex = k;
        OnSaveGiftClaimed?.Invoke(k, (int)ClaimFrom.BoxMore);
        StartRoutine(BoxGift(0.6f));
    }

    /// <summary>
    /// Gives the next day for a watched video: puts the previous picture back, saves the claim and
    /// flies the next tile's gift, which leads into OnDayGiftFinishMove again.
    /// </summary>
    private IEnumerator DayReclaim()
    {
        if (getMoreBtn != null)
        {
            getMoreBtn.Transform.LocalScale = Vector3.Zero;
        }

        if (thanksBtn != null)
        {
            yield return thanksBtn.TweenFade(0f, 0.2f).SetTarget(thanksBtn).WaitForCompletion();
        }

        yield return null;

        int got = C.GotDayInx;
        // Needs a claimed day and a following one, both with a tile. With five tiles an index of 4
        // fails here, as 4 + 1 reaches the length; nothing is saved and the mask is lowered.
        if (got < 0 || got + 1 >= days.Length || days[got] is not { } last || days[got + 1] is not { } next)
        {
            ShowMask(false);
            yield break;
        }

        // The last gift goes back into its tile before the next one flies.
        if (last.item is { } picture && last.itemBg != null)
        {
            picture.Transform.SetParent(last.itemBg.Transform, keepWorld: true);
            // Leaves before SetItemGot, so in this case no day is used up.
            if (picture.Texture == null)
            {
                ShowMask(false);
                yield break;
            }

            picture.Transform.LocalPosition = Vector3.Zero;
            Vector2 bound = isLandscape ? C.ITEM_BOUND : C.ITEM_BOUND_PORTRAIT;
            ((RectTransform)picture.Transform).SizeDelta = Extensions.BestFit(picture.Texture, bound.X, bound.Y, 1f, false).Size;
            if (picture.SceneObject.GetComponent<Canvas>() is { } overriding)
            {
                // Ends the separate sorting DoGotEffect gave the picture, so that it draws with
                // its tile again and not above the next gift.
                overriding.OverrideSorting = false;
            }
        }

        C.SetItemGot();
        OnSaveGiftClaimed?.Invoke(C.GotDayInx, (int)ClaimFrom.DayMore);
        // Started directly rather than through the tile's tap handler: the date is already
        // today's, so the tile was Normal and a tap would only make it wobble.
        next.StartRoutine(next.DoGotEffect());
        mTheGift = next.item;
        RefreshTiles();
        ShowMask(false);
    }

    /// <summary>
    /// Shows the box and makes it tappable. Opening waits for this routine, so the mask is lowered
    /// and video results are heard only after the 2 seconds at its end.
    /// </summary>
    private IEnumerator BoxFlow()
    {
        SetText(boxPanelTitle, C.PanelTitle);
        SetText(boxThanksBtn, C.BtnThanksText);
        fingerHint?.HideFinger();
        boxGiftRoot?.SceneObject.SetActive(false);
        boxPanel?.SetActive(true);
        boxAnim?.SceneObject.SetActive(true);
        SetActive(boxCloseBtn, false);
        SetActive(boxThanksBtn, false);
        SetActive(boxGetMoreBtn, false);
        if (boxAnim != null)
        {
            boxAnim.Transform.LocalScale = Vector3.Zero;
            yield return boxAnim.Transform.TweenLocalScale(0.8f, 0.3f).SetEase(Ease.OutBack).SetTarget(boxAnim.Transform).WaitForCompletion();
            // Bound after the grow tween, so the box cannot be claimed while it is still popping
            // up.
            PanelClicks.Bind(boxAnim.SceneObject, OnBoxClaim);
            boxAnim.AnimationState?.SetAnimation(1, "aniIdle", true);
            fingerHint?.SetFingerClickTarget(boxAnim.Transform, Vector3.Zero, null, null);
        }

        yield return new WaitForSeconds(2f);
        SetPanelBtnActions(boxCloseBtn, boxThanksBtn, boxGetMoreBtn, HideBoxPanelBtns);
    }

    private void OnBoxClaim()
    {
        if (boxOpening)
        {
            return;
        }

        OnSaveGiftClaimed?.Invoke(mToOpenIndex, (int)ClaimFrom.Box);
        PlaySound("Common_021");
        // Only the date is written; the day index stays at 4, which keeps later openings on the
        // box.
        C.SaveClaimedDate();
        // The first gift, index 0, opens without delay; a later one lets the box idle for 1.3 s
        // first.
        StartRoutine(BoxGift(mToOpenIndex != 0 ? 1.3f : 0f));
    }

    /// <summary>
    /// Shared by the tapped box and by box videos, which pass 0.6. The caller must have set
    /// mToOpenIndex already, as the picture and amount are taken from it.
    /// </summary>
    private IEnumerator BoxGift(float wait)
    {
        boxOpening = true;
        SetActive(boxThanksBtn, true);
        SetActive(boxCloseBtn, true);
        // Active but transparent for now; both buttons fade in near the end, after the box has
        // slid away.
        PanelClicks.Fade(boxThanksBtn, 0f);
        PanelClicks.Fade(boxCloseBtn, 0f);
        SetActive(boxGetMoreBtn, true);
        UpdateState(true);
        if (boxGetMoreBtn != null)
        {
            boxGetMoreBtn.Transform.LocalScale = Vector3.One;
            Tween.Kill(boxGetMoreBtn.Transform);
            boxGetBtnAnim = WatchVideoButton.Pulse(boxGetMoreBtn.Transform);
        }

        if (boxGiftRoot != null)
        {
            boxGiftRoot.LocalScale = Vector3.Zero;
        }

        fingerHint?.HideFinger();
        PlaySound("bling1");

        // The bounds check matters when the icon list is empty: BoxOpenIndex is then 0 and the
        // gift has no picture.
        Texture? gift = BoxOpenIndex < boxGiftIcons.Count ? boxGiftIcons[BoxOpenIndex] : null;
        if (giftItem != null)
        {
            giftItem.SceneObject.SetActive(true);
            giftItem.Texture = gift;
            giftItem.SetNativeSize();
            giftItem.Color = Color.White;
            if (gift != null)
            {
                Vector2 bound = isLandscape ? C.ITEM_BOUND : C.ITEM_BOUND_PORTRAIT;
                ((RectTransform)giftItem.Transform).SizeDelta = Extensions.BestFit(gift, bound.X, bound.Y, 1f, false).Size;
            }
        }

        // The coin list is read at the icon's index. A shorter list gives 0, and any amount below
        // 1 hides the label.
        int amount = BoxOpenIndex < coinNums.Count ? coinNums[BoxOpenIndex] : 0;
        if (boxCoinText != null)
        {
            boxCoinText.SceneObject.SetActive(amount >= 1);
            if (amount >= 1)
            {
                SetText(boxCoinText, "+ " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        boxGiftRoot?.SceneObject.SetActive(true);
        var boxRect = boxAnim != null ? boxAnim.Transform as RectTransform : null;
        if (boxRect != null)
        {
            // After an earlier gift the box lies far below at -2000, so its slide is ended and it
            // returns to the centre before opening again.
            Tween.Kill(boxRect);
            boxRect.AnchoredPosition = Vector2.Zero;
        }

        if (wait != 0f)
        {
            boxAnim?.AnimationState?.SetAnimation(1, "aniIdle", false);
            yield return new WaitForSeconds(wait);
        }

        boxAnim?.AnimationState?.SetAnimation(1, "aniOpen", false);
        if (boxGiftRoot != null)
        {
            yield return boxGiftRoot.TweenLocalScale(Vector3.One, 0.83f).SetEase(Ease.OutBack).SetTarget(boxGiftRoot).WaitForCompletion();
        }

        // Lowered while the box is still on screen; from here until the end of the routine
        // boxOpening alone turns away further box taps.
        ShowMask(false);
        mTheGift = giftItem;
        if (giftItem != null)
        {
            Tween.Kill(giftItem.Transform);
            BonusItemScript.Pulse(giftItem.Transform);
        }

        if (boxRect != null)
        {
            yield return boxRect.TweenAnchoredPosition(new Vector2(boxRect.AnchoredPosition.X, -2000f), 0.5f).SetEase(Ease.InBack).SetDelay(0.2f).SetTarget(boxRect).WaitForCompletion();
        }

        PlaySound(C.GetSoundName("AUDIO_CHEERS_BOX"));
        if (boxGetMoreBtn != null)
        {
            boxGetMoreBtn.Transform.LocalScale = Vector3.One;
            boxGetMoreBtn.Color = Color.White;
        }

        if (boxCloseBtn != null)
        {
            boxCloseBtn.TweenFade(1f, 0.5f).SetDelay(0.4f).SetTarget(boxCloseBtn);
        }

        if (boxThanksBtn != null)
        {
            // The close button's fade has the same delay and length, so this one wait covers both.
            yield return boxThanksBtn.TweenFade(1f, 0.5f).SetDelay(0.4f).SetTarget(boxThanksBtn).WaitForCompletion();
        }

        PointAtVideo(boxGetMoreBtn);
        boxOpening = false;
    }

    private void HideGiftPanelBtns() => HideButtons(closeBtn, thanksBtn, getMoreBtn, videoIcon, [btnText, btnText1, btnText2], null, giftRoot);

    private void HideBoxPanelBtns() => HideButtons(boxCloseBtn, boxThanksBtn, boxGetMoreBtn, boxVideoIcon, [boxBtnText, boxBtnText1, boxBtnText2], boxPanelTitle, boxGiftRoot);

    /// <summary>
    /// Ends either panel: fades its buttons, labels and gift light, and starts Closing at the same
    /// time, so the fades play while the closing effects run. Null parts are skipped.
    /// </summary>
    private void HideButtons(Graphic? close, Graphic? thanks, Image? getMore, RawImage? icon, Text?[] labels, Text? title, RectTransform? giftHolder)
    {
        fingerHint?.HideFinger();
        foreach (Graphic? button in new Graphic?[] { close, thanks, getMore })
        {
            if (button != null)
            {
                ModuleListener.Remove(button);
            }
        }

        foreach (Graphic? graphic in new Graphic?[] { close, thanks, getMore, icon, title }.Concat(labels))
        {
            graphic?.TweenFade(0f, 0.5f).SetTarget(graphic);
        }

        if (giftHolder != null && giftHolder.SceneObject.GetComponent<Graphic>() is { } light)
        {
            // The light may still be in DoGotEffect's endless colour loop, which would keep
            // overwriting the alpha of the fade.
            Tween.Kill(light);
            light.TweenFade(0f, 0.5f).SetTarget(light);
        }

        StartRoutine(Closing());
    }

    /// <summary>
    /// Reached from the thanks and close buttons, after the fifth day, and from Opening when
    /// nothing is left to give. With a day panel it takes about 2.7 s, 0.5 for the fade and 2.2 for
    /// the wait.
    /// </summary>
    private IEnumerator Closing()
    {
        PlaySound("bling2");
        PlaySuccessParticle();
        OnHideCharacter?.Invoke();
        if (dayPanel != null)
        {
            yield return dayPanel.TweenFade(0f, 0.5f).SetTarget(dayPanel).WaitForCompletion();
        }

        yield return new WaitForSeconds(2.2f);
        dayPanel?.SceneObject.SetActive(false);
        // The gift is handed over before Destroy because it belongs to the panel being destroyed.
        // No wait follows, so the remaining calls still run in this same step and
        // OnDailyPanelClose comes last.
        DoGiftToLoot?.Invoke(mTheGift);
        Destroy(SceneObject);
        fingerHint?.HideFinger();
        OnDailyPanelClose?.Invoke();
    }

    private void PointAtVideo(Image? button)
    {
        if (button == null)
        {
            return;
        }

        Vector3 offset = isLandscape ? new Vector3(2.4f, -0.2f, 0f) : new Vector3(1.0f, -0.2f, 0f);
        // The readiness check is passed as a function, not as a value, so the hint can ask for it
        // again later.
        fingerHint?.SetFingerClickTarget(button.Transform, offset, null, WatchVideoButton.IsVideoReady);
    }

    /// <summary>
    /// Run after SetItemGot so that the tiles take their state from the newly stored index and
    /// date.
    /// </summary>
    private void RefreshTiles()
    {
        for (int i = 0; i < days.Length; i++)
        {
            days[i]?.SetState(C.GetItemState(i));
        }
    }

    private void ShowMask(bool shown) => panelMask?.SceneObject.SetActive(shown);

    private static void SetActive(Component? part, bool active) => part?.SceneObject.SetActive(active);

    private static void SetText(Text? label, string value)
    {
        if (label == null)
        {
            return;
        }

        label.Value = value;
        // If no font could be loaded the label keeps its own, and the text is shown either way.
        if (C.GetFont() is { } font)
        {
            label.Font = font;
        }
    }
}
