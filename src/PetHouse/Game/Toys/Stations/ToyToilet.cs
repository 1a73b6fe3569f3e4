/*
 * Runs the toilet's door, the visits of pets and the flush. A visit goes through status: Update
 * waits in HasActiveAnimal for the pet in incommingAnimal to arrive and in UseStart for the door
 * to stop moving, then has the base class seat it and sets InUse; EndRemove returns to Ready. A
 * dragged pet is claimed by CheckForManualEquip and goes to UseStart through EquipToy. Door moves
 * and visit delays are queued by Wait and run by RunNextWait. Door calls with ignoreRestriction
 * true belong to visits and start-up and leave the saved position alone.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Randomness;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.Timing;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Audio;
using Quoxabee;

namespace PetHouse.Game.Toys.Stations;

/// <summary>
/// The toilet: a toy with a door that shuts and locks on a visiting pet, a waiting point for the
/// pets the needs AI sends, and a flush. The door position the child chose is saved.
/// </summary>
public class ToyToilet : ToyBase, IAnimalToilet, IHouseToiletFlush
{
    public const float DOOR_COLLIDER_OFFSET = 2.2f;
    public const float ArrivalDistance = 0.4f;

    /// <summary>How long after a door starts moving its end event is listened for.</summary>
    public const float DoorSettleDelay = 0.3f;

    public DoorStatus doorStatus = DoorStatus.Closed;
    public AnimationListToilet? animList;
    public SceneObject? doorCollider;
    public ParticleSystem?[] waterSplashParticles = [];
    public Transform? startPoint;
    public bool manualUse;
    public bool flushing;
    public bool canInteractWithDoor = true;
    public float delayAfterDoor = 1f;
    /// <summary>
    /// Kept in a field because CloseDoor adds it to the door's Complete event and OnDoorClosed must
    /// remove the same delegate.
    /// </summary>
    public Action<TrackEntry>? onDoorClosed;
    public AudioSource? flushSourceOpen;
    public AudioSource? flushSourceClosed;
    /// <summary>
    /// The position the door is leaving, which tells CrossFadeFlush which way to fade while
    /// doorStatus is Transition.
    /// </summary>
    public DoorStatus lastDoorStatus;

    /// <summary>
    /// True from a close during a visit until the lock sound has played, so that the sound plays
    /// once for each such close.
    /// </summary>
    private bool lockPending;
    private bool removeScheduled;

    // The toilet's delayed steps, run by timed calls of one cached delegate: a door move or a
    // visit makes no iterator, wait or closure.
    private readonly List<PendingWait> waits = new(8);
    private Action? runNextWait;
    private Action<TrackEntry>? onDoorEnd;
    /// <summary>
    /// The animation state whose End event is being listened to, or null when none is; it keeps
    /// SettleDoor from subscribing twice.
    /// </summary>
    private AnimationState? settlingDoor;
    private DoorStatus settleTarget;

    private enum WaitKind : byte
    {
        SettleOpen,
        SettleClosed,
        BeginVisit,
        LetOut,
        CloseAfterVisit,
    }

    /// <summary>
    /// One delayed step. Due is on the Time.ElapsedAsDouble clock, Frame is the frame it was asked
    /// for in, and Pet is filled only for BeginVisit.
    /// </summary>
    private struct PendingWait
    {
        public WaitKind Kind;
        public double Due;
        public int Frame;
        public SceneObject? Pet;
    }

    public ToiletStatus status { get; set; } = ToiletStatus.Ready;

    public AnimalBehaviour? incommingAnimal { get; set; }

    Vector3 IAnimalToilet.startPoint => startPoint is not null ? startPoint.Position : Transform.Position;

    /// <summary>A pet inside cannot be swiped out.</summary>
    public override bool CanLetGo => false;

    private AnimationState? DoorState => animList?.skeleton?.AnimationState;

    private float X => Transform.Position.X;

    protected override void Awake()
    {
        base.Awake();
        toy_type = ToyType.Toilet;
    }

    protected override void Start()
    {
        onDoorClosed = entry => OnDoorClosed(entry);
        onDoorEnd = OnDoorEnd; // made once here: the door's first settle or wait in play allocates nothing
        runNextWait = RunNextWait;
        animList?.skeleton?.Initialize();
        animController = animList?.Init();
        // The controller has to exist before the saved door is opened, or the door would have no
        // animation to play. Passing true avoids saving the same value again.
        if (SavedData.GetInt(SaveKeys.ToiletDoor, 0) == 1)
        {
            OpenDoor(true);
        }
    }

    // Door ---------------------------------------------------------------------------------------

    public void OpenDoor(bool ignoreRestriction)
    {
        // A tap passes false: it obeys canInteractWithDoor and its result is saved. Visits pass
        // true, which skips both, so EndRemove can still find out what the child chose.
        if (!(ignoreRestriction || canInteractWithDoor) || doorStatus == DoorStatus.Open)
        {
            return;
        }

        if (!ignoreRestriction)
        {
            SavedData.SetInt(SaveKeys.ToiletDoor, 1);
        }

        Play(Sounds.ToiletDoorOpen);
        doorStatus = DoorStatus.Transition;
        lastDoorStatus = DoorStatus.Closed;
        animController?.PlayAni(animList?.Open, false);
        animController?.AddToPlaySequence(animList?.OpenIdle, true, 0f, 1f);
        Wait(WaitKind.SettleOpen, DoorSettleDelay);
        MoveDoorCollider(-DOOR_COLLIDER_OFFSET);
    }

    public void CloseDoor(bool ignoreRestriction)
    {
        if (doorStatus == DoorStatus.Closed || !(ignoreRestriction || canInteractWithDoor))
        {
            return;
        }

        if (!ignoreRestriction)
        {
            SavedData.SetInt(SaveKeys.ToiletDoor, 0);
        }

        Play(Sounds.ToiletDoorClose);
        doorStatus = DoorStatus.Transition;
        lastDoorStatus = DoorStatus.Open;
        animController?.PlayAni(animList?.Close, false);
        // During a visit the first Complete event of the door plays the lock and the pet's sounds.
        // The close after a visit finds status back at Ready and takes the other branch, without a
        // lock.
        if (ignoreRestriction && status == ToiletStatus.InUse)
        {
            animController?.AddToPlaySequence(animList?.CloseIdle, false, 0f, 1f);
            lockPending = true;
            if (DoorState is { } door && onDoorClosed is not null)
            {
                door.Complete += onDoorClosed;
            }
        }
        else
        {
            animController?.AddToPlaySequence(animList?.Idle, true, 0f, 1f);
        }

        Wait(WaitKind.SettleClosed, DoorSettleDelay);
        // The shift is relative, so it must mirror the one in OpenDoor: a collider at X 5 goes to
        // 2.8 on opening and back to 5 on closing.
        MoveDoorCollider(DOOR_COLLIDER_OFFSET);
    }

    /// <summary>
    /// Called DoorSettleDelay after a move began. It does not change doorStatus itself when there
    /// is a door skeleton, but waits for the next End event.
    /// </summary>
    private void SettleDoor(DoorStatus target)
    {
        AnimationState? door = DoorState;
        if (door is null)
        {
            // Without a door skeleton the door is where it was sent once the wait is over.
            OnDoorSettled(target);
            return;
        }

        // Moves still waiting for the door's end event all settle on it, where the last one sent it.
        settleTarget = target;
        if (ReferenceEquals(settlingDoor, door))
        {
            return;
        }

        // The door's animation state has been replaced, so the old one is let go before the new
        // one is listened to.
        if (settlingDoor is not null)
        {
            settlingDoor.End -= onDoorEnd;
        }

        settlingDoor = door;
        door.End += onDoorEnd ??= OnDoorEnd;
    }

    private void OnDoorEnd(TrackEntry entry)
    {
        if (settlingDoor is { } door)
        {
            // Removed at the first event, so that later animations of the door do not settle it
            // again.
            door.End -= onDoorEnd;
            settlingDoor = null;
        }

        OnDoorSettled(settleTarget);
    }

    private void OnDoorSettled(DoorStatus target)
    {
        doorStatus = target;
        // Without a door skeleton there is no Complete event to lock the door, so the lock step is
        // run from here.
        if (target == DoorStatus.Closed && lockPending && DoorState is null)
        {
            OnDoorClosed(null);
        }
    }

    public void OnOpeningEnd() => doorStatus = DoorStatus.Open;

    public void OnCloseEnd() => doorStatus = DoorStatus.Closed;

    /// <summary>
    /// Runs from the door's Complete event, or with null from OnDoorSettled. It unsubscribes first,
    /// and then the lockPending test lets the sounds through only once.
    /// </summary>
    private void OnDoorClosed(TrackEntry? entry)
    {
        if (DoorState is { } door && onDoorClosed is not null)
        {
            door.Complete -= onDoorClosed;
        }

        if (!lockPending)
        {
            return;
        }

        lockPending = false;
        Play(Sounds.ToiletDoorLock);
        Sounds business = Rng.Range(0, 3) switch
        {
            0 => Sounds.ToiletPee,
            1 => Sounds.ToiletPoop1,
            _ => Sounds.ToiletPoop2,
        };
        SoundController.instance?.PlaySoundAt(business, X, 0.4f);
    }

    private void MoveDoorCollider(float dx)
    {
        if (IsAlive(doorCollider))
        {
            doorCollider.Transform.Position += new Vector3(dx, 0f, 0f);
        }
    }

    // Visits -------------------------------------------------------------------------------------

    public override void OnTouch(IPetTouch touch)
    {
        // A seated pet keeps the door shut to taps. Without one, a tap turns the door round, and a
        // tap during Transition does nothing.
        if (IsAlive(animal))
        {
            Play(Sounds.ToiletDoorLocked);
            return;
        }

        if (doorStatus == DoorStatus.Closed)
        {
            OpenDoor(false);
        }
        else if (doorStatus == DoorStatus.Open)
        {
            CloseDoor(false);
        }
    }

    protected override void Update()
    {
        StepToy();
        switch (status)
        {
            case ToiletStatus.HasActiveAnimal:
                CheckForEquipStart();
                break;
            case ToiletStatus.UseStart:
                EquipSequenceStart();
                break;
            case ToiletStatus.InUse:
                if (animal is null || animal == null)
                {
                    EndVisitWithoutPet();
                }

                break;
        }

        CrossFadeFlush();
    }

    public void CheckForEquipStart()
    {
        AnimalBehaviour? pet = incommingAnimal;
        // The expected pet disappeared on its way, so the claim is dropped and the toilet is open
        // to the next one.
        if (pet is null || pet == null)
        {
            incommingAnimal = null;
            status = ToiletStatus.Ready;
            return;
        }

        Vector3 target = ((IAnimalToilet)this).startPoint;
        // The pet must be closer than 0.4 to the waiting point; at exactly 0.4 it is still on its
        // way. From arrival on, the child can no longer move the door.
        if (Vector3.Distance(pet.Transform.Position, target) < ArrivalDistance)
        {
            canInteractWithDoor = false;
            status = ToiletStatus.UseStart;
            pet.PlayAnimation(pet.animList?.Idle, true);
        }
    }

    public void EquipSequenceStart()
    {
        // Tried again every frame until the door has come to rest, so that BeginEquip finds it
        // either Open or Closed.
        if (doorStatus == DoorStatus.Transition)
        {
            return;
        }

        AnimalBehaviour? pet = incommingAnimal;
        // The base version does the seating. This class's own EquipToy only records a claim and
        // would return at once, because status is already UseStart.
        base.EquipToy(pet, false);
        if (IsAlive(pet) && animal == pet)
        {
            status = ToiletStatus.InUse;
            return;
        }

        // The toy refused the pet (cooldown, another seated pet, or it is gone): free the toilet again.
        EndVisitWithoutPet();
    }

    private void EndVisitWithoutPet()
    {
        // Only a missing pet is cleared from the toy. If another live pet is seated, it and the
        // toy's state are left alone.
        if (animal is null || animal == null)
        {
            animal = null;
            animalObject = null;
            if (state is ToyState.Equipping or ToyState.Equipped or ToyState.Removing)
            {
                state = ToyState.Empty;
            }
        }

        incommingAnimal = null;
        manualUse = false;
        removeScheduled = false;
        canInteractWithDoor = true;
        status = ToiletStatus.Ready;
        AIManager.instance?.ResetToiletTimeout();
    }

    /// <summary>A drop or a contact starts a visit of the claimed pet, whichever pet caused it.</summary>
    public override void EquipToy(AnimalBehaviour? pet, bool selfEquipped)
    {
        // Both arguments are ignored: the pet must have been claimed in incommingAnimal before,
        // and a visit already started is not disturbed.
        if (incommingAnimal is null || incommingAnimal == null
            || status is not (ToiletStatus.Ready or ToiletStatus.HasActiveAnimal))
        {
            return;
        }

        canInteractWithDoor = false;
        manualUse = true;
        status = ToiletStatus.UseStart;
    }

    /// <summary>While the child drags a pet over the toilet: a pet with food in it is claimed for a visit.</summary>
    [MessageHandler]
    public void CheckForManualEquip()
    {
        SceneObject? dragged = World.instance?.draggingObject;
        AnimalBehaviour? pet = dragged?.GetComponent<AnimalBehaviour>();
        // Some object other than a pet is being dragged, so the hover scale is left as it is. With
        // nothing dragged the code goes on and switches it off.
        if (dragged is not null && pet is null)
        {
            return;
        }

        float food = pet?.animalAI is { } ai && ai != null ? ai.foodMeter : 0f;
        if (canInteractWithDoor && pet is not null && food > 0f)
        {
            // A claim is replaced unless both the expected and the seated pet are alive, so a
            // dragged pet takes the place of one still walking here.
            if (!(IsAlive(incommingAnimal) && IsAlive(animal)))
            {
                incommingAnimal = pet;
                SetCanScale(true);
            }

            return;
        }

        SetCanScale(false);
    }

    private void SetCanScale(bool on)
    {
        if (IsAlive(hoverFeedback))
        {
            hoverFeedback.canScale = on;
        }
    }

    public override void BeginEquip(SceneObject obj)
    {
        if (doorStatus == DoorStatus.Closed)
        {
            OpenDoor(true);
        }

        // A dropped pet goes in at once. One that walked here waits delayAfterDoor, 1 second by
        // default, and is handed along so that RunNextWait can check it is still the seated pet.
        if (manualUse)
        {
            base.BeginEquip(obj);
        }
        else
        {
            Wait(WaitKind.BeginVisit, delayAfterDoor, obj);
        }
    }

    public override void EndEquip()
    {
        base.EndEquip();
        CloseDoor(true);
    }

    public override void BeginRemove()
    {
        if (removeScheduled)
        {
            return;
        }

        // A second call during the wait returns above, so one visit queues one LetOut.
        removeScheduled = true;
        OpenDoor(true);
        Wait(WaitKind.LetOut, delayAfterDoor);
    }

    public override void EndRemove()
    {
        // If the child left the door open it stays open and can be used at once. Otherwise it
        // closes after the delay, and only then does the child get it back.
        if (SavedData.GetInt(SaveKeys.ToiletDoor, 0) != 0)
        {
            canInteractWithDoor = true;
        }
        else
        {
            Wait(WaitKind.CloseAfterVisit, delayAfterDoor);
        }

        AnimalBehaviour? pet = animal;
        if (IsAlive(pet))
        {
            // Only a visit started by the child lowers the food meter here. manualUse is cleared
            // further down, after this test has read it.
            if (manualUse && pet.animalAI is { } ai && ai != null)
            {
                ai.DecreaseMeter(AIInteractionType.Food);
            }

            pet.Transform.SetParent(World.instance?.gameParent?.Transform, keepWorld: true);
            pet.Transform.Rotation = Quaternion.Identity;
            pet.mindBubble?.Show(MindBubbleState.Happy, 1.5f);
        }

        manualUse = false;
        base.EndRemove();
        incommingAnimal = null;
        status = ToiletStatus.Ready;
        AIManager.instance?.ResetToiletTimeout();
    }

    // Flush --------------------------------------------------------------------------------------

    public void FlushToilet()
    {
        if (flushing)
        {
            return;
        }

        // Stays set until EnableFlushing is called, so taps during a flush do not start the sounds
        // a second time.
        flushing = true;
        foreach (ParticleSystem? p in waterSplashParticles)
        {
            p?.Play();
        }

        // Both versions of the flush sound start together, one at full volume and one silent, so
        // that CrossFadeFlush can blend them in step when the door moves.
        flushSourceOpen = SoundController.instance?.PlaySound(Sounds.ToiletFlush, 1f, true, X, 0f);
        if (flushSourceOpen is not null)
        {
            flushSourceOpen.Volume = 1f;
        }

        flushSourceClosed = SoundController.instance?.PlaySound(Sounds.ToiletFlushClosed, 1f, true, X, 0f);
        if (flushSourceClosed is not null)
        {
            flushSourceClosed.Volume = 0f;
        }
    }

    public void EnableFlushing() => flushing = false;

    private void CrossFadeFlush()
    {
        if (!flushing || doorStatus != DoorStatus.Transition || flushSourceOpen is null || flushSourceOpen == null
            || flushSourceClosed is null || flushSourceClosed == null)
        {
            return;
        }

        // An opening door raises the open sound and lowers the closed one by 0.1 a frame, a
        // closing door the reverse. A full fade takes ten frames, and the clamp holds the volumes
        // there.
        float step = lastDoorStatus == DoorStatus.Closed ? 0.1f : -0.1f;
        flushSourceOpen.Volume = Math.Clamp(flushSourceOpen.Volume + step, 0f, 1f);
        flushSourceClosed.Volume = Math.Clamp(flushSourceClosed.Volume - step, 0f, 1f);
    }

    private void Play(Sounds sound) => SoundController.instance?.PlaySoundAt(sound, X, 0f);

    // Delayed steps -----------------------------------------------------------------------------

    private void Wait(WaitKind kind, float seconds, SceneObject? pet = null)
    {
        // Like a routine, nothing is started on a toilet that is destroyed or put away.
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        // A negative delay counts as zero. Each queued step gets one timed call of its own, so the
        // number of calls matches the number of steps.
        seconds = Math.Max(0f, seconds);
        waits.Add(new PendingWait { Kind = kind, Due = Time.ElapsedAsDouble + seconds, Frame = Time.FrameCount, Pet = pet });
        Invoke(runNextWait ??= RunNextWait, seconds);
    }

    /// <summary>Each timed call runs the step due first; a step is never run in the frame it was asked for.</summary>
    private void RunNextWait()
    {
        int next = -1;
        for (int i = 0; i < waits.Count; i++)
        {
            // The strict comparison lets the step queued first win when two are due at the same
            // time.
            if (next < 0 || waits[i].Due < waits[next].Due)
            {
                next = i;
            }
        }

        if (next < 0)
        {
            return;
        }

        PendingWait wait = waits[next];
        if (wait.Frame == Time.FrameCount)
        {
            // This call is used up without running a step, so another is asked for in its place.
            Invoke(runNextWait!, 0f);
            return;
        }

        // Removed before it runs, because a step can queue another: CloseAfterVisit closes the
        // door, which adds a SettleClosed to this same list.
        waits.RemoveAt(next);
        switch (wait.Kind)
        {
            case WaitKind.SettleOpen:
                SettleDoor(DoorStatus.Open);
                break;
            case WaitKind.SettleClosed:
                SettleDoor(DoorStatus.Closed);
                break;
            case WaitKind.BeginVisit:
                // The pet dropped in may be gone or replaced by now.
                if (IsAlive(animal) && animal.SceneObject == wait.Pet)
                {
                    base.BeginEquip(wait.Pet);
                }

                break;
            case WaitKind.LetOut:
                // Cleared even if the pet is no longer Equipped, so that a later visit can be
                // ended.
                removeScheduled = false;
                if (state == ToyState.Equipped)
                {
                    base.BeginRemove();
                }

                break;
            case WaitKind.CloseAfterVisit:
                CloseDoor(true);
                canInteractWithDoor = true;
                break;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();

        // A toilet put away drops its pending steps, as its routines used to end.
        if (!SceneObject.ActiveInHierarchy && waits.Count > 0)
        {
            waits.Clear();
            CancelInvoke();
        }
    }
}
