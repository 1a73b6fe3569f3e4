using Engine.Audio;
using Engine.Core;

namespace PetHouse.Game.Infrastructure.Audio;

/// <summary>A short-lived spatial sound object: it removes itself in the first frame after its sound has ended.</summary>
public class SoundSource : Behaviour
{
    public AudioSource? source;
    public bool canDestroy;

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
            Destroy(SceneObject);
        }
    }
}
