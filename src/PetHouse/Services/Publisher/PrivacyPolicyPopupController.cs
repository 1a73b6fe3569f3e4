/*
 * Runs the offline popup: Awake finds its parts by name, blocks touches to the house and attaches
 * a PrivacyPolicyCallbacks to each part. Button clicks only start animation and sound; the
 * button's action follows when the callbacks component reports that the animation has ended. Every
 * way out leads to Close, which destroys the popup, and OnDestroy then lifts the block.
 */
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Device;
using PetHouse.Framework;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Services.Publisher;

/// <summary>The offline popup: the background closes it, close plays and closes, try-again plays and opens the policy once online.</summary>
public sealed class PrivacyPolicyPopupController : Behaviour
{
    public const string BACKGROUND_NAME = "PrivacyPolicyPopupBackground";
    public const string MAIN_NAME = "PrivacyPolicyPopupMain";
    public const string BTN_CLOSE_NAME = "PrivacyPolicyPopupBtnClose";
    public const string BTN_TRY_AGAIN_NAME = "PrivacyPolicyPopupBtnTryAgain";

    public SceneObject? background;
    public SceneObject? main;
    public SceneObject? btn_close;
    public SceneObject? btn_try_again;

    /// <summary>Not used.</summary>
    public AudioSource? audioPlayer;

    /// <summary>Not used.</summary>
    public SceneObject? intro;

    /// <summary>
    /// Kept in a field because removal needs the same delegate that was added.
    /// </summary>
    private Func<bool>? blocker;

    protected override void Awake()
    {
        SceneObject.KeepAcrossLoads(SceneObject);

        // The house routes touches itself: while the popup is up, nothing under it may take one.
        blocker = () => IsAlive(SceneObject) && SceneObject.ActiveInHierarchy;
        InputBlockers.extra.Add(blocker);
        background = QVUtils.FindGameObjectByNameInAllChildren(SceneObject, BACKGROUND_NAME);
        main = QVUtils.FindGameObjectByNameInAllChildren(SceneObject, MAIN_NAME);
        btn_close = QVUtils.FindGameObjectByNameInAllChildren(SceneObject, BTN_CLOSE_NAME);
        btn_try_again = QVUtils.FindGameObjectByNameInAllChildren(SceneObject, BTN_TRY_AGAIN_NAME);

        Wire(background, Close, null);
        // The panel gets a click action that does nothing, unlike the background, whose click
        // closes the popup.
        Wire(main, static () => { }, null);
        Wire(btn_close, () => PlayButton(btn_close), Close);
        Wire(btn_try_again, () => PlayButton(btn_try_again), TryAgain);
    }

    protected override void OnDestroy()
    {
        if (blocker is not null)
        {
            InputBlockers.extra.Remove(blocker);
        }
    }

    /// <summary>
    /// A part missing from the template is skipped, leaving the others working.
    /// </summary>
    private static void Wire(SceneObject? part, Action click, Action? animationEnd)
    {
        if (part is null)
        {
            return;
        }

        PrivacyPolicyCallbacks callbacks = part.AddComponent<PrivacyPolicyCallbacks>();
        callbacks.action_callback = click;
        callbacks.anim_completed_callback = animationEnd;
    }

    private static void PlayButton(SceneObject? button)
    {
        if (button is null)
        {
            return;
        }

        button.GetComponent<LegacyAnimation>()?.Play();
        button.GetComponent<AudioSource>()?.Play();
    }

    private void TryAgain()
    {
        // Still offline, the popup simply stays open for another try.
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            return;
        }

        PrivacyPolicyController.Show();
        Close();
    }

    private void Close()
    {
        // Close can be reached more than once, as the callbacks component may report an
        // animation's end both from the clip's event and from its own polling.
        if (EngineObject.IsAlive(SceneObject))
        {
            Destroy(SceneObject);
        }
    }
}
