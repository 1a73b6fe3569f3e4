/*
 * Runs one house pet as a state machine. Init takes the pet's record and sets up its animations,
 * and InitStart then reads the body and the saved values and picks the first state. From there
 * Update runs the timers and ends states that are over, FixedUpdate pushes a walking pet along,
 * and contacts, triggers and touches ask for other states through SetState. Positions on the floor
 * are kept as a Vector2 whose Y is the world Z. Timers, the destination and the touch are plain
 * fields shared by the states, so a change to one state's use of them can reach another.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Randomness;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.Timing;
using PetHouse.Game.House.Breeding;
using PetHouse.Game.House.Ports;
using PetHouse.Game.House.Timers;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Touches;
using Quoxabee;

namespace PetHouse.Game.House.Pets;

/// <summary>
/// A grown pet (baby or adult) in the house: one state at a time, changed only through <see cref="SetState"/>,
/// stepped each frame and each physics step.
/// </summary>
public partial class AnimalBehaviour : Behaviour, ICollisionHandler, ITriggerHandler, ITouchReceiver
{
    // What a walking pet picks from when it arrives; one array for all, not one per arrival.
    private static readonly AnimalState[] WalkOrWait = [AnimalState.Walking, AnimalState.Waiting];

    // Identity and links.
    public AnimalState state = AnimalState.None;
    public InteractionTypes interact_type = InteractionTypes.None;
    public AnimalData? animalData;
    /// <summary>
    /// The kind used with forceInit; Init overwrites it with the kind in the record, so after Init
    /// the two agree.
    /// </summary>
    public AnimalTypes initAs;
    public AnimalLifeTypes lifeType = AnimalLifeTypes.Adult;
    /// <summary>
    /// Set before InitStart on a pet that has no record from elsewhere: InitStart then makes one
    /// and calls Init itself.
    /// </summary>
    public bool forceInit;
    public AnimalAI? animalAI;
    public MindBubble? mindBubble;
    public CoolDownTimer? coolDownTimer;
    public AnimalDialog? dialog;

    // Made with the pet so its first talk in play allocates nothing; it becomes `dialog` only then.
    private AnimalDialog? firstDialog;
    public SkeletonAnimation? skeletonAnimation;
    public AnimalAnimationsList? animList;
    public SkeloAnimationsController? animController;
    /// <summary>
    /// When set, AnimController returns null, so the play and reset helpers do nothing and callers
    /// need no check of their own.
    /// </summary>
    public bool isAnimationBaked;
    /// <summary>
    /// Indexed by the numeric value of AnimalTypes; a kind past the end, or with an empty entry,
    /// gets no model copy.
    /// </summary>
    public SceneObject?[] bakedAnimations = [];
    public AudioSource? source;
    /// <summary>
    /// Fallback clips, indexed by the numeric value of PetSound and used when the scene has no clip
    /// for the sound.
    /// </summary>
    public AudioClip?[] soundClips = [];
    public SceneObject? unicornStars;
    public Collider2D? touchableCollider;
    /// <summary>
    /// The finger that holds the pet. UpdateState watches its HasEnded while Dragging to know when
    /// to let go.
    /// </summary>
    public QuoxaTouch? touch;

    // Seats, owned by the toys, beds and the machine that move the pet.
    public IOccupiedToy? toy;
    /// <summary>
    /// Takes touches ahead of toy while the pet is InToy; toy gets them when this is null.
    /// </summary>
    public IOccupiedToy? activeToy;
    public SceneObject? machinePod;
    public BedSeatData? bedData;
    public int bedSeat;
    public AnimalBedState animalBedState;
    public bool selfSleep;
    public AnimalJumpState jumpState = AnimalJumpState.Neutral;
    public float jumpTime;
    public float jumpHeight;
    public Vector3 startPos;
    public float smoothTime = 0.2f;
    public TrackEntry? trackEntry;

    // Movement and physics.
    public Rigidbody? rb;
    public Rigidbody2D? rb2d;
    public SphereCollider? myCollider;
    public CircleCollider2D? myCollider2D;
    public BoxCollider2D? boxCollider2D;
    public PhysicMaterial? pMat;
    public PhysicMaterial? pMatRagdoll;
    public PhysicsMaterial2D? pMat2D;
    public PhysicsMaterial2D? pMat2DSlide;
    public bool physics2D;
    public bool slide;
    public bool isRagdoll;
    public bool isGrounded;
    public bool delayFrame;
    public float rotVal;
    public float lastZ;
    public float moveForce = 1f;
    public float moveDrag = 5f;
    /// <summary>
    /// Force for the current walk, drawn anew by EnterWalking between one and two times moveForce.
    /// </summary>
    public float runForce;
    public float maxThrowVelocity = 12f;
    public float defaultMass = 1f;
    public float defaultDrag;
    /// <summary>
    /// Target on the floor: X is world X and Y is world Z. The same layout holds for start and
    /// lastPos.
    /// </summary>
    public Vector2 destination;
    public Vector2 start;
    public Vector2 lastPos;
    /// <summary>
    /// Asks the next walk that picks its own target to use a clear path. EnterWalking clears it
    /// once used; a walk to a given destination leaves it set.
    /// </summary>
    public bool checkForObjectsInPath;
    public bool interestedInBall;
    public float ignoreCollisionTime = 10f;
    /// <summary>
    /// While above zero, OnCollisionEnter skips meetings with other pets and turning back at the
    /// bounds. Update runs it down during Walking, so time spent waiting does not use it up.
    /// </summary>
    public float ignoreCollisionTimer = 10f;
    public float timer;
    /// <summary>
    /// Length of the current wait in seconds, drawn on entering Waiting and also read by
    /// StopForFood, which does not draw its own.
    /// </summary>
    public float waitTime;
    public float affectionTime = 2f;
    public float affectionTimer;
    public float hungryWaitTime = 5f;
    public float hungerDisplayTime;
    public float hungryWaitTimer;
    /// <summary>
    /// Angles from this one to maxCommunicateAngle, both ends included, count as one pet behind the
    /// other and give a bump instead of a talk.
    /// </summary>
    public float minCommunicateAngle = 30f;
    public float maxCommunicateAngle = 150f;

    // Set by the stuck rule, cleared at each physics step: a pet in a crowd gets a continuing
    // contact from every neighbour, and only the last of its picks in a step would take effect.
    private bool pickedWhileStuck;

    // Meals, droppings, growth and hat.
    public float trashTimeMin = 60f;
    public float trashTimeMax = 120f;
    /// <summary>
    /// Seconds until a dropping is due. Update counts it down in whatever state the pet is in, but
    /// the dropping is made from Waiting.
    /// </summary>
    public float trashTimer;
    /// <summary>
    /// Above 2, the next state change makes a dropping at once and sets this back to 0, whatever
    /// trashTimer says.
    /// </summary>
    public int trashFeedTimes;
    public float minBabyEatTime = 30f;
    public float maxBabyEatTime = 90f;
    public float babyHungerTime;
    public float babyHungerTimer;
    public int babyFeedCounter;
    public int babyFeedCount = 3;
    public float babyScale;
    public bool canGrow;
    public SceneObject? hat;
    public Material? matPostcard;
    public Material? hatMaterial;
    public SceneObject? receiveHatFX;

    /// <summary>The pet's animation controller, none for baked animations.</summary>
    public SkeloAnimationsController? AnimController => isAnimationBaked ? null : animController;

    // Creation --------------------------------------------------------------------------------

    public virtual void Init(AnimalData data)
    {
        animalData = data;
        initAs = data.type;
        if (isAnimationBaked)
        {
            // The kind's number is the index, so the range check comes first: with 4 baked models,
            // kind 4 or higher adds nothing.
            int kind = (int)initAs;
            if (kind >= 0 && kind < bakedAnimations.Length && bakedAnimations[kind] is { } baked)
            {
                SceneObject copy = SceneObject.Instantiate(baked, Transform);
                copy.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
            }

            // A baked pet has no skeleton to prepare, and leaving here also keeps animController
            // from being built.
            return;
        }

        World? world = World.instance;
        if (IsAlive(skeletonAnimation))
        {
            // Prepared skeletons are handed out in order from a list shared by the whole house.
            // With 3 of them, the first three pets take entries 0, 1 and 2, and the fourth falls
            // back to initialising its own asset.
            if (world is not null && world.skeletonIndex < world.skeletons.Length
                && world.skeletons[world.skeletonIndex] is SkeletonDataAsset prepared)
            {
                // Moves on as soon as an entry is taken, so that no two pets share one prepared
                // skeleton.
                world.skeletonIndex++;
                skeletonAnimation.SkeletonDataAsset = prepared;
                skeletonAnimation.Initialize(true);
            }
            else
            {
                skeletonAnimation.Initialize();
            }

            if (skeletonAnimation.Skeleton is { } skeleton)
            {
                // The skin is looked up by the enum name, so renaming a member of AnimalTypes also
                // means renaming the skin in the skeleton data.
                skeleton.SetSkin(data.type.ToString());
                // A new skin does not by itself refresh what the slots show. They go back to the
                // setup pose first, and the current animation is applied over that; the other way
                // round would wipe the animated pose.
                skeleton.SetSlotsToSetupPose();
                skeletonAnimation.AnimationState?.Apply(skeleton);
            }
        }

        InitAnimations();
    }

    /// <summary>With <see cref="forceInit"/> builds the record from <see cref="initAs"/> and <see cref="lifeType"/>.</summary>
    public virtual void InitStart()
    {
        interact_type = InteractionTypes.None;
        rb = GetComponent<Rigidbody>();
        myCollider ??= GetComponent<SphereCollider>();
        KeepSlideBodies();
        Vector3 p = Transform.Position;
        // Height follows from depth in this house, so Y is recomputed from Z and the Y the pet was
        // placed with is dropped.
        Transform.Position = new Vector3(p.X, World.GetYFromZ(p.Z), p.Z);
        trashTimer = Rng.Range(trashTimeMin, trashTimeMax);
        firstDialog = dialog is null ? new AnimalDialog() : null;
        if (rb is not null)
        {
            // Remembers the body's own mass and drag, read before the first state is entered.
            defaultMass = rb.Mass;
            defaultDrag = rb.Drag;
        }

        if (forceInit)
        {
            var record = new AnimalData();
            record.Init(initAs, lifeType);
            // Replaces the default number that AnimalData.Init gave with the one saved for this
            // kind, or 0 when none is saved. It has to happen before the id is used in the save
            // keys below.
            record.id = SavedData.GetInt(SaveKeys.PetNumber(initAs.ToString()), 0);
            Init(record);
        }

        // Without a record from Init or forceInit, a plain one with id 0 is made, so the rest of
        // the method can rely on having one.
        AnimalData data = animalData ??= new AnimalData { type = initAs, lifeType = lifeType };
        if (initAs == AnimalTypes.unicorn && IsAlive(unicornStars))
        {
            unicornStars.SetActive(true);
        }

        if (data.lifeType == AnimalLifeTypes.Baby)
        {
            babyScale = -20f;
            ScaleBy(babyScale);
        }
        else if (data.lifeType == AnimalLifeTypes.Adult)
        {
            babyScale = 0f;
            ScaleBy(0f);
        }

        // The key is per id, so the greeting belongs to one pet and not to its kind.
        string firstKey = SaveKeys.PetFirstAppear(data.id);
        if (SavedData.GetInt(firstKey, 0) != 0)
        {
            SetState(AnimalState.Waiting);
        }
        else
        {
            // The first time this id appears the pet shows affection, and the flag stored next
            // makes later starts begin in Waiting.
            SetState(AnimalState.ShowAffection);
            SavedData.SetInt(firstKey, 1);
        }

        if (data.lifeType == AnimalLifeTypes.Baby)
        {
            babyFeedCounter = SavedData.GetInt(SaveKeys.BabyFeedCounter + data.id, 0);
            // Each baby draws its own hunger interval, 30 to 90 seconds with the default fields,
            // so that babies do not all get hungry together.
            babyHungerTime = Rng.Range(minBabyEatTime, maxBabyEatTime);
        }

        LoadHat();
        animalAI = GetComponent<AnimalAI>();
    }

    // State change ----------------------------------------------------------------------------

    public void SetState(AnimalState newState, bool customDestination = false)
    {
        // Leaving comes first and the field is written last, so code run on entering still sees
        // the old value in state. Asking for the current state is allowed and runs both halves:
        // Walking to Walking is how a pet gets a new destination.
        ExitState(state);
        EnterState(newState, customDestination);
        state = newState;
        if (trashFeedTimes > 2)
        {
            // Cleared before the dropping is made, so that a state change inside CreateTrash would
            // not start another one.
            trashFeedTimes = 0;
            CreateTrash(true);
        }
    }

    public void SetDestination(float x, float y, float z)
    {
        // A sleeping pet belongs to its bed until the bed lets it go: the toilet call can come before the needs notice the bed.
        if (state is AnimalState.InToy or AnimalState.Eating or AnimalState.InPod or AnimalState.InBed)
        {
            return;
        }

        // The height y is not used; z goes into the Y of the floor position. Passing true below
        // stops EnterWalking from replacing this target with a random one.
        destination = new Vector2(x, z);
        SetState(AnimalState.Walking, true);
    }

    public void selectRandomState(IReadOnlyList<AnimalState> states) => SetState(states[Rng.Range(0, states.Count)]);

    public void SetWalkstate(bool customDestination) => SetState(AnimalState.Walking, customDestination);

    public void interactWithOtherAnimal(AnimalBehaviour other) => SetState(AnimalState.Talking);

    /// <summary>
    /// Runs while state still holds the state being left.
    /// </summary>
    private void EnterState(AnimalState s, bool customDestination)
    {
        // Undoes the faster playback of a walk before any other state plays; EnterWalking sets its
        // own speed afterwards.
        animList?.TrackMovement?.setTimeScale(1f);
        switch (s)
        {
            case AnimalState.Walking:
                EnterWalking(customDestination);
                break;
            case AnimalState.Waiting:
                // A kinematic body is not moved by forces or pushes, so a waiting pet stays put
                // when others walk into it. Leaving Waiting does not undo this; EnterWalking does.
                SetKinematic(true);
                timer = 0f;
                waitTime = Rng.Range(1f, 3f);
                ResetTrack(animList?.TrackMovement);
                PlayRandomAnimation(animList?.actionCommunicationEmotions, true);
                // A third of the full time, about 3.3 seconds with the default 10, during which
                // the walk after this wait ignores other pets and the bounds.
                ignoreCollisionTimer = ignoreCollisionTime / 3f;
                break;
            case AnimalState.Dragging:
                EnterDragging();
                break;
            case AnimalState.Talking:
                SetKinematic(true);
                // The partner stands close by, so the walk after the talk should look for a clear
                // path.
                checkForObjectsInPath = true;
                ignoreCollisionTimer = ignoreCollisionTime;
                break;
            case AnimalState.Eating:
                EnterEating();
                break;
            case AnimalState.InPod:
                ResetTrack(animList?.TrackMovement);
                ResetTrack(animList?.TrackEmotion);
                AnimController?.AddToPlaySequence(animList?.Neutral, true, 0f, 1f);
                PlayAnimation(animList?.Idle, true);
                break;
            case AnimalState.Sleeping:
                PlayAnimation(animList?.Lay, true);
                PlayAnimation(animList?.EyesClose, true);
                break;
            case AnimalState.MidAir:
                PlayAnimation(animList?.InTheAir, true);
                SetGravity(false);
                SetKinematic(false);
                break;
            case AnimalState.ShowAffection:
                PlayAnimation(animList?.InLove, false);
                SetKinematic(true);
                break;
            case AnimalState.WaitingForFood:
                PlayAnimation(animList?.Idle, true);
                PlayAnimation(animList?.Neutral, true);
                // Counts down, unlike the timer of Waiting. With the default 5 and no display time
                // the pet stands for 5 seconds unless something ends the state sooner.
                hungryWaitTimer = hungryWaitTime + hungerDisplayTime;
                SetKinematic(true);
                break;
            case AnimalState.StopForFood:
                timer = 0f;
                PlayAnimation(animList?.Idle, true);
                PlayAnimation(animList?.Neutral, true);
                SetKinematic(true);
                break;
            case AnimalState.Sing:
                timer = 0f;
                PlayAnimation(animList?.Idle, true);
                PlayAnimation(animList?.Talk, true);
                SetKinematic(true);
                break;
        }
    }

    private void ExitState(AnimalState s)
    {
        switch (s)
        {
            case AnimalState.Talking:
                SetKinematic(false);
                // Gives the two pets time to part: with the default 10, this pet walks for ten
                // seconds before it can start a talk by contact again.
                ignoreCollisionTimer = ignoreCollisionTime;
                break;
            case AnimalState.Eating:
                ExitEating();
                break;
            case AnimalState.InPod:
                if (IsAlive(myCollider))
                {
                    myCollider.IsTrigger = false;
                }

                break;
            case AnimalState.InBed:
                // Any change out of InBed credits the sleep meter, however short the stay was.
                AnimalAI? ai = animalAI;
                if (IsAlive(ai))
                {
                    ai.IncreaseMeter(AIInteractionType.Sleep);
                }

                break;
            case AnimalState.WaitingForFood:
                mindBubble?.Hide();
                hungryWaitTimer = 0f;
                SetKinematic(false);
                break;
        }
    }

    private void EnterWalking(bool customDestination)
    {
        interact_type = InteractionTypes.None;
        Vector3 p = Transform.Position;
        start = new Vector2(p.X, p.Z);
        lastPos = start;
        if (!customDestination)
        {
            destination = World.newDestinationForAnimal(this);
            // Runs after the ordinary pick and overwrites it.
            if (checkForObjectsInPath)
            {
                destination = World.newDestinationWithClearPath(this);
                checkForObjectsInPath = false;
            }
        }

        timer = 0f;
        // One draw drives both force and playback so that the legs keep up with the body: 1.4
        // gives 1.4 times moveForce and a time scale of 2.1.
        float r = Rng.Range(1f, 2f);
        runForce = r * moveForce;
        animList?.TrackMovement?.setTimeScale(1.5f * r);
        Toggle2DPhysics(false, false);
        SetKinematic(false);
        // Facing depends on X alone; a target straight ahead in depth, with equal X, plays the
        // walk to the right.
        PlayAnimation(destination.X < start.X ? animList?.WalkLeft : animList?.WalkRight, true);
        PlayAnimation(animList?.Neutral, true);
    }

    // Queries and small operations ------------------------------------------------------------

    public virtual bool CanInteract()
    {
        _ = mindBubble?.IsShowing();
        return true;
    }

    /// <summary>
    /// Not a pure query: a showing bubble is hidden even when the answer turns out to be no. A pet
    /// without a cooldown timer may use any object.
    /// </summary>
    public bool CanUseObject(SceneObject? obj)
    {
        if (IsAlive(mindBubble) && mindBubble.IsShowing())
        {
            mindBubble.Hide();
        }

        return coolDownTimer is null || coolDownTimer == null || coolDownTimer.IsCoolDownCompleteForObject(obj);
    }

    public bool IsMachineWorking()
    {
        Machine? machine = World.instance?.machine;
        return state == AnimalState.InPod && IsAlive(machine) && machine.working;
    }

    /// <summary>
    /// True while the bubble is up and itself offers growing, so hiding the bubble withdraws the
    /// offer.
    /// </summary>
    public bool CanGrowUp() => IsAlive(mindBubble) && mindBubble.IsShowing() && mindBubble.CanGrowUp();

    public Vector2 GetTopDownPosition() => new(Transform.Position.X, Transform.Position.Z);

    public AnimalAI? GetAIComponent() => animalAI;

    public void PlayAnimation(SkeloAni? ani, bool loop) => AnimController?.PlayAni(ani, true);

    public void PlayRandomAnimation(IReadOnlyList<SkeloAni>? list, bool loop) => AnimController?.PlayRandomAni(list, true);

    public void ResetTrack(SkeloTrack? track) => AnimController?.ResetTrack(track);

    public void InitAnimations() => animController = animList?.Init();

    /// <summary>
    /// A one-shot on the pet's own source of a random clip of the scene's sound for that value; a
    /// scene whose sound table lacks the value may give the pet its own clips, in <see cref="PetSound"/> order.
    /// </summary>
    public void PlaySound(Sounds sound, float volume = 1f, float? atX = null)
    {
        _ = atX;
        AudioClip? clip = SoundController.instance?.RandomClip(sound, warn: false) ?? OwnClip(sound);
        if (source is null || source == null || clip is null)
        {
            return;
        }

        SoundController.instance?.Route(source);
        source.PlayOneShot(clip, volume);
    }

    /// <summary>
    /// The two enums are matched by member name, not by number. A sound with no namesake in
    /// PetSound, or one whose index lies past the end of the array, gives null and PlaySound stays
    /// silent.
    /// </summary>
    private AudioClip? OwnClip(Sounds sound) =>
        Enum.TryParse(sound.ToString(), out PetSound own) && (int)own < soundClips.Length ? soundClips[(int)own] : null;

    public void AnimalCollision()
    {
        if (AnimController is not { } c || animList is null)
        {
            return;
        }

        c.PlayRandomAni(animList.actionOnCollisionEmotions, true);
        c.AddToPlaySequence(animList.Neutral, true, 0f, 1f);
    }

    public void CommunicateEmoji(AnimalBehaviour other)
    {
        // The controller is the other pet's, while the emotion is picked from this pet's list.
        if (other.AnimController is not { } c || animList is null)
        {
            return;
        }

        c.ResetTrack(other.animList?.TrackMovement);
        c.PlayAni(AnimalAnimationsList.GetRandomAni(animList.actionCommunicationEmotions), false);
        c.AddToPlaySequence(animList.Neutral, true, 0f, 1f);
    }

    // Frame work ------------------------------------------------------------------------------

    protected override void Update()
    {
        dialog?.Update();
        UpdateDragEdgeScroll();
        UpdateSwipeOut();
        Vector3 p = Transform.Position;
        // Catches a pet that fell out of the house and puts it back on the floor at X 0, Z 1.
        if (p.Y < -100f)
        {
            Transform.Position = new Vector3(0f, World.GetYFromZ(1f), 1f);
        }

        UpdateBaby();
        Update2DToggle();
        if (trashTimer > 0f)
        {
            trashTimer -= Time.DeltaTime;
        }

        UpdateBallInterest();
        if (state == AnimalState.Walking)
        {
            if (ignoreCollisionTimer >= 0f)
            {
                ignoreCollisionTimer -= Time.DeltaTime;
            }

            // Arrival is measured on the floor plane, ignoring height. The pick between Walking
            // and Waiting is even, and Walking means a new destination.
            if (Vector2.Distance(destination, GetTopDownPosition()) <= 0.3f)
            {
                selectRandomState(WalkOrWait);
            }
        }

        // Comes after the arrival check, so a state chosen there gets its first step in this same
        // frame.
        UpdateState();
    }

    private void UpdateState()
    {
        float dt = Time.DeltaTime;
        switch (state)
        {
            case AnimalState.Waiting:
                timer += dt;
                if (timer >= waitTime)
                {
                    SetState(AnimalState.Walking);
                }
                else if (trashTimer <= 0f)
                {
                    // Reached on frames where the wait goes on, so a wait that is ending takes
                    // precedence over a dropping that is due.
                    CreateTrash(false);
                }

                break;
            case AnimalState.Dragging:
                if (touch is not null && touch.HasEnded)
                {
                    Release();
                }

                break;
            case AnimalState.GetBackUp:
                // The limit is on the squared speed, so the pet must be slower than 0.00001 units
                // per second, in effect at rest.
                if (IsAlive(rb) && rb.Velocity.LengthSquared() < 1e-10f)
                {
                    SetState(AnimalState.Walking);
                }

                break;
            case AnimalState.Eating:
                UpdateEating();
                break;
            case AnimalState.ShowAffection:
                affectionTimer += dt;
                if (affectionTimer >= affectionTime)
                {
                    SetState(AnimalState.Waiting);
                }

                break;
            case AnimalState.Pooping:
                // Lasts no longer than the next pass through here.
                SetState(AnimalState.Walking);
                break;
            case AnimalState.WaitingForFood:
                hungryWaitTimer -= dt;
                if (hungryWaitTimer <= 0f)
                {
                    SetState(AnimalState.Walking);
                }

                break;
            case AnimalState.StopForFood:
                timer += dt;
                if (timer >= waitTime)
                {
                    timer = 0f;
                    SetState(AnimalState.Walking);
                }

                break;
            case AnimalState.Sing:
                timer += dt;
                if (timer >= 1f)
                {
                    timer = 0f;
                    SetState(AnimalState.Walking);
                }

                break;
        }
    }

    /// <summary>
    /// Steers a pet towards a ball that is still interesting. Interest starts below 4 units and
    /// ends at 4 or more, or when the ball's own timer runs out; the last destination then stays,
    /// so the pet heads for where it last saw the ball.
    /// </summary>
    private void UpdateBallInterest()
    {
        IToyBall? ball = World.instance?.ball;
        if (interestedInBall)
        {
            if (ball is null || ball.interestTimer <= 0f || Vector3.Distance(ball.Transform.Position, Transform.Position) >= 4f)
            {
                interestedInBall = false;
                return;
            }

            float x = Transform.Position.X;
            float before = destination.X - x;
            Vector3 b = ball.Transform.Position;
            destination = new Vector2(b.X, b.Z);
            float after = destination.X - x;
            // Changes the animation when the target crosses to the pet's other side, and not on
            // every frame. A pet at X 2 heading for 5 has +3; if the ball is at 1 that becomes -1,
            // and the left walk starts.
            if (MathF.Sign(before) != MathF.Sign(after))
            {
                PlayAnimation(after < 0f ? animList?.WalkLeft : animList?.WalkRight, true);
            }
        }
        else if (state is AnimalState.Walking or AnimalState.Waiting && ball is not null && ball.interestTimer > 0f
            && Vector3.Distance(ball.Transform.Position, Transform.Position) < 4f)
        {
            // Entering Walking picks a random target, which the branch above replaces with the
            // ball's position from the next frame on.
            SetState(AnimalState.Walking);
            interestedInBall = true;
        }
    }

    protected override void FixedUpdate()
    {
        pickedWhileStuck = false;
        UpdateGround();
        switch (state)
        {
            case AnimalState.Walking:
                StepWalking();
                break;
            case AnimalState.Dragging:
                UpdatePosition();
                break;
            case AnimalState.PhysicsTakeOver:
                StepRighting();
                break;
        }

        if (IsAlive(rb))
        {
            // Stored after the state's step, so during that step lastZ still holds the value from
            // the step before.
            lastZ = rb.Position.Z;
        }
    }

    private void StepWalking()
    {
        Vector3 p = Transform.Position;
        Vector3 to = new(destination.X - p.X, 0f, destination.Y - p.Z);
        // Normalising a zero vector gives NaN, which would spread into the body through the force,
        // so a pet exactly on its target gets no direction.
        Vector3 direction = to.LengthSquared() > 0f ? Vector3.Normalize(to) : Vector3.Zero;
        lastPos = new Vector2(p.X, p.Z);
        // In the air there is no push, so a falling pet cannot steer.
        if (isGrounded && IsAlive(rb))
        {
            rb.AddForce(direction * runForce);
        }
    }

    // Contacts and touches --------------------------------------------------------------------

    public void OnCollisionEnter(Collision collision)
    {
        SceneObject other = collision.SceneObject;
        RagdollFloorRule(other);
        // Stands before the ignore check below, as does the landing rule, so both work while
        // ignoreCollisionTimer is still running.
        if (state == AnimalState.GetBackUp && other.CompareTag("Animal"))
        {
            PlaySound(Sounds.AnimalOuch, 1f);
            SpawnPoof();
        }

        if (state == AnimalState.MidAir && other.CompareTag("Bottom"))
        {
            SetState(AnimalState.Walking);
            PlaySound(Sounds.AnimalDrop, 1f, Transform.Position.X);
            return;
        }

        if (ignoreCollisionTimer > 0f || state == AnimalState.PhysicsTakeOver)
        {
            return;
        }

        // Walking into the bounds picks a new random target, which also gives up a destination set
        // by SetDestination.
        if (other.CompareTag("Bounds") && state == AnimalState.Walking)
        {
            SetState(AnimalState.Walking);
            return;
        }

        // Both pets must be within the camera area, so pets out of view neither talk nor bump
        // through this contact.
        if (other.CompareTag("Animal") && other.GetComponent<AnimalBehaviour>() is { } pet
            && World.ObjIsInCameraArea(SceneObject) && World.ObjIsInCameraArea(other))
        {
            bool otherFree = pet.state is AnimalState.Walking or AnimalState.Waiting;
            if (state is AnimalState.Walking or AnimalState.Waiting && otherFree)
            {
                Vector3 d = other.Transform.Position - Transform.Position;
                // The depth difference is taken without its sign, so the result runs from 0 (other
                // pet to the right) through 90 (in front or behind) to 180 (to the left). An
                // offset of 2 in X and 0.5 in Z gives about 14 and leads to a talk; 1 and 1 gives
                // 45 and a bump.
                float angle = MathF.Atan2(MathF.Abs(d.Z), d.X) * (180f / MathF.PI);
                BeginCommunication(this, pet, angle);
            }
            else if (state == AnimalState.Dragging && otherFree)
            {
                AnimalCollision();
                pet.AnimalCollision();
            }
        }
    }

    public void OnCollisionStay(Collision collision)
    {
        SceneObject other = collision.SceneObject;
        if (state == AnimalState.GetBackUp && other.CompareTag("Bottom"))
        {
            Land();
        }

        RagdollFloorRule(other);
        // Any lasting contact counts here, the floor included, so this amounts to asking whether a
        // walking pet has stopped moving.
        if (state == AnimalState.Walking && !pickedWhileStuck && IsAlive(rb) && rb.Speed <= 0.1f)
        {
            pickedWhileStuck = true;
            // Must be set before SetState, because EnterWalking reads it there to choose a target
            // with a clear path.
            checkForObjectsInPath = true;
            SetState(AnimalState.Walking);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("NoStanding"))
        {
            // Half the full time, 5 seconds with the defaults, so that pets and bounds do not stop
            // the pet while it crosses the area.
            ignoreCollisionTimer = ignoreCollisionTime * 0.5f;
        }
    }

    public void OnTriggerStay(Collider other)
    {
        if (other.CompareTag("NoStanding") && state == AnimalState.Waiting)
        {
            // Entering Walking leaves this timer alone, so the pet keeps the protection while it
            // walks out; OnTriggerExit ends it.
            ignoreCollisionTimer = ignoreCollisionTime * 0.5f;
            SetState(AnimalState.Walking);
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("NoStanding"))
        {
            ignoreCollisionTimer = 0f;
        }
    }

    /// <summary>Side by side the pets talk; one behind the other they only bump.</summary>
    public void BeginCommunication(AnimalBehaviour animal1, AnimalBehaviour animal2, float angle)
    {
        if (angle < minCommunicateAngle || angle > maxCommunicateAngle)
        {
            // The new conversation replaces the last one, which nothing else holds: its object is reused.
            if (dialog is null)
            {
                dialog = firstDialog ?? new AnimalDialog();
                firstDialog = null;
            }
            else
            {
                dialog.Renew();
            }

            dialog.Init(animal1, animal2, angle);
            return;
        }

        animal1.AnimalCollision();
        animal2.AnimalCollision();
    }

    public virtual void OnTouch(QuoxaTouch newTouch)
    {
        // The checks run in order of precedence: a working machine keeps its pet, then an offer to
        // grow takes the touch, then a toy, and what is left may start a drag.
        if (IsMachineWorking())
        {
            return;
        }

        if (CanGrowUp())
        {
            // The touch is spent on accepting the growth and does not start a drag.
            canGrow = true;
            mindBubble?.Hide();
            return;
        }

        if (state == AnimalState.InToy)
        {
            touch = newTouch;
            (activeToy ?? toy)?.OnTouch(newTouch);
            return;
        }

        // States missing from this list, such as Eating, InBed and ShowAffection, let the touch
        // pass without effect. A pet InPod gets here when the machine is not working and can be
        // pulled out.
        if (state is AnimalState.Walking or AnimalState.Waiting or AnimalState.GetBackUp or AnimalState.Talking
            or AnimalState.InPod or AnimalState.MidAir or AnimalState.WaitingForFood)
        {
            coolDownTimer?.Reset();
            // Stored before the state changes, so that Dragging starts with this finger and not an
            // earlier one that has already ended.
            touch = newTouch;
            interact_type = InteractionTypes.None;
            SetState(AnimalState.Dragging);
            if (World.instance is { } world)
            {
                world.isDraggingObject = true;
                world.draggingObject = SceneObject;
            }
        }
    }

    private void SpawnPoof()
    {
        SceneObject? poof = World.instance?.prefabPoof;
        if (IsAlive(poof))
        {
            SceneObject.Instantiate(poof, Transform.Position, Quaternion.Identity, World.instance?.gameParent?.Transform);
        }
    }

    /// <summary>
    /// Does nothing without a live body, so states can be entered before InitStart has found one or
    /// on pets that have none.
    /// </summary>
    private void SetKinematic(bool kinematic)
    {
        if (IsAlive(rb))
        {
            rb.IsKinematic = kinematic;
        }
    }

    private void SetGravity(bool on)
    {
        if (IsAlive(rb))
        {
            rb.UseGravity = on;
        }
    }
}
