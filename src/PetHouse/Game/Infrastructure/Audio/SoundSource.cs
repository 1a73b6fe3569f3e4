using Engine.Audio;
using Engine.Core;

namespace PetHouse.Game.Infrastructure.Audio;

/// <summary>
/// A short-lived spatial sound object: in the first frame after its sound has ended it removes
/// itself, or goes back to the controller that lent it.
/// </summary>
public class SoundSource : Behaviour
{
    public AudioSource? source;
    public bool canDestroy;

    // Set when the controller lent this object for a sound nobody keeps: it goes back, not away.
    internal SoundController? lender;

    protected override void Awake() => source ??= GetComponent<AudioSource>();

    protected override void Update()
    {
        if (!IsAlive(source))
        {
            return;
        }

        if (source.IsPlaying)
        {
            canDestroy = true;
        }
        else if (canDestroy)
        {
            if (lender is { } controller && IsAlive(controller))
            {
                controller.Return(this);
            }
            else
            {
                Destroy(SceneObject);
            }
        }
    }
}
