/*
 * Builds the row of sticker buttons, tracks which stickers still wait for a video, and creates,
 * orders and removes the stickers placed on the hat. Start calls BuildStickerList, and its index
 * for a sticker then links sprite, lock, button and video key. A locked sticker goes through
 * StickerUnlock, which leaves adStickerIndex and watchingAd for WatchVideo to finish through
 * UnlockSticker. Placed stickers sit in activeStickers from back to front. The touch held by a
 * button or a placed sticker decides whether the list may scroll and whether the hat may be sent.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.UI;
using PetHouse.Framework;
using PetHouse.Game.House;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Touches;
using PetHouse.Game.Minigames.Frame;
using Quoxabee;

namespace PetHouse.Game.Minigames.HatDesigner;

// The sticker list and the placed stickers.
public sealed partial class PostcardController
{
    public const string StickerKeyPrefix = "StickerLocks";

    /// <summary>Sticker buttons are shown at most this tall.</summary>
    public const float MaxButtonHeight = 192f;

    public List<Sprite> stickerSprites = [];
    /// <summary>
    /// True while the sticker waits for its video. It may be shorter than stickerSprites:
    /// BuildStickerList fills the gap with false, so a sticker without an entry is free.
    /// </summary>
    public List<bool> stickerLocks = [];
    /// <summary>
    /// UnlockSticker looks a button up by sticker index, which relies on each copy of the template
    /// carrying a PostcardSticker.
    /// </summary>
    public List<PostcardSticker> stickerButtons = [];
    public SceneObject? stickerButtonTemplate;

    /// <summary>Where each next button sits from the one before (the list has no layout of its own).</summary>
    public Vector2 stickerStep;
    public SceneObject? stampTemplate;
    public Transform? stickers;
    public SceneObject? stickersHolder;
    /// <summary>
    /// Back to front: the last entry is the frontmost sticker.
    /// </summary>
    public List<PostcardStamp> activeStickers = [];
    public int decorationSortingOrder = 3;
    /// <summary>
    /// The sticker whose video is pending; WatchVideo compares the returned key with this sticker's
    /// key.
    /// </summary>
    public int adStickerIndex;
    public RectTransform? rectScroll;
    public float stickersPos;
    public float stickersTargetPos;
    /// <summary>
    /// SmoothDamp's own state, carried from frame to frame; resetting it makes the slide lose its
    /// speed.
    /// </summary>
    public float stickersVelocity;
    public float stickersSmoothTime = 0.2f;

    /// <summary>
    /// Index 3 gives "StickerLocks3". The video request, the unlock record and the check in
    /// WatchVideo must all use this same key, or a grant finds no sticker.
    /// </summary>
    public static string StickerKey(int index) => StickerKeyPrefix + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>One button per sticker, shown at most 192 tall, with its badge while it waits for a video.</summary>
    public void BuildStickerList()
    {
        stickerButtons = [];
        if (stickerButtonTemplate is null || stickers is null)
        {
            return;
        }

        for (int i = 0; i < stickerSprites.Count; i++)
        {
            SceneObject o = SceneObject.Instantiate(stickerButtonTemplate, stickers);
            o.Name = stickerButtonTemplate.Name + i.ToString(CultureInfo.InvariantCulture);
            o.SetActive(true);
            PostcardSticker? button = o.GetComponent<PostcardSticker>();
            if (button is null)
            {
                continue;
            }

            button.index = i;
            if (o.Transform is RectTransform slot)
            {
                // The offset is added to the template's own position: button 0 stays there and
                // button 3 lies three steps further.
                slot.AnchoredPosition += stickerStep * i;
            }

            if (button.img is { } img)
            {
                img.Sprite = stickerSprites[i];
                img.SetNativeSize();
                // Width shrinks by the same ratio as height, so the picture keeps its shape: 300 x
                // 384 becomes 150 x 192. Smaller pictures keep their native size.
                if (img.Transform is RectTransform rect && rect.SizeDelta.Y > MaxButtonHeight)
                {
                    rect.SizeDelta = new Vector2(rect.SizeDelta.X * MaxButtonHeight / rect.SizeDelta.Y, MaxButtonHeight);
                }
            }

            while (stickerLocks.Count <= i)
            {
                stickerLocks.Add(false);
            }

            // A video already granted overrides the lock set in the list.
            if (PublisherServices.IsGetFreeUnlocked(StickerKey(i)))
            {
                stickerLocks[i] = false;
            }

            button.adLock?.SetActive(stickerLocks[i]);
            stickerButtons.Add(button);
        }
    }

    // The list slides toward its target offset.
    private void StepStickerList(float dt)
    {
        stickersPos = MathX.SmoothDamp(stickersPos, stickersTargetPos, ref stickersVelocity, stickersSmoothTime, dt);
        if (IsAlive(rectScroll))
        {
            // The sign is turned: a position of 100 puts the content at x = -100. The height is
            // left alone.
            rectScroll.AnchoredPosition = new Vector2(-stickersPos, rectScroll.AnchoredPosition.Y);
        }
    }

    public void DisableScroll()
    {
        if (IsAlive(scrollRect))
        {
            scrollRect.StopMovement();
            scrollRect.Enabled = false;
        }
    }

    public void EnableScroll()
    {
        if (IsAlive(scrollRect))
        {
            scrollRect.Enabled = true;
        }
    }

    /// <summary>Each new finger: the list may scroll again unless a placed sticker is held.</summary>
    public void TryActivateScroll()
    {
        // Dead entries are skipped because PostcardStamp.ApplyStamp destroys a sticker without
        // taking it off this list.
        if (!activeStickers.Exists(s => IsAlive(s) && s.touch is not null))
        {
            EnableScroll();
        }
    }

    /// <summary>A locked sticker asks for its video; in the test channel it opens at once.</summary>
    public void StickerUnlock(int index)
    {
        if (index < 0 || index >= stickerLocks.Count || !stickerLocks[index])
        {
            return;
        }

        if (Common.CHANNEL_TEST)
        {
            UnlockSticker(index);
            QVUtils.SetGetFreeUnlocked(StickerKey(index), true);
            return;
        }

        // Only a started video changes the pending state; on any other answer the sticker stays
        // locked and nothing is polled.
        if (RequestVideo(StickerKey(index), VideoType) == VideoRequest.Started)
        {
            adStickerIndex = index;
            watchingAd = true;
        }
    }

    private void UnlockSticker(int index)
    {
        if (index < 0 || index >= stickerLocks.Count)
        {
            return;
        }

        stickerLocks[index] = false;
        if (index < stickerButtons.Count)
        {
            stickerButtons[index].adLock?.SetActive(false);
        }
    }

    /// <summary>A new sticker at a screen point, in front of the others.</summary>
    public PostcardStamp? CreateStamp(int index, float screenX, float screenY, float z)
    {
        PostcardStamp? stamp = NewStamp(index, new Vector2(screenX, screenY), z);
        if (IsAlive(scrollRect))
        {
            scrollRect.StopMovement();
        }

        // A tapped sticker is not held by a finger, so the list stays scrollable, unlike in the
        // dragging overload.
        EnableScroll();
        SoundController.Play(Sounds.ButtonClick);
        return stamp;
    }

    /// <summary>A new sticker under the finger, which then drags it.</summary>
    public PostcardStamp? CreateStamp(int index, QuoxaTouch touch)
    {
        PostcardStamp? stamp = NewStamp(index, new Vector2(touch.screenPos.X, touch.screenPos.Y), -6f);
        // OnTouch takes the finger's offset from the sticker, which is zero here as it was just
        // created under the finger, and sorts it to the front.
        stamp?.OnTouch(touch);
        // Keeps the drag from scrolling the list too. TryActivateScroll turns scrolling on again
        // once no placed sticker is held.
        DisableScroll();
        SoundController.Play(Sounds.ButtonClick);
        return stamp;
    }

    private PostcardStamp? NewStamp(int index, Vector2 screen, float z)
    {
        if (stampTemplate is null || index < 0 || index >= stickerSprites.Count)
        {
            return null;
        }

        Vector3 world = WorldPoint(screen);
        // The given z lasts only until SortStamps below assigns the depth by list position.
        SceneObject o = SceneObject.Instantiate(stampTemplate, new Vector3(world.X, world.Y, z), Quaternion.Identity, stickersHolder?.Transform);
        o.Name = stampTemplate.Name + index.ToString(CultureInfo.InvariantCulture);
        o.SetActive(true);
        PostcardStamp stamp = o.GetComponent<PostcardStamp>() ?? o.AddComponent<PostcardStamp>();
        SpriteRenderer art = o.GetComponent<SpriteRenderer>() ?? o.AddComponent<SpriteRenderer>();
        art.Sprite = stickerSprites[index];
        // Stickers share this sorting order, so their depth settles which one covers another.
        art.SortingOrder = decorationSortingOrder;
        stamp.myCollider = o.AddComponent<PolygonCollider2D>();
        // The collider follows the sprite's outline; PostcardStamp.IsOnHat takes its bounds as the
        // box to test when the sticker is dropped.
        stamp.myCollider.SetFromSprite(stickerSprites[index]);
        activeStickers.Add(stamp);
        SortStamps(stamp);
        return stamp;
    }

    /// <summary>The screen point in the decorating area's world.</summary>
    public Vector3 WorldPoint(Vector2 screen) =>
        IsAlive(gameCam) ? gameCam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f)) : new Vector3(screen, 0f);

    /// <summary>Brings <paramref name="stamp"/> to the front: the n-th of the list lies at depth -0.01 n.</summary>
    public void SortStamps(PostcardStamp stamp)
    {
        // Removing and adding again moves the sticker to the end without a duplicate, and also
        // works for one not yet listed.
        activeStickers.Remove(stamp);
        activeStickers.Add(stamp);
        stamp.Transform.SetAsLastSibling();
        for (int i = 0; i < activeStickers.Count; i++)
        {
            PostcardStamp s = activeStickers[i];
            // With three stickers the depths are -0.01, -0.02 and -0.03, the last being the front.
            float z = -0.01f * (i + 1);
            Vector3 p = s.Transform.Position;
            s.Transform.Position = new Vector3(p.X, p.Y, z);
            // A dragged sticker rebuilds its position from forceZ each frame, so without this it
            // would fall back to its former depth.
            s.forceZ = z;
        }
    }

    /// <summary>A sticker dropped off the hat goes away.</summary>
    public void RemoveStamp(PostcardStamp stamp)
    {
        // Off the list before it is destroyed, so a later SortStamps does not reach for its
        // transform.
        activeStickers.Remove(stamp);
        SoundController.Play(Sounds.DecorateRemoveItem);
        Destroy(stamp.SceneObject);
    }

    /// <summary>False while a finger still holds a sticker button or a placed sticker.</summary>
    public bool CanSend()
    {
        foreach (PostcardSticker button in stickerButtons)
        {
            if (IsAlive(button) && button.touch is not null)
            {
                Log.Info("_sticker " + button.SceneObject.Name + " has touch _canSend = false");
                return false;
            }
        }

        foreach (PostcardStamp stamp in activeStickers)
        {
            if (IsAlive(stamp) && stamp.touch is not null)
            {
                Log.Info("_stamp " + stamp.SceneObject.Name + " has touch _canSend = false");
                return false;
            }
        }

        return true;
    }

    /// <summary>No stickers and a transparent picture.</summary>
    public void Clear()
    {
        postcardRT?.Clear(true, true, Color.Clear);
        activeStickers = [];
        if (stickersHolder is null)
        {
            return;
        }

        // Placed stickers are children of the holder, so emptying it destroys them. Counting down
        // keeps the remaining indices valid even if a child leaves at once.
        for (int i = stickersHolder.Transform.ChildCount - 1; i >= 0; i--)
        {
            Destroy(stickersHolder.Transform.GetChild(i).SceneObject);
        }
    }

    /// <summary>The middle of the screen in whole pixels, where a tapped sticker goes.</summary>
    public static Vector2 ScreenMiddle => new(Screen.Width / 2, Screen.Height / 2);
}
