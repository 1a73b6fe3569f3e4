/*
 * Steers the pivot's Z angle towards a target in each Update: a sine wave while the horse rocks,
 * RestAngle when it stands. EndEquip and BeginRemove switch the rocking flag, and OnTouch starts
 * two timers that Update counts down, one for the wider swing and one that keeps the horse
 * rocking. After moving the pivot, Update calls UpdateSound, which turns a contact recorded in
 * collisionBase into a creak and then clears it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Timing;
using PetHouse.Game.House;
using PetHouse.Game.House.Ports;
using PetHouse.Game.House.Room;
using PetHouse.Game.Infrastructure.Audio;

namespace PetHouse.Game.Toys.Rides;

/// <summary>
/// The rocking horse: it rocks while a pet rides it, rocks twice as far for a moment after a touch,
/// and creaks each time its rocking part passes the trigger at either end.
/// </summary>
public class ToyRockingHorse : ToyBase
{
    public const float RestAngle = 5f;
    public const float TouchRockSeconds = 5f;

    public bool rocking;
    /// <summary>
    /// Working speed of SmoothDampAngle, carried from one frame to the next; resetting it in
    /// between would make the motion jerk.
    /// </summary>
    public float velocity;
    public float rotationMultiplier = 25f;
    public float speedMultiplier = 2f;
    public float rotationMultiplierMultiplier = 1f;
    public Transform? pivotTransform;
    public float rotationMultiplierTimer;
    public float touchTimer;
    public CollisionBase? collisionBase;

    public override void BeginEquip(SceneObject obj)
    {
        base.BeginEquip(obj);
        obj.Transform.SetParent(Transform, true);
    }

    public override void EndEquip()
    {
        base.EndEquip();
        rocking = true;
    }

    public override void BeginRemove()
    {
        base.BeginRemove();
        rocking = false;
    }

    public override void EndRemove()
    {
        // The pet goes back to the house, where it is sorted, saved and found like every other pet.
        SceneObject? pet = animalObject;
        base.EndRemove();
        if (pet is not null && World.instance?.gameParent is { } house)
        {
            pet.Transform.SetParent(house.Transform, true);
        }
    }

    public override void OnTouch(IPetTouch touch)
    {
        base.OnTouch(touch);
        if (IsAlive(animal))
        {
            equipedTimer = 0f;
            rotationMultiplierMultiplier = 2f;
            // Counts down at twice real time, so this value of 2 doubles the swing for about one
            // second.
            rotationMultiplierTimer = 2f;
            touchTimer = TouchRockSeconds;
        }
    }

    public override void EquipedUpdate()
    {
        base.EquipedUpdate();
        SeatHold.Keep(this);
    }

    protected override void Update()
    {
        StepToy();
        if (rotationMultiplierTimer > 0f)
        {
            rotationMultiplierTimer -= 2f * Time.DeltaTime;
            if (rotationMultiplierTimer <= 0f)
            {
                rotationMultiplierMultiplier = 1f;
            }
        }

        if (touchTimer > 0f)
        {
            touchTimer -= Time.DeltaTime;
        }

        float target = RestAngle;
        // touchTimer alone is enough to keep the horse moving, so it can rock on after the pet has
        // left until the 5 seconds since the last touch are over.
        if (rocking || touchTimer > 0f)
        {
            // With the defaults the angle swings between -25 and 25 degrees, or -50 and 50 after a
            // touch, and one full swing takes 2π / 2, about 3.1 seconds.
            target = MathF.Sin(Time.Elapsed * speedMultiplier) * rotationMultiplier * rotationMultiplierMultiplier;
        }

        if (pivotTransform is not null)
        {
            // Eases towards the target instead of setting it, which hides the jumps when the
            // target changes between rest, normal and doubled swing.
            float z = MathX.SmoothDampAngle(pivotTransform.LocalEulerAngles.Z, target, ref velocity, smoothTime, Time.DeltaTime);
            pivotTransform.LocalEulerAngles = new Vector3(0f, 0f, z);
        }

        UpdateSound();
    }

    public void UpdateSound()
    {
        if (collisionBase?.activeCollider is not { } hit)
        {
            return;
        }

        float x = Transform.Position.X;
        if (hit.SceneObject.Name == "left")
        {
            SoundController.instance?.PlaySoundAt(Sounds.RockingHorseBack, x, 0f);
        }
        else if (hit.SceneObject.Name == "right")
        {
            SoundController.instance?.PlaySoundAt(Sounds.RockingHorseForth, x, 0f);
        }

        // Forgets the contact once handled, whatever its name; otherwise the same contact would
        // creak again in each frame.
        collisionBase.SetCollider(null);
    }
}
