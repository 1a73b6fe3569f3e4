/*
 * Runs one tile of the daily bonus panel, from its pop-in to the flight of its gift. Awake shrinks
 * the tile and hides its decorations; Show then fills it, stores the callbacks and reveals it
 * according to its ItemState. SetState changes it later, when the panel refreshes its tiles. A tap
 * on the PreGot tile calls the panel first and then runs DoGotEffect, which moves the item picture
 * to mTargetRoot and ends with the panel's finish routine. Show must run before taps or state
 * changes, since it supplies the sprites, target and callbacks they use.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using PavexaMain;

namespace PetHouse.CommonUI.DailyBonus;

/// <summary>
/// One day tile of the daily bonus: the day's name and gift, a glow on today's tile, a check mark
/// on claimed days; the claiming tap flies the gift to the panel's presentation spot.
/// </summary>
public sealed class BonusItemScript : Behaviour
{
    public Image? blockBg;
    public Image? blockBgGlow;
    public RawImage? item;
    public Image? itemBg;
    public RawImage? lightBg;
    public Image? mask;
    public Text? nameOfDay;
    public Image? rightMark;
    public SceneObject? giftFly;
    public SceneObject? giftDay;

    /// <summary>
    /// These two hold the tile's own sprites, read from its images in Show so that Highlight(false)
    /// can put them back; the two h fields hold the highlight pair passed in by the panel.
    /// </summary>
    public Sprite? blockBgSprite;
    public Sprite? itemBgSprite;
    public Sprite? hBlockBgSprite;
    public Sprite? hItemBgSpriteSprite;
    public string? layerName;
    public Action? mOnClickRightGift;
    public Func<IEnumerator>? mOnGiftFinishMove;
    public ItemState mState = ItemState.Normal;
    public RectTransform? mTargetRoot;

    private bool shaking;

    protected override void Awake()
    {
        Transform.LocalScale = Vector3.Zero;
        if (rightMark != null)
        {
            rightMark.Transform.LocalScale = Vector3.Zero;
        }

        lightBg?.SceneObject.SetActive(false);
        mask?.SceneObject.SetActive(false);
        if (item != null)
        {
            item.SceneObject.SetActive(true);
            item.Transform.LocalScale = Vector3.Zero;
        }

        blockBgGlow?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The parameters blockBgSprite and itemBgSprite are the highlight sprites, while the fields of
    /// the same names keep the normal ones. onShowFinished runs last: after the picture has grown
    /// and, on a Got tile, after the check mark has too.
    /// </summary>
    public IEnumerator Show(string? layerName, Font? font, string nameOfDay, Color nameOfDayColor, Texture? itemIcon, ItemState state,
        Sprite? blockBgSprite, Sprite? itemBgSprite, RectTransform? giftRoot, Action? clickCallback, Func<IEnumerator>? onGiftFinishMove, Action? onShowFinished)
    {
        this.layerName = layerName;
        if (this.nameOfDay != null)
        {
            if (font != null)
            {
                this.nameOfDay.Font = font;
            }

            this.nameOfDay.Value = nameOfDay;
            this.nameOfDay.Color = nameOfDayColor;
        }

        if (item != null)
        {
            item.Texture = itemIcon;
            if (itemIcon != null && itemBg != null && itemBg.Transform is RectTransform frame)
            {
                ((RectTransform)item.Transform).SizeDelta = Extensions.BestFit(itemIcon, frame.SizeDelta.X, frame.SizeDelta.Y, 0.95f, false).Size;
            }
        }

        mTargetRoot = giftRoot;
        mState = state;
        mOnClickRightGift = clickCallback;
        mOnGiftFinishMove = onGiftFinishMove;
        PanelClicks.Bind(SceneObject, OnClick);

        // Must come before Highlight(true) below, which replaces the images' sprites; read later,
        // these fields would hold the highlight and the normal look could not be restored.
        this.blockBgSprite = blockBg != null ? blockBg.Sprite : null;
        this.itemBgSprite = itemBg != null ? itemBg.Sprite : null;
        hBlockBgSprite = blockBgSprite;
        hItemBgSpriteSprite = itemBgSprite;

        if (state == ItemState.PreGot)
        {
            blockBgGlow?.SceneObject.SetActive(true);
            Highlight(true);
            giftDay?.SetActive(true);
        }

        // Not awaited: the tile grows for 0.35 s while the picture takes 0.25 s, so the steps
        // after the wait begin while the tile is still settling.
        Transform.TweenLocalScale(Vector3.One, 0.35f).SetEase(Ease.OutBack).SetTarget(Transform);
        if (item != null)
        {
            yield return item.Transform.TweenLocalScale(Vector3.One, 0.25f).SetEase(Ease.OutCubic).SetTarget(item.Transform).WaitForCompletion();
            // The endless pulse waits for the grow tween to finish because both drive the same
            // scale.
            Pulse(item.Transform);
        }

        if (state == ItemState.PreGot && lightBg != null)
        {
            lightBg.SceneObject.SetActive(true);
            lightBg.Transform.TweenLocalRotateZ(360f, 2f, RotateMode.Relative).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetTarget(lightBg.Transform);
        }
        else if (state == ItemState.Got)
        {
            yield return SetGotState();
        }

        onShowFinished?.Invoke();
    }

    /// <summary>
    /// The panel's RefreshTiles calls this on its tiles after each day claim, so a tile that is
    /// already Got passes through again and replays SetGotState. Normal changes only mState and
    /// leaves the look as it is; an undefined value throws.
    /// </summary>
    public void SetState(ItemState state)
    {
        mState = state;
        switch (state)
        {
            case ItemState.Got:
                giftDay?.SetActive(false);
                StartRoutine(SetGotState());
                break;
            case ItemState.PreGot:
                Highlight(true);
                mask?.SceneObject.SetActive(false);
                if (rightMark != null)
                {
                    rightMark.Transform.LocalScale = Vector3.Zero;
                }

                giftDay?.SetActive(true);
                break;
            case ItemState.Normal:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(state), state, null);
        }
    }

    public IEnumerator SetGotState()
    {
        Highlight(false);
        mask?.SceneObject.SetActive(true);
        if (rightMark != null)
        {
            yield return rightMark.Transform.TweenLocalScale(Vector3.One, 0.25f).SetEase(Ease.OutBounce).SetTarget(rightMark.Transform).WaitForCompletion();
        }
    }

    public void OnClick()
    {
        switch (mState)
        {
            case ItemState.Normal:
                // A future day only wobbles; taps during the wobble are ignored.
                if (shaking || item == null)
                {
                    return;
                }

                shaking = true;
                Shake.Scale(item.Transform, 0.3f, 0.3f, 50, 0f).SetEase(Ease.InOutBack).OnComplete(() => shaking = false);
                break;
            case ItemState.PreGot:
                // The panel's callback saves the claim and refreshes the tiles, so mState is
                // already Got when it returns and a second tap lands in the default branch instead
                // of claiming again.
                mOnClickRightGift?.Invoke();
                if (lightBg != null)
                {
                    Tween.Kill(lightBg.Transform);
                    lightBg.SceneObject.SetActive(false);
                }

                StartRoutine(DoGotEffect());
                giftDay?.SetActive(false);
                break;
            default:
                giftDay?.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// Run by the claiming tap and also by the panel's DayReclaim, which starts it on the next tile
    /// after a video. Without an item or a target it ends at once, and mOnGiftFinishMove is then
    /// not run.
    /// </summary>
    public IEnumerator DoGotEffect()
    {
        if (item == null || mTargetRoot == null)
        {
            yield break;
        }

        Graphic? light = mTargetRoot.SceneObject.GetComponent<Graphic>();
        PanelClicks.Fade(light, 0f);

        // Keeping the world placement makes the flight start where the tile shows the picture; the
        // move below then works in the new parent's coordinates.
        item.Transform.SetParent(mTargetRoot, keepWorld: true);

        // A sorting of its own only on the caller's layer: without one the gift simply draws with its new parent, above the tiles.
        if (!string.IsNullOrEmpty(layerName))
        {
            Canvas canvas = item.SceneObject.GetComponent<Canvas>() ?? item.SceneObject.AddComponent<Canvas>();
            canvas.OverrideSorting = true;
            canvas.SortingLayerName = layerName;
            canvas.SortingOrder = 5;
        }

        giftFly?.SetActive(true);

        var rect = (RectTransform)item.Transform;
        if (item.Texture is Texture2D texture)
        {
            rect.TweenSizeDelta(Extensions.BestFit(texture, C.ITEM_BOUND.X, C.ITEM_BOUND.Y, 1f, false).Size, 0.7f).SetEase(Ease.Linear).SetTarget(rect);
        }

        // The size tween above also lasts 0.7 s, so waiting for the move covers both.
        yield return rect.TweenAnchoredPosition(new Vector2(0f, 35f), 0.7f).SetEase(Ease.OutExpo).SetTarget(rect).WaitForCompletion();

        rect.LocalScale = Vector3.One;
        Pulse(rect);
        giftFly?.SetActive(false);
        if (light != null)
        {
            yield return light.TweenColor(Color.White, 0.3f).SetTarget(light).WaitForCompletion();
            // Loops between white and a half-transparent grey with no end of its own; the panel's
            // HideButtons kills it by its target before fading the graphic out.
            light.TweenColor(new Color(0.7f, 0.7f, 0.7f, 0.7f), 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(light);
        }

        if (mOnGiftFinishMove != null)
        {
            yield return mOnGiftFinishMove();
        }
    }

    /// <summary>
    /// Swings the scale between its current value and 0.93, one second each way, without end. The
    /// transform is set as the tween's target so that Tween.Kill on it stops the loop.
    /// </summary>
    internal static void Pulse(Transform target) =>
        target.TweenLocalScale(0.93f, 1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(target);

    /// <summary>
    /// A sprite that was not supplied leaves the current one in place instead of blanking the
    /// image.
    /// </summary>
    private void Highlight(bool on)
    {
        if (blockBg != null)
        {
            blockBg.Sprite = on ? hBlockBgSprite ?? blockBg.Sprite : blockBgSprite ?? blockBg.Sprite;
        }

        if (itemBg != null)
        {
            itemBg.Sprite = on ? hItemBgSpriteSprite ?? itemBg.Sprite : itemBgSprite ?? itemBg.Sprite;
        }
    }
}
