/*
 * Registers the treadmill belt's clips with a new controller and keeps the returned handles for
 * playing them. Until Init has run, the handles and the track are null.
 */
using Engine.Skeletal;
using PetHouse.Game.House.Pets;

namespace PetHouse.Game.Toys.Rides;

/// <summary>The treadmill belt's three loops, all on track 0.</summary>
public class AnimationListTreadmill : AnimationListBase
{
    public AnimationReferenceAsset? IdleRef;
    public AnimationReferenceAsset? RunNormalRef;
    public AnimationReferenceAsset? RunCrazyRef;

    public SkeloAni? Idle;
    public SkeloAni? RunNormal;
    public SkeloAni? RunCrazy;

    public SkeletonAnimation? skeleton;
    public SkeloTrack? TrackMovement;

    public override SkeloAnimationsController? Init()
    {
        var controller = new SkeloAnimationsController(skeleton);
        // Stored in the inherited field as well as returned, so both lead to the same controller
        // that the handles below come from.
        actions = controller;
        Idle = controller.AddRef(IdleRef, 0);
        RunNormal = controller.AddRef(RunNormalRef, 0);
        RunCrazy = controller.AddRef(RunCrazyRef, 0);
        TrackMovement = controller.GetTrack(0);
        return controller;
    }
}
