/*
 * Registers the skateboard's clips with a new controller and keeps the returned handles, which
 * ToyAnimationEventSkate passes to PlayAni. The handles are null until Init has run.
 */
using Engine.Skeletal;
using PetHouse.Game.House.Pets;

namespace PetHouse.Game.Toys.Rides;

/// <summary>The skateboard's wheel animations, all on track 0.</summary>
public class AnimationListSkate : AnimationListBase
{
    public AnimationReferenceAsset? IdleRef;
    public AnimationReferenceAsset? RideLeftRef;
    public AnimationReferenceAsset? RideRightRef;

    public SkeloAni? Idle;
    public SkeloAni? RideLeft;
    public SkeloAni? RideRight;

    public SkeletonAnimation? skeleton;
    public SkeloTrack? TrackMovement;

    public override SkeloAnimationsController? Init()
    {
        // Every call builds another controller and overwrites the handles, so handles kept from an
        // earlier call belong to the earlier controller.
        var controller = new SkeloAnimationsController(skeleton);
        actions = controller;
        Idle = controller.AddRef(IdleRef, 0);
        RideLeft = controller.AddRef(RideLeftRef, 0);
        RideRight = controller.AddRef(RideRightRef, 0);
        TrackMovement = controller.GetTrack(0);
        return controller;
    }
}
