/*
 * Plays a repeating animation cycle on track 0 and reacts to taps. Start begins the first
 * animation and subscribes to its completion, and each completion on that track picks the next
 * one, so the cycle keeps itself going. A tap interrupts it with the click animation, whose own
 * completion leads back into the cycle.
 */
using Engine.Core;
using Engine.UI;

namespace PetHouse.Game.House.Panels;

/// <summary>The animated video box: three idles, one special, and a tap opens the coins window.</summary>
public class VideoBox : Behaviour, IPointerClickHandler
{
    public int idle_play_count = 3;
    /// <summary>The box's skeleton, drawn in the canvas.</summary>
    public SkeletonGraphic? skeleton;
    public bool isClicked;
    public int idle_play;
    public int special_play;

    public void OnPointerClick(PointerEventData eventData)
    {
        PlayAniClicked();
        World.instance?.OpenWatchAdGetCoinsPopUp();
    }

    protected override void Start()
    {
        PlayAniIdleAndSpecial();
        if (skeleton?.AnimationState is { } state)
        {
            state.Complete += entry =>
            {
                if (entry.TrackIndex == 0)
                {
                    PlayAniIdleAndSpecial();
                }
            };
        }
    }

    public void PlayAniIdleAndSpecial()
    {
        isClicked = false;
        // With a count of 3, the calls play idle three times, then the special once, which resets
        // the counter.
        if (idle_play < idle_play_count)
        {
            idle_play++;
            skeleton?.AnimationState?.SetAnimation(0, "aniIdle", false);
        }
        else
        {
            idle_play = 0;
            special_play++;
            skeleton?.AnimationState?.SetAnimation(0, "aniSpecial", false);
        }
    }

    public virtual void PlayAniClicked()
    {
        if (isClicked)
        {
            return;
        }

        // Further taps do not restart the animation until the next cycle step clears this.
        isClicked = true;
        skeleton?.AnimationState?.ClearTrack(0);
        skeleton?.AnimationState?.SetAnimation(0, "aniClick", false);
    }
}
