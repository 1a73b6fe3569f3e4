/*
 * Takes the player out of the dress-up scene by one of two ways that meet in FadeOutAndGoHome.
 * OnHome waits for the dialog's yes, while OnNext saves, plays the show and then leaves. Both
 * switch off the event system first, so no further tap arrives during the wait. The fade ends by
 * raising leaving, and Update loads the house scene.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using PetHouse.Framework;
using PetHouse.Game.House;
using PetHouse.Game.Infrastructure;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Services;
using SavedData = Quoxabee.SavedData;
using SaveKeys = Quoxabee.SaveKeys;

namespace PetHouse.Game.Dressup.Scene;

public sealed partial class P001Scene
{
    /// <summary>
    /// The fade comes on top of these waits: Next takes about 3 + 1 = 4 seconds until the house
    /// loads, and a confirmed Home about 1.1 + 1 = 2.1.
    /// </summary>
    public const float ShowSeconds = 3f;
    public const float LeaveDelaySeconds = 1.1f;

    /// <summary>Home: asks first; yes leaves without saving anything.</summary>
    public void OnHome()
    {
        DQCommon.PlaySoundEffect("Common:button");
        GameUtils.playBounceAction(home, 1f, false);
        if (Leave.showDialog() is { } dialog)
        {
            dialog.OnClickYes = () =>
            {
                SceneObject.Find("EventSystem")?.SetActive(false);
                EndPlayClock(1);
                GameUtils.DelayToInvokeDo(() => FadeOutAndGoHome(returned: false), LeaveDelaySeconds);
            };
        }
    }

    /// <summary>Next: saves both outfits and the form shown, plays the short show, then returns to the house.</summary>
    public void OnNext()
    {
        DQCommon.PlaySoundEffect("Common:button");
        SceneObject.Find("EventSystem")?.SetActive(false);
        next?.SetActive(false);
        // The two dolls write to one shared key, so only the form on screen may store its state.
        if (curState == ModelState.Fish)
        {
            m_curModel_m?.SetNpcState(Model.Fish);
        }
        else
        {
            m_curModel?.SetNpcState(Model.Human);
        }

        m_curModel?.saveDataToFile();
        m_curModel_m?.saveDataToFile();
        m_scroll?.hide(true, true, 0f, false);
        // Idle animations are stopped on both dolls so that they do not cut into the show
        // animation started next.
        m_curModel?.setAutoAnimationEnable(false, 0f, Model.DefaultMinInterval);
        m_curModel_m?.setAutoAnimationEnable(false, 0f, Model.DefaultMinInterval);
        ShownModel?.playAnimation(QVUtils.RandomInt(2) == 0 ? "aniShow01" : "aniShow02", true, 0);
        PlayVoice();
        DQCommon.PlaySoundEffect("P001:008");
        if (particleFinish is not null)
        {
            particleFinish.SetActive(true);
            particleFinish.GetComponent<ParticleSystem>()?.Play();
        }

        EndPlayClock(2);
        GameUtils.DelayToInvokeDo(() => FadeOutAndGoHome(returned: true), ShowSeconds);
    }

    private bool leaving;

    protected override void Update()
    {
        if (leaving)
        {
            leaving = false;
            SceneManager.LoadScene((int)Scenes.Game);
        }
    }

    /// <summary>
    /// The reason sent is 1 for Home and 2 for Next. Without a clock the play time goes out as 0.
    /// </summary>
    private static void EndPlayClock(int reason)
    {
        KSUtils? clock = KSUtils.Instance;
        clock?.EndMiniGame(GameName);
        KestruneHelper.Track("gameEnd", GameName, clock?.playminigametime ?? 0d, reason);
    }

    private void FadeOutAndGoHome(bool returned)
    {
        SceneObject.Find("RidividoCanvas")?.SetActive(false);
        void GoHome()
        {
            // Only the Next way leaves this mark in the saved data; Home goes back without it.
            if (returned)
            {
                SavedData.SetInt(SaveKeys.ReturnFromVorlix, 1);
            }

            QVUtils.HideAds();
            DQCommon.stopBackgroundMusic();
            DQCommon.stopAllEffect();
            Common.ShowChartBoostOutGame();

            // Loaded from the next frame's step, not from inside the fade's tween.
            leaving = true;
        }

        if (Loading_bg is not { } curtain)
        {
            // With no curtain there is no tween to wait for, so the way home starts at once.
            GoHome();
            return;
        }

        curtain.SceneObject.SetActive(true);
        Tween.To(() => curtain.Color, c => curtain.Color = c, new Color(0f, 0f, 0f, 1f), FadeSeconds).OnComplete(GoHome);
    }
}
