/*
 * Runs a badge as a small state machine driven by Update. Show fills in the picture and starts
 * from zero size; Update then grows the badge, hands it over to the pulse and hides it when its up
 * time ends. In the Disabled state it shrinks and counts the quiet time, after which it frees
 * itself and asks the shop and the games list for something new. Those two call Show or Hide in
 * return, so the state can change in the middle of Update.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;
using PetHouse.Game.Infrastructure.Motion;
using SavedData = Quoxabee.SavedData;
using SaveKeys = Quoxabee.SaveKeys;

namespace PetHouse.Game.House.Shop;

/// <summary>The badge next to the shop button or the mini-game button: up at most 10 s, then away 60 s.</summary>
public class NewItemNotification : Behaviour
{
    public const float CONST_MAX_SIZE = 100f;

    public Image? placeholder;
    public IHousePulse? lerpScale;
    public float smoothTime = 0.2f;
    public float endScale = 1f;
    public float scale;
    public float velocity;
    public NotificationType notificationType;
    public NotificationState state;
    public Sprite? sprite;
    public float enabledTime = 10f;
    public float enabledTimer;
    public float disabledTime = 60f;
    public float disabledTimer;

    /// <summary>
    /// The enum's zero value is Disabled, so without this a new badge would begin with a quiet
    /// time.
    /// </summary>
    protected override void Awake() => state = NotificationState.CanBeEnabled;

    public void Show(NotificationType type, Sprite? picture)
    {
        notificationType = type;
        sprite = picture;
        SetPicture();
        scale = 0f;
        Transform.LocalScale = Vector3.Zero;
        enabledTimer = 0f;
        state = NotificationState.Enabled;
    }

    private void SetPicture()
    {
        if (placeholder is null)
        {
            return;
        }

        placeholder.Sprite = sprite;
        if (sprite is null || placeholder.RectTransform is not { } rect)
        {
            return;
        }

        float w = sprite.Rect.Width;
        float h = sprite.Rect.Height;
        if (w <= 0f || h <= 0f)
        {
            return;
        }

        // The smaller factor fits both sides into 100 and keeps the proportions: 200 by 50 gives
        // min(2, 0.5) = 0.5, so 100 by 25. Smaller pictures are enlarged.
        float f = Math.Min(CONST_MAX_SIZE / h, CONST_MAX_SIZE / w);
        rect.SizeDelta = new Vector2(MathF.Truncate(f * w), MathF.Truncate(f * h));
    }

    public virtual void Hide()
    {
        // Only the field is cleared; the placeholder keeps its picture, so the badge stays visible
        // while it shrinks.
        sprite = null;
        lerpScale?.EndLerp();
        state = NotificationState.Disabled;
    }

    /// <summary>Marks the picture shown as seen for good, then hides.</summary>
    public virtual void HidePermanent()
    {
        if (placeholder?.Sprite is { } shown)
        {
            SavedData.SetInt(SaveKeys.Notified(shown.Name), 1);
        }

        Hide();
        disabledTimer = 0f;
    }

    public void ResetScale()
    {
        scale = 0f;
        velocity = 0f;
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        switch (state)
        {
            case NotificationState.Enabled:
                enabledTimer += dt;
                if (enabledTimer >= enabledTime)
                {
                    disabledTimer = 0f;
                    Hide();
                    break;
                }

                bool pulsing = lerpScale?.IsRunning ?? false;
                // While the pulse runs, this branch leaves the scale alone so that the two do not
                // both write it.
                if (!pulsing)
                {
                    scale = MathX.SmoothDamp(scale, endScale, ref velocity, smoothTime, dt);
                    Transform.LocalScale = new Vector3(scale, scale, scale);
                    // Damping only creeps towards its target, so the pulse starts within 0.01 of
                    // it.
                    if (scale >= endScale - 0.01f)
                    {
                        lerpScale?.StartLerp();
                    }
                }

                break;
            case NotificationState.Disabled:
                scale = MathX.SmoothDamp(scale, 0f, ref velocity, smoothTime, dt);
                Transform.LocalScale = new Vector3(scale, scale, scale);
                disabledTimer += dt;
                if (disabledTimer >= disabledTime)
                {
                    // Must be set before the calls below, since CanPurchaseNewEgg and
                    // TryShowNotification are meant for a free badge.
                    state = NotificationState.CanBeEnabled;
                    World? world = World.instance;
                    if (notificationType == NotificationType.NewShopItem)
                    {
                        world?.shopController?.CanPurchaseNewEgg();
                    }

                    // Looks at the games badge, which may be this one or the other.
                    if (world?.gamesManager?.gamesNotification is { state: NotificationState.CanBeEnabled })
                    {
                        world.gamesManager.TryShowNotification();
                    }

                    // If a check above hid this badge again, the next quiet time counts from zero.
                    disabledTimer = 0f;
                }

                break;
        }
    }
}
