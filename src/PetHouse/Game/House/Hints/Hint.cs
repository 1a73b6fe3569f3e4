using Engine.Animation;
using Engine.Core;
using Engine.Randomness;
using Engine.Timing;

namespace PetHouse.Game.House.Hints;

/// <summary>
/// A tap-here animation on the egg or gift box that is its parent, played now and then after a
/// quiet start. The manager lets one hint play at a time, and only on screen.
/// </summary>
public class Hint : Behaviour
{
    public float repeatInterval = 10f;
    public float finalRepeatInterval = 10f;
    public float repeatIntervalTimer;
    public float waitTime = 5f;
    public float waitTimer;
    public Animator? animator;
    public AnimationClip? animationClip;
    public HintState state;
    public HintType type;

    /// <summary>The interval with its jitter of a whole second from -2 to +1, so hints drift apart.</summary>
    public static float Jittered(float interval) => interval + Rng.Range(-2, 2);

    protected override void Start()
    {
        finalRepeatInterval = Jittered(repeatInterval);
        if (state == HintState.Enable)
        {
            HintManager.ManageHint(this);
        }
    }

    public void Enable()
    {
        state = HintState.Enable;
        HintManager.ManageHint(this);
    }

    public void Disable() => state = HintState.Disable;

    public void Init(HintType hintType, float interval, float wait)
    {
        if (interval != 0f)
        {
            finalRepeatInterval = Jittered(interval);
        }

        if (wait != 0f)
        {
            waitTime = wait;
        }

        type = hintType;

        // The first hint comes as soon as the wait is over.
        repeatIntervalTimer = repeatInterval;
    }

    public void ResetWaitTimer() => waitTimer = 0f;

    public void ResetRepeatTimer()
    {
        repeatIntervalTimer = 0f;
        finalRepeatInterval = Jittered(repeatInterval);
    }

    public void DestroyHint()
    {
        state = HintState.Destroy;
        HintManager.RemoveHint(this);
        Destroy(this);
    }

    protected override void OnDestroy() => HintManager.RemoveHint(this);

    protected override void Update()
    {
        if (state != HintState.Enable || type is not (HintType.HintTapEgg or HintType.HintTapGift))
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (waitTimer < waitTime)
        {
            waitTimer += dt;
            if (waitTimer < waitTime)
            {
                return;
            }
        }

        repeatIntervalTimer += dt;
        if (repeatIntervalTimer < finalRepeatInterval)
        {
            return;
        }

        if (HintManager.CanShowHint(this))
        {
            if (animator is not null && animationClip is not null)
            {
                animator.Play(animationClip.Name);
            }

            if (type == HintType.HintTapEgg)
            {
                HintManager.ResetEggHintTimers();
            }
            else
            {
                HintManager.ResetGiftHintTimers();
            }
        }

        ResetRepeatTimer();
    }
}
