/*
 * Turns the animation assets set on a pet into playable handles and sorts them into lists for
 * random reactions. Init must run first: it creates the controller, registers each asset on its
 * track, and fills the handles, lists and track fields. After that AnimalBehaviour plays handles
 * by name, while GetRandomAni and the two direction methods choose one from a list. Before Init
 * the lists are empty and the choosers return null.
 */
using Engine.Randomness;
using Engine.Skeletal;
using PetHouse.Game.House.Room;

namespace PetHouse.Game.House.Pets;

/// <summary>The pets' animations: one reference per role (template data), tracks 0 movement, 1 emotion, 2 eating.</summary>
public class AnimalAnimationsList : AnimationListBase
{
    public SkeletonAnimation? skeletonAnimation;

    /// <summary>
    /// Input side: assets that Init reads once. A new animation needs a field here, a SkeloAni
    /// field below and an AddRef line in Init; a Ref changed after Init has no effect on the handle
    /// already made.
    /// </summary>
    public AnimationReferenceAsset? ChewRef;
    public AnimationReferenceAsset? EatRef;
    public AnimationReferenceAsset? EatEndRef;
    public AnimationReferenceAsset? EatStartRef;
    public AnimationReferenceAsset? EyesCloseRef;
    public AnimationReferenceAsset? FawnLeftRef;
    public AnimationReferenceAsset? FawnRightRef;
    public AnimationReferenceAsset? HappyRef;
    public AnimationReferenceAsset? HeadShakeRef;
    public AnimationReferenceAsset? HeadShakeLeftRef;
    public AnimationReferenceAsset? HeadShakeRightRef;
    public AnimationReferenceAsset? IdleRef;
    public AnimationReferenceAsset? IdleLeftRef;
    public AnimationReferenceAsset? IdleRightRef;
    public AnimationReferenceAsset? InLoveRef;
    public AnimationReferenceAsset? InTheAirRef;
    public AnimationReferenceAsset? LayRef;
    public AnimationReferenceAsset? LookAroundRef;
    public AnimationReferenceAsset? NeutralRef;
    public AnimationReferenceAsset? NodRef;
    public AnimationReferenceAsset? NodLeftRef;
    public AnimationReferenceAsset? NodRightRef;
    public AnimationReferenceAsset? SadRef;
    public AnimationReferenceAsset? SquatRef;
    public AnimationReferenceAsset? SurpriseRef;
    public AnimationReferenceAsset? TalkRef;
    public AnimationReferenceAsset? ToungeOutRef;
    public AnimationReferenceAsset? WalkRef;
    public AnimationReferenceAsset? WalkLeftRef;
    public AnimationReferenceAsset? WalkRightRef;
    public AnimationReferenceAsset? WaveRef;
    public AnimationReferenceAsset? WaveLeftRef;
    public AnimationReferenceAsset? WaveRightRef;
    public AnimationReferenceAsset? GalopRunRef;
    public AnimationReferenceAsset? RunRightRef;
    public AnimationReferenceAsset? RunLeftRef;
    public AnimationReferenceAsset? TongueEyesRef;
    public AnimationReferenceAsset? PlayRightRef;
    public AnimationReferenceAsset? PlayLeftRef;

    /// <summary>
    /// Output side: handles made by Init, each tied to the track number given to AddRef. They are
    /// null until then, so callers must accept null.
    /// </summary>
    public SkeloAni? Chew;
    public SkeloAni? Eat;
    public SkeloAni? EatEnd;
    public SkeloAni? EatStart;
    public SkeloAni? EyesClose;
    public SkeloAni? FawnLeft;
    public SkeloAni? FawnRight;
    public SkeloAni? Happy;
    public SkeloAni? HeadShake;
    public SkeloAni? HeadShakeLeft;
    public SkeloAni? HeadShakeRight;
    public SkeloAni? Idle;
    public SkeloAni? IdleLeft;
    public SkeloAni? IdleRight;
    public SkeloAni? InLove;
    public SkeloAni? InTheAir;
    public SkeloAni? Lay;
    public SkeloAni? LookAround;
    public SkeloAni? Neutral;
    public SkeloAni? Nod;
    public SkeloAni? NodLeft;
    public SkeloAni? NodRight;
    public SkeloAni? Sad;
    public SkeloAni? Squat;
    public SkeloAni? Surprise;
    public SkeloAni? Talk;
    public SkeloAni? ToungeOut;
    public SkeloAni? Walk;
    public SkeloAni? WalkLeft;
    public SkeloAni? WalkRight;
    public SkeloAni? Wave;
    public SkeloAni? WaveLeft;
    public SkeloAni? WaveRight;
    public SkeloAni? GalopRun;
    public SkeloAni? RunRight;
    public SkeloAni? RunLeft;
    public SkeloAni? TongueEyes;
    public SkeloAni? PlayRight;
    public SkeloAni? PlayLeft;

    /// <summary>
    /// Every entry of the three emotion lists is on track 1, so a random emotion leaves the
    /// movement on track 0 alone.
    /// </summary>
    public List<SkeloAni> actionClickEmotions = [];
    public List<SkeloAni> actionOnCollisionEmotions = [];
    public List<SkeloAni> actionCommunicationEmotions = [];
    /// <summary>
    /// The entries of the four direction lists are on track 0, the same track as Walk and Idle, so
    /// playing one takes the place of the current movement.
    /// </summary>
    public List<SkeloAni> directionRightAnim = [];
    public List<SkeloAni> directionLeftAnim = [];
    public List<SkeloAni> directionLeftResponse = [];
    public List<SkeloAni> directionRightResponse = [];

