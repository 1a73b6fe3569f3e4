using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Randomness;
using Engine.Timing;
using PetHouse.Game.House;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.Toys.Items;

/// <summary>
/// The toy box: dragged and thrown like the other props, and picked up by a pet walking into it,
/// which wears it upside down on its head for a while (a touch then makes the pet run faster)
/// before the box hops back down to the floor.
/// </summary>
public class ToyBox : FreeProp, IAnimalToyBox
{
    /// <summary>Seconds a pet wears the box.</summary>
    public const float WearSeconds = 5f;

    /// <summary>Seconds a pet that wore a box walks past boxes.</summary>
    public const float PetCooldownSeconds = 60f;

    /// <summary>The hop's phase at which the box's landing knock plays.</summary>
    public const float RemoveSoundPhase = 0.6f;

    public float jumpHeight = 1.5f;
    public float jumpTime;
    public Vector3 startPos;
    public float smoothTime = 0.1f;
    public float smoothAngleVelocity;
    public bool onAnimal;
    public bool snap;
    public Vector3 offset;
    public AnimalBehaviour? animal;
    public float onTimer;
    public bool playedRemoveSound;

    protected override bool ScrollsAtEdge => true;

    public override void OnTouch(QuoxaTouch newTouch)
    {
        if (!onAnimal)
        {
            BeginDrag(newTouch);
            return;
        }

        if (IsAlive(animal))
        {
            float s = Rng.Range(1.5f, 2.5f);
            animal.runForce = s * animal.moveForce;
            animal.animList?.TrackMovement?.setTimeScale(s * 1.2f);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (onAnimal)
        {
            StepOnAnimal();
        }
    }

    // Made with the box: a method group passed on would be a new delegate every frame of the hop down.
    private Action? removeSound;

    protected override void Awake()
    {
        base.Awake();
        removeSound = PlayRemoveSound;
    }

    private void StepOnAnimal()
    {
        if (!IsAlive(animal))
        {
            GetDown();
            return;
        }

        if (onTimer > 0f)
        {
            onTimer -= Time.DeltaTime;
            if (onTimer <= 0f)
            {
                startPos = Transform.Position;
            }
        }

        Vector3 head = animal.Transform.Position + offset;
        if (onTimer > 0f)
        {
            if (snap)
            {
                Transform.Position = head;
                Transform.EulerAngles = new Vector3(0f, 0f, 180f);
            }
            else if (AnimateFromTo(startPos, head, null, 180f))
            {
                snap = true;
            }

            return;
        }

        float z = startPos.Z - (animal.state == AnimalState.InToy ? 0.15f : 0f);
        var floor = new Vector3(startPos.X, World.GetYFromZ(z), z);
        if (AnimateFromTo(startPos, floor, removeSound ??= PlayRemoveSound, 0f))
        {
            GetDown();
        }
    }

    private void GetDown()
    {
        onAnimal = false;
        snap = false;
        animal = null;
        if (IsAlive(rb))
        {
            rb.IsKinematic = false;
            rb.UseGravity = true;
        }

        if (IsAlive(myCollider))
        {
            myCollider.Enabled = true;
        }

        Transform.EulerAngles = Vector3.Zero;
    }

    /// <summary>One step of a hop along an arc; true on arrival.</summary>
    public bool AnimateFromTo(Vector3 from, Vector3 to, Action? callback, float rotation)
    {
        jumpTime += ToyBase.HopSpeed * Time.DeltaTime;
        Transform.Position = World.Parabola(from, to, jumpHeight, jumpTime);
        float a = MathX.SmoothDampAngle(Transform.EulerAngles.Z, rotation, ref smoothAngleVelocity, smoothTime, Time.DeltaTime);
        Transform.EulerAngles = new Vector3(0f, 0f, a);
        if (callback is not null && jumpTime >= RemoveSoundPhase && !playedRemoveSound)
        {
            playedRemoveSound = true;
            callback();
        }

        if (jumpTime >= 1f)
        {
            playedRemoveSound = false;
            jumpTime = 0f;
            return true;
        }

        return false;
    }

    public void PlayRemoveSound() => SoundController.instance?.PlaySoundAt(Sounds.ToyBoxDrop, Transform.Position.X, 0f);

    public override void OnCollisionEnter(Collision collision)
    {
        if (dragging)
        {
            return;
        }

        SoundController.instance?.PlaySound(Sounds.BoxDrop, collision.RelativeVelocity.Length() / 40f, false, 0f, 0f);
        AnimalBehaviour? pet = PetOf(collision);
        if (onAnimal || pet is null || !pet.CompareTag(AnimalTag) || !pet.CanUseObject(SceneObject) || pet.state != AnimalState.Walking)
        {
            return;
        }

        PickedUpBy(pet);
    }

    private void PickedUpBy(AnimalBehaviour pet)
    {
        SoundController.instance?.PlaySoundAt(Sounds.ToyBoxPickup, Transform.Position.X, 0f);
        onAnimal = true;
        animal = pet;
        onTimer = WearSeconds;
        jumpTime = 0f;
        if (IsAlive(rb))
        {
            rb.IsKinematic = true;
            rb.UseGravity = false;
        }

        if (IsAlive(myCollider))
        {
            myCollider.Enabled = false;
        }

        pet.coolDownTimer?.StartTimer(SceneObject, PetCooldownSeconds);
        startPos = Transform.Position;
    }
}
