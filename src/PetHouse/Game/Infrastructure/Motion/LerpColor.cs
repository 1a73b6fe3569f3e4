/*
 * Drives a colour flash through lerpState: an optional Delay, then Lerp, then back to Neutral. In
 * Lerp, the inherited StepPulse turns frame time into a factor between startColor and endColor,
 * and ApplyColor writes the blend to whichever of image and sprite is alive. When the count is
 * reached, EndLerp puts startColor back and clears the timer and counter.
 */
using Engine.Rendering;
using Engine.Timing;
using Engine.UI;

namespace PetHouse.Game.Infrastructure.Motion;

/// <summary>Flashes a UI image and/or a sprite between two colours a set number of times.</summary>
public class LerpColor : PulseBehaviour, IHousePulse
{
    public Color startColor = Color.White;
    public Color endColor = Color.Red;
    public Image? image;
    public SpriteRenderer? sprite;
    public float lerpSpeed = 5f;
    public LerpState lerpState = LerpState.Neutral;
    public Color lerpedColor = Color.White;

    public bool IsRunning => lerpState != LerpState.Neutral;

    protected override void Awake()
    {
        if (lerpState == LerpState.Lerp)
        {
            lerpTimer = defaultTimer;
        }
    }

    public void StartLerp()
    {
        lerpState = LerpState.Lerp;
        lerpTimer = defaultTimer;
    }

    public void StartLerp(float delay)
    {
        lerpState = LerpState.Delay;
        delayTime = delay;
        delayTimer = 0f;
        lerpTimer = defaultTimer;
    }

    /// <summary>
    /// Leaves lerpTimer and lerpCounter alone, so a call during a flash carries on from the current
    /// point and count.
    /// </summary>
    public void StartCustomLerp(LerpState lerpState, float lerpSpeed, int lerpCount)
    {
        this.lerpState = lerpState;
        this.lerpSpeed = lerpSpeed;
        this.lerpCount = lerpCount;
    }

    // A flash has no scale increase; a delay waits before it as StartLerp(delay) does.
    void IHousePulse.StartCustomLerp(float speed, int count, float increase, float delay)
    {
        // StartLerp(delay) has to come first, as it sets the wait and resets the timers; the call
        // below then adds speed and count.
        if (delay > 0f)
        {
            StartLerp(delay);
        }

        StartCustomLerp(delay > 0f ? LerpState.Delay : LerpState.Lerp, speed, count);
    }

    public void EndLerp()
    {
        ApplyColor(startColor);
        lerpState = LerpState.Neutral;
        lerpTimer = defaultTimer;
        lerpCounter = 0;
    }

    public void ApplyColor(Color color)
    {
        if (IsAlive(image))
        {
            image.Color = color;
        }

        if (IsAlive(sprite))
        {
            sprite.Color = color;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        switch (lerpState)
        {
            case LerpState.Lerp:
                // With speed 5 and duration 1 the timer runs from -0.01 to past 2, so one flash
                // takes about 0.4 seconds. A lerpCount of 0 never yields null.
                float? t = StepPulse(dt, lerpSpeed, out _);
                if (t is not { } f)
                {
                    EndLerp();
                    return;
                }

                lerpedColor = Color.Lerp(startColor, endColor, f);
                ApplyColor(lerpedColor);
                break;
            case LerpState.Delay:
                delayTimer += dt;
                if (delayTimer >= delayTime)
                {
                    lerpState = LerpState.Lerp;
                }

                break;
        }
    }
}
