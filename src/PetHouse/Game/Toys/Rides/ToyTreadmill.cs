/*
 * Runs a toy ride whose belt is driven by touches and counted in clickCounter. A Force ride starts
 * its belt in EndEquip, while an Auto ride leaves it idle until the first touch turns the ride
 * into a Force one. IncreaseSpeed then picks the step for the new count, and once isMaxSpeed is
 * set the next call goes to RemoveWithForce. The calm way out goes from EquipedUpdate to
 * BeginRemove, which waits for canRemove. The breakdown skips that path, so it resets the shared
 * ride state itself.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Skeletal;
using Engine.Timing;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Ports;
using PetHouse.Game.House.Timers;
using PetHouse.Game.Infrastructure.Audio;

namespace PetHouse.Game.Toys.Rides;

/// <summary>
/// The treadmill: a pet that walked on stands still; each touch runs the belt faster, until at the
/// fourth speed it smokes and one more touch breaks it down and throws the pet off backwards.
/// A running belt lets its pet go only at the end of a loop once the ride time is over.
/// </summary>
public class ToyTreadmill : ToyBase
{
    /// <summary>
    /// Works out to (-6.75, 4.95, 0): mostly backwards, with enough lift to clear the belt.
    /// </summary>
    public static readonly Vector3 ThrowForce = new Vector3(-1.5f, 1.1f, 0f) * 4.5f;
    public static readonly Vector3 ThrowTorque = new(0f, 0f, -1f);

    public AnimationListTreadmill? animList;
    public int clickLimit = 4;
    public bool isMaxSpeed;
    /// <summary>
    /// Gate for BeginRemove. OnBeltLoop opens it on a running belt, EquipedUpdate opens it on an
    /// Auto ride, and EndEquip closes it again for the new ride.
    /// </summary>
    public bool canRemove;
    public ParticleSystem? smoke;
    public SceneObject? smokeObj;
    public AudioSource? treadmillIdle;
    public AudioSource? preLoop;

    /// <summary>The pet thrown off at the breakdown, whose contact with the belt is ignored until it walks again.</summary>
    public AnimalBehaviour? thrownAnimal;

    /// <summary>
    /// BeginAnimalAnimation runs on every started ride, so this flag keeps OnBeltLoop from being
    /// subscribed more than once.
    /// </summary>
    private bool loopHandlerSet;

    protected override void Awake()
    {
        base.Awake();
        clickCounter = 0;
        isMaxSpeed = false;
    }

    protected override void Start()
    {
        animList = GetComponent<AnimationListTreadmill>();
        if (animList is null)
        {
            // Without the animation list the controller stays unset, and IncreaseSpeed returns
            // before its speed steps, so the toy cannot reach the breakdown.
            Engine.Logging.Log.Error("ToyTreadmill: no belt animations on " + Name, this);
            return;
        }

        animList.skeleton?.Initialize(false);
        animController = animList.Init();
        StopToyAnimation();
    }

    public override void StopToyAnimation() => animController?.PlayAni(animList?.Idle, true);

    public override void BeginToyAnimation()
    {
        animController?.PlayAni(animList?.RunNormal, true);
        animList?.TrackMovement?.setTimeScale(1f);
        // The lead-in sound started by BeginEquip has to end here, or it would play over the
        // running loop.
        if (IsAlive(preLoop) && preLoop.IsPlaying)
        {
            preLoop.Stop();
        }

        // An earlier loop is stopped before a new one starts. The source is kept so that OnTouch
        // can raise its pitch.
        SoundController.instance?.StopLoopSound(Sounds.TreadmillRun);
        treadmillIdle = SoundController.instance?.PlayLoopSound(Sounds.TreadmillRun, true, Transform.Position.X, 1f);
    }

    public void BeginAnimalAnimation()
    {
        if (animal is { } pet)
        {
            pet.PlayAnimation(pet.animList?.WalkRight, true);
        }

        animController?.PlayAni(animList?.RunNormal, true);
        if (!loopHandlerSet && animList?.skeleton?.AnimationState is { } belt)
        {
            belt.Complete += OnBeltLoop;
            loopHandlerSet = true;
        }

        animList?.TrackMovement?.setTimeScale(1f);
    }

    // The end of a belt loop: a running ride whose time is over may end now.
    private void OnBeltLoop(TrackEntry entry)
    {
        _ = entry;
        // If belt loops end at 9 and 12 seconds of a 10 second ride, the first is too early and
        // the second sets canRemove, so the pet leaves at 12 instead of in mid-stride.
        if (equipedTimer >= timeInToy)
        {
            canRemove = true;
        }
    }

    public override void BeginEquip(SceneObject obj)
    {
        // thrownAnimal holds one pet, so its contact with the belt is restored before a new ride,
        // which could end in another throw and overwrite the field.
        ReleaseThrown();
        base.BeginEquip(obj);
        if (equipType == EquipType.Force && SoundController.instance is { } sounds)
        {
            preLoop = sounds.PlaySound(Sounds.TreadmillPreLoop, 1f, false, 0f, 0f);
        }
    }

    public override void EndEquip()
    {
        base.EndEquip();
        if (equipType == EquipType.Force)
        {
            // Counting starts at zero so that IncreaseSpeed below lands on step 1: a Force ride is
            // already at the first speed before any touch.
            clickCounter = 0;
            isMaxSpeed = false;
            BeginToyAnimation();
            BeginAnimalAnimation();
            IncreaseSpeed();
        }

        // Cleared for both ride types. A value left true by the last ride would let this one end
        // in the middle of a belt loop.
        canRemove = false;
    }

    public override void OnTouch(IPetTouch touch)
    {
        base.OnTouch(touch);
        if (state != ToyState.Equipped)
        {
            return;
        }

        // The first touch on an Auto ride does what EndEquip does for a Force ride. Changing
        // equipType makes later touches skip this block and makes EquipedUpdate wait for the end
        // of a loop.
        if (equipType == EquipType.Auto)
        {
            clickCounter = 0;
            isMaxSpeed = false;
            BeginToyAnimation();
            BeginAnimalAnimation();
            equipType = EquipType.Force;
            equipedTimer = 0f;
        }

        // Uses the count before IncreaseSpeed raises it. On a Force ride the touches sound at 1.1,
        // 1.2, 1.3 and, at the breakdown, 1.4; the touch that starts an Auto ride sounds at 1.0.
        float pitch = clickCounter / 10f + 1f;
        SoundController.instance?.PlaySoundCustomPitch(Sounds.TreadmillTurnOn, pitch);
        if (IsAlive(treadmillIdle))
        {
            treadmillIdle.Pitch = pitch;
        }

        IncreaseSpeed();
    }

    public void IncreaseSpeed()
    {
        clickCounter++;
        if (animList?.TrackMovement is not { } belt)
        {
            return;
        }

        // Each step restarts the ride time, so a child who keeps touching keeps the pet on the
        // belt.
        equipedTimer = 0f;
        // Set by step 4, so the fifth call ends the ride. That is the fourth touch on a Force
        // ride, whose first step came from EndEquip, and the fifth on an Auto ride.
        if (isMaxSpeed)
        {
            RemoveWithForce();
            return;
        }

        AnimalBehaviour? pet = animal;
        SkeloTrack? petTrack = pet?.animList?.TrackMovement;
        switch (clickCounter)
        {
            case 1:
                petTrack?.setTimeScale(1.5f);
                break;
            case 2:
                // With clickLimit at 4 this gives 1.2 / 4 * 2 + 1.5 = 2.1, shared by belt and pet
                // so that the steps match the belt.
                float s = 1.2f / clickLimit * 2f + 1.5f;
                belt.setTimeScale(s);
                petTrack?.setTimeScale(s);
                pet?.PlayAnimation(pet.animList?.ToungeOut, true);
                break;
            case 3:
                // From here the belt gets faster through another animation instead of a higher
                // time scale, and the pet's track goes back to 1 for its gallop.
                animController?.AddToPlaySequence(animList.RunCrazy, true, 0f, 1f);
                petTrack?.setTimeScale(1f);
                pet?.PlayAnimation(pet.animList?.GalopRun, true);
                break;
            case 4:
                pet?.PlayAnimation(pet.animList?.TongueEyes, true);
                isMaxSpeed = true;
                if (IsAlive(smoke))
                {
                    smokeObj = SceneObject.Instantiate(smoke.SceneObject, Transform);
                    // The height is added to the copy's own position but the depth is replaced:
                    // (0.2, 0.1, 5) becomes (0.2, 0.45, 1).
                    Vector3 p = smokeObj.Transform.LocalPosition + new Vector3(0f, 0.35f, 0f);
                    smokeObj.Transform.LocalPosition = p with { Z = 1f };
                    smokeObj.SetActive(true);
                    smokeObj.GetComponent<ParticleSystem>()?.Play();
                }

                break;
        }
    }

    public override void EquipedUpdate()
    {
        equipedTimer += Time.DeltaTime;
        if (equipedTimer >= timeInToy)
        {
            // An Auto ride may have no running belt loop to wait for, so its removal is allowed as
            // soon as the time is over.
            if (equipType == EquipType.Auto)
            {
                canRemove = true;
            }

            BeginRemove();
        }
    }

    public override void BeginRemove()
    {
        // EquipedUpdate calls this each time it runs after the ride time is over, and the calls do
        // nothing until canRemove is set.
        if (!canRemove)
        {
            return;
        }

        SoundController.instance?.StopLoopSound(Sounds.TreadmillRun);
        base.BeginRemove();
        ClearSmoke();
        animal?.animList?.TrackMovement?.setTimeScale(1f);
        StopToyAnimation();
        clickCounter = 0;
        equipedTimer = 0f;
    }

    public override void EndRemove()
    {
        base.EndRemove();
        StopToyAnimation();
    }

    /// <summary>The breakdown: the pet is flung off backwards, tumbling, and the treadmill stops and is free at once.</summary>
    public void RemoveWithForce()
    {
        if (IsAlive(hoverFeedback))
        {
            hoverFeedback.canHover = true;
            hoverFeedback.SetColliderEnabled(true);
        }

        AnimalBehaviour? pet = animal;
        if (pet is not null && pet != null)
        {
            // The pet is taken off the toy and its collider and ragdoll are switched on before the
            // torque and force are applied to its body.
            pet.Enabled = true;
            if (World.instance?.gameParent is { } house)
            {
                pet.Transform.SetParent(house.Transform, true);
            }

            if (pet.myCollider is { } sphere && sphere != null)
            {
                sphere.Enabled = true;
            }

            pet.EnableRagdoll();
            pet.EnableRotation();
            pet.delayFrame = true;
            if (pet.rb is { } rb && rb != null)
            {
                rb.AddTorque(ThrowTorque, ForceMode.VelocityChange);
                rb.AddForce(ThrowForce, ForceMode.VelocityChange);
            }

            if (IsAlive(myCollider) && pet.myCollider is { } own && own != null)
            {
                // The pet starts its flight in contact with the treadmill, so the pair is ignored
                // until ReleaseThrown restores it.
                Engine.Physics.Physics.IgnoreCollision(own, myCollider, true);
                thrownAnimal = pet;
            }
        }

        // The state is set directly because the breakdown goes through neither BeginRemove nor
        // EndRemove.
        state = ToyState.Removed;
        pet?.animList?.TrackMovement?.setTimeScale(1f);
        StopToyAnimation();
        if (pet is not null && pet.AnimController is { } c && pet.animList is { } list)
        {
            c.PlayAni(list.EyesClose, false);
            c.PlayAni(list.Idle, true);
        }

        clickCounter = 0;
        isMaxSpeed = false;
        // Update keeps the collision ignored until the state becomes Walking. A pet left in
        // Walking here would collide with the belt again at the next Update.
        pet?.SetState(AnimalState.PhysicsTakeOver);

        // The thrown pet is let go at once, so the free treadmill does not answer touches for it.
        animal = null;
        animalObject = null;
        ClearSmoke();
        SoundController.Play(Sounds.TreadmillBreakdown);
        SoundController.instance?.StopLoopSound(Sounds.TreadmillRun);
    }

    protected override void Update()
    {
        StepToy();

        // Once the thrown pet walks again it may walk onto the treadmill like any other.
        if (thrownAnimal is { } pet && (pet == null || pet.state == AnimalState.Walking))
        {
            ReleaseThrown();
        }
    }

    private void ReleaseThrown()
    {
        // The field is emptied first, so repeated calls from Update and BeginEquip do nothing.
        // Contact is restored if both colliders still exist.
        AnimalBehaviour? pet = thrownAnimal;
        thrownAnimal = null;
        if (pet is not null && pet != null && IsAlive(myCollider) && pet.myCollider is { } own && own != null)
        {
            Engine.Physics.Physics.IgnoreCollision(own, myCollider, false);
        }
    }

    private void ClearSmoke()
    {
        if (smokeObj is { } obj && obj != null)
        {
            // The smoke object stays for one more second after it stops, while the field is
            // cleared at once so that the next ride can hold its own smoke.
            obj.GetComponent<ParticleSystem>()?.Stop();
            obj.AddComponent<DestroyTimer>().DestroyIn(1f);
        }

        smokeObj = null;
    }

    protected override void OnDestroy()
    {
        // The belt's event would otherwise keep a reference to this toy and could call it after it
        // is destroyed.
        if (loopHandlerSet && animList?.skeleton?.AnimationState is { } belt)
        {
            belt.Complete -= OnBeltLoop;
        }
    }
}
