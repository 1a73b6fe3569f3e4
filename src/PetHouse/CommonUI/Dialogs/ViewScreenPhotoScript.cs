using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Storage;
using Engine.UI;
using PetHouse.CommonUI.DailyBonus;
using PetHouse.Framework;

namespace PetHouse.CommonUI.Dialogs;

/// <summary>
/// The screenshot viewer: the picture with show, save and share entries. On a new share day a gift
/// bubble sits on the share entry; the gift comes on the return from the share sheet, once a day,
/// and only after the share entry was tapped that day.
/// </summary>
public sealed class ViewScreenPhotoScript : BasePanel
{
    public const string SHARE_DATE_KEY = "share_date_key";
    public const string SHARE_DONE_KEY = "share_done_key";

    public RawImage? photo;
    public IconTextButton? showBtn;
    public IconTextButton? saveBtn;
    public IconTextButton? shareBtn;
    public Image? bubble;
    public Action<Texture?>? mOnShowClicked;
    public Action<Texture?>? mOnSaveClicked;
    public Action<Texture?>? mOnShareClicked;
    public Action? mOnShareFinished;
    public Texture? mShowingPhoto;

    /// <summary>The room the plate leaves the photo beside its entries, in the container's units.</summary>
    public Vector2 photoSlot = new(680f, 544f);

    private QVApplication? subscribedTo;

    public void Show(Texture? showingPhoto, Texture? bubleGift, Action<Texture?>? onShowClicked, Action<Texture?>? onSaveClicked,
        Action<Texture?>? onShareClicked, Action? onShareFinished, Transform? tran)
    {
        mOnShowClicked = onShowClicked;
        mOnSaveClicked = onSaveClicked;
        mOnShareClicked = onShareClicked;
        mOnShareFinished = onShareFinished;
        mOrigin = tran;
        mShowingPhoto = showingPhoto;
        if (photo != null)
        {
            photo.Texture = showingPhoto;
            if (showingPhoto != null && showingPhoto.Width > 0 && showingPhoto.Height > 0)
            {
                (openScale, Vector2 size) = Fit(new Vector2(showingPhoto.Width, showingPhoto.Height), container?.SizeDelta ?? Vector2.Zero, mRectNode?.Rect.Size ?? Vector2.Zero, photoSlot);
                if (container != null)
                {
                    container.LocalScale = openScale;
                }

                ((RectTransform)photo.Transform).SizeDelta = size;
            }
        }

        bool newShareDay = Preferences.GetString(SHARE_DATE_KEY, string.Empty) != C.GetDateString();
        if (bubble != null)
        {
            bubble.SceneObject.SetActive(newShareDay);
            if (newShareDay && bubble.Transform.ChildCount > 0 && bubble.Transform.GetChild(0).SceneObject.GetComponent<RawImage>() is { } gift)
            {
                gift.Texture = bubleGift;
                gift.SetNativeSize();
            }
        }

        if (newShareDay)
        {
            Preferences.SetInt(SHARE_DONE_KEY, 0);
            Preferences.Save();
        }

        StartRoutine(Open(tran));
    }

    /// <summary>
    /// The container's scale and the photo's size for a picture of <paramref name="picture"/> pixels: the
    /// container grows by the picture's smaller side over 800 and the photo is 0.68 of the picture, but the
    /// plate (<paramref name="plate"/>) shrinks to stay on a screen of <paramref name="screen"/>, and the photo to
    /// stay in its <paramref name="slot"/> on the plate, its shape kept.
    /// </summary>
    public static (Vector3 Scale, Vector2 Photo) Fit(Vector2 picture, Vector2 plate, Vector2 screen, Vector2 slot)
    {
        float grown = Math.Min(picture.X, picture.Y) / 800f;
        float scale = grown;
        if (plate.X > 0f && plate.Y > 0f && screen.X > 0f && screen.Y > 0f)
        {
            scale = Math.Min(scale, Math.Min(screen.X / plate.X, screen.Y / plate.Y));
        }

        Vector2 photo = picture * 0.68f / grown;
        if (slot.X > 0f && slot.Y > 0f)
        {
            photo *= Math.Min(1f, Math.Min(slot.X / photo.X, slot.Y / photo.Y));
        }

        return (new Vector3(scale), photo);
    }

    public void OnWillEnterForeground()
    {
        // The gift is for a share made today from this viewer, not for any trip out of the app.
        if (Preferences.GetInt(SHARE_DONE_KEY, 0) == 1 || mOnShareFinished == null || Preferences.GetString(SHARE_DATE_KEY, string.Empty) != C.GetDateString())
        {
            return;
        }

        Preferences.SetInt(SHARE_DONE_KEY, 1);
        Preferences.Save();
        mOnShareFinished();
    }

    public void OnEnterBackground()
    {
    }

    protected override IEnumerator CreationRoutine()
    {
        Unsubscribe();
        if (QVApplication.AppInstance is { } app && app != null)
        {
            app.onApplicationDidEnterBackground += OnEnterBackground;
            app.onApplicationWillEnterForeground += OnWillEnterForeground;
            subscribedTo = app;
        }

        showBtn?.Set(null, "SHOW_NAME", () => mOnShowClicked?.Invoke(mShowingPhoto), 0);
        saveBtn?.Set(null, "SAVE_PHOTO", () => mOnSaveClicked?.Invoke(mShowingPhoto), 0);
        shareBtn?.Set(null, "SHARE_PHOTO", () =>
        {
            Preferences.SetString(SHARE_DATE_KEY, C.GetDateString());
            Preferences.Save();
            mOnShareClicked?.Invoke(mShowingPhoto);
        }, 0);
        yield return base.CreationRoutine();
    }

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (subscribedTo != null)
        {
            subscribedTo.onApplicationDidEnterBackground -= OnEnterBackground;
            subscribedTo.onApplicationWillEnterForeground -= OnWillEnterForeground;
            subscribedTo = null;
        }
    }
}
