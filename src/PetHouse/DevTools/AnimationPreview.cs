using Engine.Core;
using Engine.Skeletal;
using PetHouse.Game.House.Pets;

namespace PetHouse.DevTools;

/// <summary>
/// Plays one chosen animation on the object's own skeleton, replaying it whenever the choice or the
/// loop flag changes; its speed follows <see cref="timeScale"/>.
/// </summary>
public sealed class AnimationPreview : Behaviour
{
    public SkeloAnimationsController? animations;
    public SkeloTrack? track;
    public AnimationReferenceAsset? refAni;
    public AnimationReferenceAsset? copyAni;
    public bool loop;
    public bool loopCopy;
    public float timeScale = 1f;

    [MessageHandler]
    public void replay()
    {
        animations?.ResetTrack(track);
        animations = new SkeloAnimationsController(SceneObject.GetComponent<SkeletonAnimation>());
        SkeloAni ani = animations.AddRef(refAni, 0);
        animations.PlayAni(ani, loop);
        track = animations.GetTrack(0);
    }

    [MessageHandler]
    public void up()
    {
        if (refAni is not null && !ReferenceEquals(refAni, copyAni))
        {
            replay();
            copyAni = refAni;
        }

        if (loop != loopCopy)
        {
            replay();
            loopCopy = loop;
        }

        track?.setTimeScale(timeScale);
    }
}
