/*
 * Binds the door's animation assets to playable entries on one shared track. Init has to run
 * before the entries, the track or the controller are used, since they are filled there.
 */
using Engine.Skeletal;
using PetHouse.Game.House.Pets;

namespace PetHouse.Game.Toys.Stations;

/// <summary>The toilet door's five animations, all on track 0.</summary>
public class AnimationListToilet : AnimationListBase
{
    public AnimationReferenceAsset? IdleRef;
    public AnimationReferenceAsset? OpenRef;
    public AnimationReferenceAsset? OpenIdleRef;
    public AnimationReferenceAsset? CloseRef;
    public AnimationReferenceAsset? CloseIdleRef;

    public SkeloAni? Idle;
    public SkeloAni? Open;
    public SkeloAni? OpenIdle;
    public SkeloAni? Close;
    public SkeloAni? CloseIdle;

    public SkeletonAnimation? skeleton;
    public SkeloTrack? TrackMovement;

    public override SkeloAnimationsController? Init()
    {
        // Each call builds a new controller and replaces the entries. As all five share track 0,
        // TrackMovement is the one handle for whichever of them is playing.
        var controller = new SkeloAnimationsController(skeleton);
        Idle = controller.AddRef(IdleRef, 0);
        Open = controller.AddRef(OpenRef, 0);
        OpenIdle = controller.AddRef(OpenIdleRef, 0);
        Close = controller.AddRef(CloseRef, 0);
        CloseIdle = controller.AddRef(CloseIdleRef, 0);
        TrackMovement = controller.GetTrack(0);
        actions = controller;
        return controller;
    }
}
