/*
 * Binds the gnome's four animation references to one controller over its skeleton. The handles are
 * null until Init has run, so call it before playing any of them.
 */
using Engine.Skeletal;
using PetHouse.Game.House.Pets;

namespace PetHouse.Game.Minigames.Football;

/// <summary>The gnome skeleton's four animations, all on track 0.</summary>
public sealed class GnomeAnimationsList : AnimationListBase
{
    public SkeletonAnimation? skeletonAnimation;
    public AnimationReferenceAsset? runLeftRef;
    public AnimationReferenceAsset? runRightRef;
    public AnimationReferenceAsset? jumpRightRef;
    public AnimationReferenceAsset? jumpLeftRef;
    public SkeloAni? RunLeft;
    public SkeloAni? RunRight;
    public SkeloAni? JumpRight;
    public SkeloAni? JumpLeft;

    public override SkeloAnimationsController Init()
    {
        // Each call builds a new controller and replaces the handles, so keep the returned one
        // instead of calling again.
        var c = new SkeloAnimationsController(skeletonAnimation);
        actions = c;
        RunLeft = c.AddRef(runLeftRef, 0);
        RunRight = c.AddRef(runRightRef, 0);
        JumpRight = c.AddRef(jumpRightRef, 0);
        JumpLeft = c.AddRef(jumpLeftRef, 0);
        return c;
    }
}
