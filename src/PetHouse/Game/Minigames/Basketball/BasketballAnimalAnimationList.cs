/*
 * Builds the controller that plays a basketball pet's animations and keeps a handle to each, so
 * callers pick an animation by field rather than by asset. BasketballAnimal waits until Start has
 * set isReady, then calls Init, which fills the handles, both tracks and the emotion list.
 */
using Engine.Skeletal;
using PetHouse.Game.House.Pets;

namespace PetHouse.Game.Minigames.Basketball;

/// <summary>The basketball pet's animations: movement on track 0, feelings on track 1.</summary>
public class BasketballAnimalAnimationList : AnimationListBase
{
    public AnimationReferenceAsset? IdleRef;
    public AnimationReferenceAsset? IdleLeftRef;
    public AnimationReferenceAsset? IdleRightRef;
    public AnimationReferenceAsset? InAirRef;
    public AnimationReferenceAsset? SquatRef;
    public AnimationReferenceAsset? WalkLeftRef;
    public AnimationReferenceAsset? WalkRightRef;
    public AnimationReferenceAsset? HappyRef;
    public AnimationReferenceAsset? SurpriseRef;
    public AnimationReferenceAsset? SadRef;
    public AnimationReferenceAsset? NeutralRef;
    public AnimationReferenceAsset? NodRef;
    public AnimationReferenceAsset? HeadShakeRef;
    public AnimationReferenceAsset? RunRightRef;

    /// <summary>
    /// The handles from here on stay null until Init has run, so callers must allow for null.
    /// </summary>
    public SkeloAni? Idle;
    public SkeloAni? RideLeft;
    public SkeloAni? RideRight;
    public SkeloAni? InTheAir;
    public SkeloAni? Squat;
    public SkeloAni? WalkLeft;
    public SkeloAni? WalkRight;
    public SkeloAni? Happy;
    public SkeloAni? Surprise;
    public SkeloAni? Sad;
    public SkeloAni? Neutral;
    public SkeloAni? Nod;
    public SkeloAni? HeadShake;
    public SkeloAni? RunRight;

    public SkeletonAnimation? skeleton;
    public SkeloTrack? TrackMovement;
    public SkeloTrack? TrackEmotion;
    public bool isReady;
    public bool isInitialized;
    /// <summary>
    /// The pool from which ReadyForCannon has a random gesture played.
    /// </summary>
    public List<SkeloAni> emotionAni = [];

    protected override void Start() => isReady = true;

    /// <summary>
    /// Another call would build a new controller and replace the handles, leaving holders of the
    /// old one behind. The caller therefore tests isInitialized first.
    /// </summary>
    public override SkeloAnimationsController? Init()
    {
        var controller = new SkeloAnimationsController(skeleton);
        Idle = controller.AddRef(IdleRef, 0);
        RideLeft = controller.AddRef(IdleLeftRef, 0);
        RideRight = controller.AddRef(IdleRightRef, 0);
        InTheAir = controller.AddRef(InAirRef, 0);
        Squat = controller.AddRef(SquatRef, 0);
        WalkLeft = controller.AddRef(WalkLeftRef, 0);
        WalkRight = controller.AddRef(WalkRightRef, 0);
        // Kept so that the walk can change the time scale of the movement track.
        TrackMovement = controller.GetTrack(0);
        Happy = controller.AddRef(HappyRef, 1);
        Surprise = controller.AddRef(SurpriseRef, 1);
        Sad = controller.AddRef(SadRef, 1);
        Neutral = controller.AddRef(NeutralRef, 1);
        Nod = controller.AddRef(NodRef, 1);
        HeadShake = controller.AddRef(HeadShakeRef, 1);
        RunRight = controller.AddRef(RunRightRef, 0);
        TrackEmotion = controller.GetTrack(1);
        // Surprise and Sad are registered but left out of the random gestures.
        emotionAni = [Nod, HeadShake, Happy];
        isInitialized = true;
        actions = controller;
        return controller;
    }
}
