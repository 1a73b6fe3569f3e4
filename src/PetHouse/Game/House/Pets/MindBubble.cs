/*
 * Shows an icon in a bubble whose size follows displayState. Show and ShowEmoji choose the sprite
 * and type, restart the timer and wake the updates; Update then eases the scale toward its target
 * and, for some types, calls Hide when the time is up. Hide only changes the state, so the bubble
 * shrinks over the following frames, and Update pauses itself once nothing moves. Touches are
 * passed on to the baby animal.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Timing;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.House.Pets;

/// <summary>The thought bubble above a pet or a newborn: an icon that swells in and out and may hide itself.</summary>
public class MindBubble : Behaviour, ITouchReceiver
{
    public const float CONST_MAX_SIZE = 90f;

    /// <summary>
    /// Indexed by the numeric value of MindBubbleState, so the order of the sprites must match that
    /// enum.
    /// </summary>
    public Sprite?[] icons = [];
    public Sprite?[] communicateIcons = [];
    public SpriteRenderer? iconPlaceholder;
    public SceneObject? goPostcard;
    public float displayTime = 3f;
    public float customTime;
    public float displayTimer;
    public float smoothTime = 0.2f;
    public float maxScale = 2f;
    public float pulsateScale = 0.25f;
    public float pulsateFrequency = 4f;
    public float scale;
    /// <summary>
    /// SmoothDamp's running speed, kept between frames so that a change of target bends the motion
    /// instead of restarting it.
    /// </summary>
    public float velocity;
    public MindBubbleType bubleType;
    public MindBubbleDisplayState displayState;
    public AnimalBehaviour? animal;
    public AnimalBabyBehaviour? animalBaby;
    public BoxCollider2D? myCollider;

    /// <summary>
    /// Keeps Start from hiding a bubble that was already shown between Awake and Start.
    /// </summary>
    private bool shownBeforeStart;

    protected override void Awake()
    {
        scale = 0f;
        Transform.LocalScale = Vector3.Zero;
    }

    protected override void Start()
    {
        if (!shownBeforeStart)
        {
            Hide();
        }
    }

    /// <summary>−1 keeps the icon until hidden; 0 uses <see cref="displayTime"/>.</summary>
    public void Show(MindBubbleState state, float customTime)
    {
        this.customTime = customTime == -1f ? float.MaxValue : customTime == 0f ? displayTime : customTime;
        displayTimer = 0f;
        int index = (int)state;
        if (IsAlive(iconPlaceholder))
        {
            // A state without a matching entry gives an empty icon instead of an index error.
            iconPlaceholder.Sprite = index >= 0 && index < icons.Length ? icons[index] : null;
            iconPlaceholder.Enabled = true;
        }

        if (animal is not null && IsAlive(goPostcard))
        {
            goPostcard.SetActive(false);
        }

        SetBubbleType(state);
        displayState = MindBubbleDisplayState.Show;
        shownBeforeStart = true;
        // Update may have paused itself after the last hide; without this the bubble would stay at
        // scale zero.
        PauseUpdates(false);
    }

    /// <summary>
    /// Here state indexes communicateIcons, not icons. A time of 0 means displayTime, and the type
    /// becomes Communicate, so the bubble hides by timer.
    /// </summary>
    public void ShowEmoji(int state, float customTime)
    {
        displayTimer = 0f;
        this.customTime = customTime == 0f ? displayTime : customTime;
        SetImage(state >= 0 && state < communicateIcons.Length ? communicateIcons[state] : null);
        bubleType = MindBubbleType.Communicate;
        displayState = MindBubbleDisplayState.Show;
        shownBeforeStart = true;
        PauseUpdates(false);
    }

    /// <summary>Shows the sprite fitted into a 90 × 90 box.</summary>
    public void SetImage(Sprite? sprite)
    {
        if (iconPlaceholder is null || iconPlaceholder == null)
        {
            return;
        }

        iconPlaceholder.Sprite = sprite;
        iconPlaceholder.Transform.LocalScale = Vector3.One;
        // An empty sprite keeps scale 1, which avoids dividing by zero.
        if (sprite is not null && sprite.Rect.Width > 0 && sprite.Rect.Height > 0)
        {
            // The smaller ratio wins so that both sides fit: a 180 × 90 sprite gives min(1, 0.5) =
            // 0.5 and shows as 90 × 45. Smaller sprites are enlarged the same way.
            float fit = MathF.Min(CONST_MAX_SIZE / sprite.Rect.Height, CONST_MAX_SIZE / sprite.Rect.Width);
            iconPlaceholder.Transform.LocalScale = Vector3.One * fit;
        }
    }

    /// <summary>
    /// Poop and Sleepy have no case here, so the type set earlier stays.
    /// </summary>
    public void SetBubbleType(MindBubbleState state)
    {
        switch (state)
        {
            case MindBubbleState.BabyEat:
                bubleType = MindBubbleType.Feed;
                break;
            case MindBubbleState.AdultEat:
                bubleType = MindBubbleType.AdultFeed;
                break;
            case MindBubbleState.Growup:
                bubleType = MindBubbleType.GrowUp;
                break;
            case MindBubbleState.Love:
            case MindBubbleState.Heart:
            case MindBubbleState.Happy:
                bubleType = MindBubbleType.Communicate;
                break;
        }
    }

    public void Hide()
    {
        displayState = MindBubbleDisplayState.Hide;
        displayTimer = 0f;
    }

    public bool IsShowing() => displayState == MindBubbleDisplayState.Show;

    public bool CanGrowUp() => bubleType == MindBubbleType.GrowUp;

    public void OnTouch(QuoxaTouch touch)
    {
        // Taps on adults reach the pet itself.
        if (IsAlive(animalBaby))
        {
            animalBaby.OnTouch();
        }
    }

    protected override void Update()
    {
        bool shown = IsShowing();
        // Only the grow-up bubble pulsates: with the default values its target swings between 1.75
        // and 2.25, while the others settle at 2.
        float target = bubleType == MindBubbleType.GrowUp ? MathF.Sin(Time.Elapsed * pulsateFrequency) * pulsateScale : 0f;
        target = shown ? target + maxScale : 0f;
        if (IsAlive(myCollider))
        {
            // The collider goes off as soon as the bubble is hidden, while the picture is still
            // shrinking.
            myCollider.Enabled = shown;
        }

        scale = MathX.SmoothDamp(scale, target, ref velocity, smoothTime, Time.DeltaTime);
        Transform.LocalScale = new Vector3(scale, scale, scale);

        // Hidden and shrunk to nothing: every frame until the next show would set the same again.
        if (!shown && scale == 0f && velocity == 0f)
        {
            PauseUpdates(true);
        }

        // Feed and GrowUp bubbles ignore the timer and stay until Hide is called.
        if (shown && bubleType is MindBubbleType.AdultFeed or MindBubbleType.Communicate)
        {
            displayTimer += Time.DeltaTime;
            if (displayTimer >= customTime)
            {
                Hide();
            }
        }
    }
}
