/*
 * Plays the character's one-shot animations on track 0 and returns to the looping idle after each.
 * One-shots start from a click, from playSpecialAnimation, or from OnAnimationComplete once the
 * idle has run long enough. IsIdle is the common gate that keeps them from cutting each other off,
 * unless force is set. Automatic play needs three things: names, the handler hooked by
 * initAutoAnimation, and the flag set by setAutoAnimationEnable.
 */
using Engine.Skeletal;
using Engine.Tweening;
using PetHouse.Framework;
using PetHouse.Game.Dressup.Config;
using PetHouse.Game.Infrastructure;

namespace PetHouse.Game.Dressup;

public sealed partial class Model
{
    /// <summary>
    /// Returns null when there is no skeleton or animation state yet; PlayOnceThenIdle relies on
    /// that to queue nothing.
    /// </summary>
    public TrackEntry? playAnimation(string name, bool loop, int track) =>
        m_skeletonAnimation?.AnimationState?.SetAnimation(track, name, loop);

    public void playSpecialAnimation(string name, bool force)
    {
        if (force || IsIdle())
        {
            PlayOnceThenIdle(name);
        }
    }

    public void playClickAnimation()
    {
        // A refused click, such as one in side view or during another one-shot, leaves the index
        // alone and triggers neither sound nor callback.
        if (!m_clickAniEnable || m_clickAniNames.Count == 0 || m_eModelDirection == eModelDirection.tSide || !IsIdle())
        {
            return;
        }

        // Clicks step through the names in order and wrap: with three names, index 1 goes to 2 and
        // then to 0. The range check also covers a list that has since been replaced by a shorter
        // one.
        m_aniIdx++;
        if (m_aniIdx < 0 || m_aniIdx >= m_clickAniNames.Count)
        {
            m_aniIdx = 0;
        }

        PlayOnceThenIdle(m_clickAniNames[m_aniIdx]);
        if (m_clickSoundEnable)
        {
            GameUtils.playVoice(m_clickSound, 0f, 0f);
        }

        m_clickModelCallback?.Invoke();
    }

    public void setAutoAnimationEnable(bool enable, float delay, float interval)
    {
        // The interval is taken only when the flag is to change; a call with the current state
        // leaves it as it was.
        if (m_autoAniEnable == enable)
        {
            return;
        }

        // The cast drops fractions, so 13.9 becomes 13.
        m_minInterval = (long)interval;
        string id = m_modelName + "_setAutoAnimationEnable";
        // A pending delayed switch under this id is cancelled first, so the newest request decides
        // the flag.
        Tween.Kill(id);
        if (delay < 0.01f)
        {
            m_autoAniEnable = enable;
            return;
        }

        Tween.NewSequence().AppendInterval(delay).AppendCallback(() => m_autoAniEnable = enable).SetId(id);
    }

    public void setClickAnimationEnable(bool enable, float delay)
    {
        if (m_clickAniEnable == enable)
        {
            return;
        }

        string id = m_modelName + "_setClickAnimationEnable";
        Tween.Kill(id);
        // Unlike the automatic switch, this has no direct path: even a zero delay goes through the
        // sequence.
        Tween.NewSequence().AppendInterval(delay).AppendCallback(() => m_clickAniEnable = enable).SetId(id);
    }

    public void setAutoAnimationFromConfig()
    {
        m_autoAniNames = SplitNames(ModelConfig.Tem(m_modelName)?.normalAnimationNames);
        initAutoAnimation();
    }

    public void setClickAnimationFromConfig() => m_clickAniNames = SplitNames(ModelConfig.Tem(m_modelName)?.clickAnimationNames);

    public void setAutoAnimationNames(List<string> names)
    {
        // The caller's list is kept, not copied, so later changes to it show up here.
        m_autoAniNames = names;
        initAutoAnimation();
    }

    public void setClickAnimationNames(List<string> names) => m_clickAniNames = names;

    public void initAutoAnimation()
    {
        // The flag keeps the handler from being hooked twice, which would run it twice per
        // completion. Without an animation state it stays false, so a later call can still hook
        // it.
        if (m_initAuto || m_skeletonAnimation?.AnimationState is not { } state)
        {
            return;
        }

        m_initAuto = true;
        state.Complete += OnAnimationComplete;
    }

    public void initClickAnimation() => GameUtils.AddClickEvent(SceneObject, (_, _) => playClickAnimation());

    public void setAutoSound(string key) => m_autoSound = key;

    public void setClickSound(string key) => m_clickSound = key;

    public void setAutoSoundEnable(bool enable) => m_autoSoundEnable = enable;

    public void setClickSoundEnable(bool enable) => m_clickSoundEnable = enable;

    public void setClickModelCallback(ED_Void? callback) => m_clickModelCallback = callback;

    protected override void OnDestroy()
    {
        if (m_initAuto && m_skeletonAnimation?.AnimationState is { } state)
        {
            state.Complete -= OnAnimationComplete;
        }
    }

    private void OnAnimationComplete(TrackEntry entry)
    {
        // Only track 0 carries the idle and the one-shots; completions on other tracks must not
        // affect the timing.
        if (entry.TrackIndex != 0)
        {
            return;
        }

        if (!IsIdle())
        {
            // The wait is measured from the end of the last one-shot, not from its start.
            m_lastSpecialTime = Now;
            return;
        }

        // Checked each time the idle completes, so a one-shot starts at the end of an idle loop.
        // With an interval of 13 and a last one-shot at 100, a completion at 112 is refused and
        // one at 113 plays.
        if (!m_autoAniEnable || m_autoAniNames.Count == 0 || Now - m_lastSpecialTime < m_minInterval)
        {
            return;
        }

        PlayOnceThenIdle(m_autoAniNames[QVUtils.RandomInt(m_autoAniNames.Count)]);
        if (m_autoSoundEnable)
        {
            GameUtils.playVoice(m_autoSound, 0f, 0f);
        }
    }

    private bool IsIdle() => m_skeletonAnimation?.AnimationState?.GetCurrent(0)?.Animation.Name == m_idleAniName;

    private void PlayOnceThenIdle(string name)
    {
        if (playAnimation(name, false, 0) is { } entry)
        {
            // The idle is queued with the one-shot's full duration as its delay, so it follows one
            // complete play. A non-null entry proves the skeleton and state exist, which is why
            // the "!" marks hold.
            m_skeletonAnimation!.AnimationState!.AddAnimation(0, m_idleAniName, true, entry.Animation.Duration);
        }
    }

    private static List<string> SplitNames(string? names) => (names ?? string.Empty).Split('#').ToList();
}
