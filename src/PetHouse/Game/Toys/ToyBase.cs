/*
 * Runs a toy as a frame-driven state machine: EquipToy starts it, then StepToy runs one handler
 * per frame until the toy is Empty again. Within Equipping and Removing, jumpState splits the hop
 * into wind-up, flight and landing, and TakeOff and AnimateFromTo serve both directions. The two
 * hops share startPos, beginPos, jumpTime and animationTrack, so BeginEquip or BeginRemove has to
 * prepare them before the first step. Kinds of toy shape the ride by overriding the virtual steps.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Skeletal;
using Engine.Timing;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.Toys;

/// <summary>
/// A seatable object holding at most one pet: it hops the pet onto its seat, lets the kind run its
/// ride, hops it back to the floor spot it came from and starts the pet's cooldown.
/// </summary>
public class ToyBase : Behaviour, IOccupiedToy, IToySeating, IToyContact, ITouchReceiver, ICollisionHandler
{
    /// <summary>A hop advances by this much phase per second, so every hop lasts 2/3 s.</summary>
    public const float HopSpeed = 1.5f;

    /// <summary>The phase at which the landing squat starts.</summary>
    public const float LandingPhase = 0.85f;

    public ToyType toy_type;
    public Transform? toySnapPosition;
    public float jumpHeight = 2f;
    public float timeInToy = 5f;
    /// <summary>
    /// Phase of the current hop, not seconds: reset to 0 before each hop, which is over once it
    /// reaches 1.
    /// </summary>
    public float jumpTime;
    public Vector3 startPos;
    public bool freezeRotation;
    public bool playEquipLand = true;
    public ToyState state;
    public EquipType equipType;
    public float equipedTimer;
    /// <summary>
    /// Where the pet is put back after the ride; fixed in BeginEquip and kept until removal, while
    /// startPos is rewritten for each hop.
    /// </summary>
    public Vector3 beginPos { get; set; }
    public AnimalBehaviour? animal;
    public SceneObject? animalObject;
    public SceneObject? skeloObject;
    public int clickCounter;
    public float smoothTime = 0.1f;
    public float smoothAngleVelocity;
    public SkeloAnimationsController? animController;
    public Animator? animator;
    public Collider? myCollider;
    public AnimalJumpState jumpState;
    /// <summary>
    /// The animation the hop is waiting on; null means there is nothing to wait for and lets the
    /// landing squat start.
    /// </summary>
    public TrackEntry? animationTrack;
    /// <summary>
    /// Whether hops open with a squat. It must be set before EquipToy, because BeginEquip and
    /// BeginRemove read it, and EndRemove clears it.
    /// </summary>
    public bool jump { get; set; }
    public bool useHoverFeedback = true;
    public HoverFeedback? hoverFeedback;

    public int ToyKind => (int)toy_type;

    /// <summary>
    /// Implemented explicitly because the public field already uses this name, and a field cannot
    /// satisfy an interface property.
    /// </summary>
    int IToyContact.toy_type => (int)toy_type;

    /// <summary>Only the bath holds on to its pet while busy; every other toy lets a swipe take it out.</summary>
    public virtual bool CanLetGo => true;

    /// <summary>The seat's position (the toy's own when no seat is set).</summary>
    public Vector3 SeatPosition => toySnapPosition is not null ? toySnapPosition.Position : Transform.Position;

    protected override void Awake()
    {
        state = ToyState.Empty;
        jumpState = AnimalJumpState.InAir;
        Transform.ReserveChildren(1); // the pet a ride seats is parented to the toy
    }

    // Hooks the kinds override ---------------------------------------------------------------

    public virtual void BeginToyAnimation()
    {
    }

    public virtual void StopToyAnimation()
    {
    }

    /// <summary>Seats a pet; <paramref name="selfEquipped"/> is true from a contact, false from a drop.</summary>
    public virtual void EquipToy(AnimalBehaviour? pet, bool selfEquipped)
    {
        if (state != ToyState.Empty || pet is null || pet == null || !pet.CanInteract() || !pet.CanUseObject(SceneObject))
        {
            return;
        }

        animal = pet;
        equipType = EquipType.Auto;
        // A pet still getting up skips the wind-up squat; this overrides the jump value a
        // collision handler has just set.
        if (pet.state == AnimalState.GetBackUp)
        {
            equipType = EquipType.Force;
            jump = false;
        }

        pet.UseToy(this);
        BeginEquip(pet.SceneObject);
    }

    public virtual void BeginEquip(SceneObject obj)
    {
        animalObject = obj;
        obj.Transform.Rotation = Quaternion.Identity;
        AnimalBehaviour? pet = obj.GetComponent<AnimalBehaviour>();
        if (pet?.rb is { } rb && rb != null)
        {
            // Kinematic while on the toy, so that physics does not fight the positions written by
            // the hop; EndRemove undoes it.
            rb.IsKinematic = true;
        }

        if (pet is not null)
        {
            pet.activeToy = this;
        }

        Vector3 p = obj.Transform.Position;
        // Keeps X and Z but takes the height from the depth, so a pet caught in mid-air is later
        // returned to floor level. The hop itself starts from the real position.
        beginPos = p with { Y = World.GetYFromZ(p.Z) };
        startPos = p;
        jumpTime = 0f;
        jumpState = AnimalJumpState.Start;
        pet?.animList?.TrackMovement?.setTimeScale(2f);
        // Without this squat animationTrack is normally null, so TakeOff puts the pet in the air
        // on the next step.
        if (jump && pet is not null)
        {
            animationTrack = PlayOnce(pet, pet.animList?.Squat);
        }

        state = ToyState.Equipping;
        if (IsAlive(hoverFeedback))
        {
            hoverFeedback.canHover = false;
        }
    }

    /// <summary>
    /// Called once when the hop onto the seat arrives, before the landing squat is waited for and
    /// EndEquip runs; the hop back does not call it.
    /// </summary>
    public virtual void JumpEnded()
    {
    }

    /// <summary>
    /// Equiping calls this on each step of its End phase, so an override must move state on from
    /// Equipping or it will run again next frame.
    /// </summary>
    public virtual void EndEquip()
    {
        if (useHoverFeedback)
        {
            hoverFeedback?.SetColliderEnabled(false);
        }

        if (animal is { } pet && pet.AnimController is { } c && pet.animList is { } list)
        {
            c.PlayAni(AnimalAnimationsList.GetRandomAni(list.actionClickEmotions), false);
            c.AddToPlaySequence(list.Neutral, true, 0f, 1f);
            c.PlayAni(list.Idle, true);
        }

        state = ToyState.Equipped;
    }

    public virtual void BeginRemove()
    {
        AnimalBehaviour? pet = animal;
        if (IsAlive(pet))
        {
            pet.ResetTrack(pet.animList?.TrackEmotion);
            pet.ResetTrack(pet.animList?.TrackMovement);
            animationTrack = PlayOnce(pet, pet.animList?.Squat);
        }

        // The ride may have moved the pet, so the hop back starts from where it is now rather than
        // from the seat.
        startPos = animalObject is not null ? animalObject.Transform.Position : startPos;
        jumpTime = 0f;
        // With jump unset the wind-up phase is skipped and the squat begun above plays during the
        // flight. Since animationTrack is then already filled, no second squat starts at landing,
        // and the End phase waits for this one.
        jumpState = jump ? AnimalJumpState.Start : AnimalJumpState.InAir;
        state = ToyState.Removing;
    }

    public virtual void Removing()
    {
        AnimalBehaviour? pet = animal;
        switch (jumpState)
        {
            case AnimalJumpState.Start:
                TakeOff(pet);
                break;
            case AnimalJumpState.InAir:
                // The squat starts 0.15 of a phase early, about 0.1 s before touchdown at HopSpeed
                // 1.5. The null check keeps it from restarting on each later step.
                if (animationTrack is null && jumpTime >= LandingPhase && pet is not null)
                {
                    animationTrack = PlayOnce(pet, pet.animList?.Squat);
                }

                if (AnimateFromTo(startPos, beginPos, 0f))
                {
                    if (animalObject is not null)
                    {
                        animalObject.Transform.Position = beginPos;
                    }

                    jumpState = AnimalJumpState.End;
                }

                break;
            case AnimalJumpState.End:
                // A null track does not match this pattern, so a pet without a squat animation is
                // released without waiting.
                if (animationTrack is { IsComplete: false })
                {
                    return;
                }

                animationTrack = null;
                EndRemove();
                jumpState = AnimalJumpState.InAir;
                break;
        }
    }

    public virtual void EndRemove()
    {
        if (useHoverFeedback)
        {
            hoverFeedback?.SetColliderEnabled(true);
        }

        jump = false;
        state = ToyState.Removed;
        // Read again from animalObject, because a direct call to BeginEquip seats an object
        // without setting animal.
        animal = animalObject?.GetComponent<AnimalBehaviour>();
        if (animalObject is not null)
        {
            animalObject.Transform.EulerAngles = Vector3.Zero;
        }

        if (animal is { } pet && pet != null)
        {
            pet.SetState(AnimalState.Walking);
            pet.coolDownTimer?.StartTimer(SceneObject, float.NaN);
            if (pet.myCollider is { } sphere && sphere != null)
            {
                sphere.Enabled = true;
            }

            if (pet.rb is { } rb && rb != null)
            {
                rb.UseGravity = true;
                rb.IsKinematic = false;
            }
        }

        // The references are dropped only after the pet has its state, cooldown, collider and
        // physics back, since those steps use them.
        animal = null;
        animalObject = null;
        if (IsAlive(hoverFeedback))
        {
            hoverFeedback.canHover = true;
        }
    }

    /// <summary>
    /// Counts seconds on the seat, 5 by default, and zeroes the count for the next pet once removal
    /// has begun.
    /// </summary>
    public virtual void EquipedUpdate()
    {
        equipedTimer += Time.DeltaTime;
        if (equipedTimer >= timeInToy)
        {
            BeginRemove();
            equipedTimer = 0f;
        }
    }

    /// <summary>
    /// Removed lasts until the next step, so the toy refuses contacts for that short time after
    /// letting a pet go.
    /// </summary>
    public virtual void RemovedUpdate() => state = ToyState.Empty;

    protected override void Update() => StepToy();

    /// <summary>The per-frame step of the state machine; kinds that override <see cref="Update"/> call it first.</summary>
    protected void StepToy()
    {
        // Empty has no case: an empty toy does nothing per frame until EquipToy changes its state.
        switch (state)
        {
            case ToyState.Equipping:
                Equiping();
                break;
            case ToyState.Equipped:
                EquipedUpdate();
                break;
            case ToyState.Removing:
                Removing();
                break;
            case ToyState.Removed:
                RemovedUpdate();
                break;
        }
    }

    public virtual void OnTouch(IPetTouch touch)
    {
        // A touch on an occupied toy shows an effect 0.6 above the pet; only a toy without a pet
        // passes the touch to its hover feedback.
        if (IsAlive(animal))
        {
            SceneObject? fx = World.instance?.toyInteractFX;
            if (IsAlive(fx))
            {
                SceneObject.Instantiate(fx, animal.Transform.Position + new Vector3(0f, 0.6f, 0f), Quaternion.Identity);
            }
        }
        else if (useHoverFeedback && IsAlive(hoverFeedback))
        {
            hoverFeedback.hoverTouch = (touch as PetTouch)?.Touch;
            hoverFeedback.hovering = true;
            hoverFeedback.hoveringTouch = true;
        }
    }

    public void OnTouch(QuoxaTouch touch) => OnTouch(new PetTouch(touch));

    public virtual void OnCollisionEnter(Collision collision)
    {
        AnimalBehaviour? other = PetOf(collision);
        if (other is null || !AcceptsContact(other))
        {
            return;
        }

        jump = other.state != AnimalState.GetBackUp;
        EquipToy(other, true);
    }

    /// <summary>
    /// Catches a pet whose first contact was refused, for example because it was being dragged or
    /// the toy was still occupied, and that is still touching the toy when the obstacle ends.
    /// </summary>
    public virtual void OnCollisionStay(Collision collision)
    {
        AnimalBehaviour? other = PetOf(collision);
        if (other is null || !AcceptsContact(other))
        {
            return;
        }

        jump = true;
        EquipToy(other, true);
    }

    void IToyContact.OnToyCollisionEnter(Collision collision) => OnCollisionEnter(collision);

    // Shared steps -----------------------------------------------------------------------------

    // Once the jump's wind-up has played, the pet is in the air.
    private void TakeOff(AnimalBehaviour? pet)
    {
        // Holds the pet on the ground only while an unfinished track exists; a null or completed
        // one lets it take off at once.
        if (animationTrack is { IsComplete: false })
        {
            return;
        }

        if (pet is not null)
        {
            pet.PlayAnimation(pet.animList?.InTheAir, true);
        }

        animationTrack = null;
        jumpState = AnimalJumpState.InAir;
    }

    public void Equiping()
    {
        AnimalBehaviour? pet = animal;
        switch (jumpState)
        {
            case AnimalJumpState.Start:
                TakeOff(pet);
                break;
            case AnimalJumpState.InAir:
                // With playEquipLand off no landing squat starts, so the End phase has nothing to
                // wait for and seats the pet on its first step.
                if (playEquipLand && animationTrack is null && jumpTime >= LandingPhase && pet is not null)
                {
                    animationTrack = PlayOnce(pet, pet.animList?.Squat);
                }

                float seatAngle = toySnapPosition is not null ? toySnapPosition.EulerAngles.Z : 0f;
                if (AnimateFromTo(startPos, SeatPosition, seatAngle))
                {
                    if (animalObject is not null)
                    {
                        // The last step can overshoot the arc: at 0.04 s per frame the phase goes
                        // from 0.96 to 1.02. Writing the exact seat position removes that error.
                        animalObject.Transform.Position = SeatPosition;
                    }

                    jumpState = AnimalJumpState.End;
                    JumpEnded();
                }

                break;
            case AnimalJumpState.End:
                // An empty animation is not waited for, just like a null track; any other track
                // must complete before EndEquip runs.
                if (animationTrack is { IsEmptyAnimation: false } awaited)
                {
                    if (!awaited.IsComplete)
                    {
                        return;
                    }

                    animationTrack = null;
                }

                EndEquip();
                break;
        }
    }

    /// <summary>One hop step along the arc from <see cref="startPos"/>; true on arrival.</summary>
    public bool AnimateFromTo(Vector3 from, Vector3 to, float rotation)
    {
        // The arc is computed from the startPos field, so passing another value here does not move
        // its start.
        _ = from;
        float x = Transform.Position.X;
        // Only the first step of a hop sees phase 0, which makes the jump sound play once; this
        // relies on the hop's setup resetting jumpTime.
        if (jumpTime <= 0f)
        {
            SoundController.instance?.PlaySoundAt(Sounds.AnimalJump, x, 0f);
        }

        // At 60 frames per second each step adds 0.025, so a hop takes about 40 steps.
        jumpTime += HopSpeed * Time.DeltaTime;
        if (animalObject is { } obj)
        {
            obj.Transform.Position = World.Parabola(startPos, to, jumpHeight, jumpTime);
            float z = obj.Transform.EulerAngles.Z;
            float target = freezeRotation ? 0f : rotation;
            // Turns the pet gradually, carrying the angular velocity between frames in
            // smoothAngleVelocity. Arrival depends on the phase alone, so the angle need not have
            // reached its target by then.
            float a = MathX.SmoothDampAngle(z, target, ref smoothAngleVelocity, smoothTime, Time.DeltaTime);
            obj.Transform.EulerAngles = new Vector3(0f, 0f, a);
        }

        if (jumpTime >= 1f)
        {
            SoundController.instance?.PlaySoundAt(Sounds.AnimalDrop, x, 0f);
            return true;
        }

        return false;
    }

    /// <summary>
    /// Changes the state alone; giving the pet its physics back and clearing the references is the
    /// work of EndRemove.
    /// </summary>
    public void SetEmpty() => state = ToyState.Empty;

    /// <summary>Plays an animation once on the pet and answers its entry, to be waited on.</summary>
    public static TrackEntry? PlayOnce(AnimalBehaviour pet, SkeloAni? ani) => pet.AnimController?.PlayAni(ani, false);

    /// <summary>
    /// Looks on the rigidbody's object first, as the collider that was hit may sit on a different
    /// object from the pet's behaviour.
    /// </summary>
    private static AnimalBehaviour? PetOf(Collision collision) =>
        collision.Rigidbody?.SceneObject.GetComponent<AnimalBehaviour>() ?? collision.SceneObject.GetComponent<AnimalBehaviour>();

    /// <summary>Whether a pet that walks or runs into the toy by itself gets on (a dropped or flying one always may).</summary>
    public virtual bool TakesWalkingPets => true;

    /// <summary>
    /// Refuses pets that are held or busy elsewhere, strongly swiped ones, and everyone while the
    /// toy is not Empty. A walking pet passes only if TakesWalkingPets is true, whereas one in
    /// GetBackUp skips that test.
    /// </summary>
    private bool AcceptsContact(AnimalBehaviour pet) =>
        pet.state is not (AnimalState.Dragging or AnimalState.InToy or AnimalState.InPod or AnimalState.WaitingForFood)
        && (TakesWalkingPets || pet.state is not (AnimalState.Walking or AnimalState.Running))
        && pet.interact_type != InteractionTypes.StrongSwipe
        && state == ToyState.Empty;
}