    /// <summary>
    /// Kept so that a whole track can be reset without knowing which animation is on it, as
    /// EnterEating does with emotion and movement.
    /// </summary>
    public SkeloTrack? TrackMovement;
    public SkeloTrack? TrackEmotion;
    public SkeloTrack? TrackEat;

    /// <summary>
    /// Calling it again builds a second controller and replaces every handle, list and track, so
    /// handles taken earlier still belong to the first controller.
    /// </summary>
    public override SkeloAnimationsController Init()
    {
        var c = new SkeloAnimationsController(skeletonAnimation);
        // Stores the controller in the base class's field as well as returning it.
        actions = c;
        // Chew is on the emotion track, apart from the three eat animations on track 2, so
        // EnterEating can run it together with EatStart instead of queuing it between them.
        Chew = c.AddRef(ChewRef, 1);
        Eat = c.AddRef(EatRef, 2);
        EatEnd = c.AddRef(EatEndRef, 2);
        EatStart = c.AddRef(EatStartRef, 2);
        EyesClose = c.AddRef(EyesCloseRef, 1);
        FawnLeft = c.AddRef(FawnLeftRef, 0);
        FawnRight = c.AddRef(FawnRightRef, 0);
        Happy = c.AddRef(HappyRef, 1);
        // Head shakes, nods, waves and looking around share track 0 with walking; a pet cannot do
        // one of them and walk at the same time, whereas Happy or Talk on track 1 can accompany a
        // walk.
        HeadShake = c.AddRef(HeadShakeRef, 0);
        HeadShakeLeft = c.AddRef(HeadShakeLeftRef, 0);
        HeadShakeRight = c.AddRef(HeadShakeRightRef, 0);
        Idle = c.AddRef(IdleRef, 0);
        IdleLeft = c.AddRef(IdleLeftRef, 0);
        IdleRight = c.AddRef(IdleRightRef, 0);
        InLove = c.AddRef(InLoveRef, 1);
        InTheAir = c.AddRef(InTheAirRef, 0);
        Lay = c.AddRef(LayRef, 0);
        LookAround = c.AddRef(LookAroundRef, 0);
        Neutral = c.AddRef(NeutralRef, 1);
        Nod = c.AddRef(NodRef, 0);
        NodLeft = c.AddRef(NodLeftRef, 0);
        NodRight = c.AddRef(NodRightRef, 0);
        Sad = c.AddRef(SadRef, 1);
        Squat = c.AddRef(SquatRef, 0);
        Surprise = c.AddRef(SurpriseRef, 1);
        Talk = c.AddRef(TalkRef, 1);
        ToungeOut = c.AddRef(ToungeOutRef, 1);
        Walk = c.AddRef(WalkRef, 0);
        WalkLeft = c.AddRef(WalkLeftRef, 0);
        WalkRight = c.AddRef(WalkRightRef, 0);
        Wave = c.AddRef(WaveRef, 0);
        WaveLeft = c.AddRef(WaveLeftRef, 0);
        WaveRight = c.AddRef(WaveRightRef, 0);
        GalopRun = c.AddRef(GalopRunRef, 0);
        RunRight = c.AddRef(RunRightRef, 0);
        RunLeft = c.AddRef(RunLeftRef, 0);
        TongueEyes = c.AddRef(TongueEyesRef, 1);
        PlayRight = c.AddRef(PlayRightRef, 0);
        PlayLeft = c.AddRef(PlayLeftRef, 0);
        // The lists can only be built after the AddRef calls, since they copy the handles' current
        // values. The ! marks add no check at run time: if a handle is null, the list holds a null
        // and GetRandomAni may return it.
        actionClickEmotions = [InLove!, Happy!, Surprise!];
        actionOnCollisionEmotions = [Happy!, Surprise!, EyesClose!, TongueEyes!];
        actionCommunicationEmotions = [InLove!, Talk!, Surprise!, Neutral!, Happy!, Sad!, ToungeOut!, TongueEyes!];
        directionRightAnim = [NodRight!, FawnRight!, IdleRight!, WaveRight!, HeadShakeRight!];
        directionLeftAnim = [NodLeft!, FawnLeft!, IdleLeft!, WaveLeft!, HeadShakeLeft!];
        // The responses are the direction lists without Fawn and Wave, so three choices remain of
        // five.
        directionLeftResponse = [NodLeft!, IdleLeft!, HeadShakeLeft!];
        directionRightResponse = [NodRight!, IdleRight!, HeadShakeRight!];
        TrackMovement = c.GetTrack(0);
        TrackEmotion = c.GetTrack(1);
        TrackEat = c.GetTrack(2);
        c.ReserveEntries(3);
        return c;
    }

    /// <summary>
    /// Each entry is equally likely, and repeats are possible. The upper bound is exclusive, so
    /// with 3 entries the index is 0, 1 or 2. A null or empty list gives null before any random
    /// number is drawn.
    /// </summary>
    public static SkeloAni? GetRandomAni(IReadOnlyList<SkeloAni>? list) =>
        list is null || list.Count == 0 ? null : list[Rng.Range(0, list.Count)];

    /// <summary>
    /// A direction other than left or right has no animation and gives null.
    /// </summary>
    public SkeloAni? GetAnimByDirection(Direction dir) => dir switch
    {
        Direction.Right => GetRandomAni(directionRightAnim),
        Direction.Left => GetRandomAni(directionLeftAnim),
        _ => null,
    };

    public SkeloAni? GetResponseAnimByDirection(Direction dir) => dir switch
    {
        Direction.Right => GetRandomAni(directionRightResponse),
        Direction.Left => GetRandomAni(directionLeftResponse),
        _ => null,
    };
}
