using Engine.Animation;
using Engine.Core;
using Engine.UI;

namespace PetHouse.Services.Publisher;

/// <summary>Tells the popup about a click on its part and about the end of the part's animation.</summary>
public sealed class PrivacyPolicyCallbacks : Behaviour, IPointerClickHandler
{
    public Action? action_callback;
    public Action? anim_completed_callback;
    public LegacyAnimation? anim;
    public bool anim_prev_state;

    public void OnPointerClick(PointerEventData eventData) => action_callback?.Invoke();

    /// <summary>Called by an animation event at the end of a clip.</summary>
    public void OnAnimationEnd() => anim_completed_callback?.Invoke();

    protected override void Awake() => anim = SceneObject.GetComponent<LegacyAnimation>();

    protected override void Update()
    {
        if (anim is null)
        {
            return;
        }

        bool playing = anim.IsPlaying;
        if (anim_prev_state && !playing)
        {
            anim_completed_callback?.Invoke();
        }

        anim_prev_state = playing;
    }
}
