/*
 * Runs a ride as alternating legs and stops, steered by drivingDirection (-1 left, 1 right, 0
 * standing) and by driveTimer counting up to driveTime. EndEquip draws the first direction and leg
 * length; EquipedUpdate then calls Drive until touches have stayed away too long, halts the car
 * and, after a further wait, calls BeginRemove. OnTouch splits on state: an empty car starts a
 * drag that Update carries out, while any other state goes to Honk, which renews the ride.
 * BeginEquip and BeginRemove form a pair: one parents the pet to the car and stores its start
 * point relative to it, the other undoes both.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Device;
using Engine.Physics;
using Engine.Randomness;
using Engine.Routines;
using Engine.Timing;
using PetHouse.Game.House;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.Toys.Rides;

/// <summary>
/// The toy car drives its pet to and fro across the floor in legs with short stops, as long as the
/// child keeps touching it (each touch honks and flashes the lights); an empty car can be dragged.
/// </summary>
public class ToyCar : ToyBase
{
    public const float MoveSpeed = 1.5f;
    public const float MaxNoninteractionDriveTime = 5f;
    public const float MaxNoninteractionIdleTime = 2f;
    public const int MinDriveTime = 3;
    public const int MaxDriveTime = 5;
    public const float EdgeBufferSize = 1f;
    public Rigidbody? rigidBody;
    public Transform? lights;
    public Transform? frontWheel;
    public Transform? backWheel;
    public Transform? leftEdge;
    public Transform? rightEdge;
    public AudioClip? carHonk;
    public AudioSource? engineAudioSource;
    public Transform? originalAnimalParentTransform;
    public bool dragging;
    public float driveTimer;
    public float driveTime;
    public float lastInteractionTimer;
    public bool stoppedDueToNoninteraction;
    public int drivingDirection;
    /// <summary>
    /// Direction of the latest leg, kept through a stop while drivingDirection is 0, so that the
    /// next leg can go the opposite way.
    /// </summary>
    public int lastDirection;
    public Vector3 relativeBeginPos;
    public QuoxaTouch? touch;
    public Vector3 touchOffset;
    public Vector3 toyDragPosition;

    private Routine? flash;

    private Vector3 BodyPosition => rigidBody is { } rb && rb != null ? rb.Transform.Position : Transform.Position;

    public override void BeginEquip(SceneObject obj)
    {
        base.BeginEquip(obj);
        // Kept relative to the car because the car moves during the ride. With beginPos.X 3 and
        // the car at 5 this stores -2; if the ride ends at 9, BeginRemove sets beginPos.X to 7.
        relativeBeginPos = beginPos - Transform.Position;
        obj.Transform.SetParent(Transform, true);
        dragging = false;
    }

    public override void EndEquip()
    {
        base.EndEquip();
        if (animal is { } pet)
        {
            pet.PlayAnimation(pet.animList?.IdleLeft, true);
        }

        driveTimer = 0f;
        stoppedDueToNoninteraction = false;
        ChoseDirection();
        CalculateRandomDriveTime();
        engineAudioSource?.Play();
    }

    public void ChoseDirection()
    {
        World? world = World.instance;
        float left = world?.roomWidthLeft ?? 20f;
        float right = world?.roomWidthRight ?? 20f;
        // Turns the position into a percentage of the room's width, used as the chance of driving
        // left, so the car tends to head for the farther wall. With 20 on each side and X = 10, p
        // is (10 + 20) / 40 * 100 = 75, and a draw of 0 to 74 sends it left.
        float p = (BodyPosition.X + left) / (right + left) * 100f;
        int a = Rng.Range(0, 100);
        drivingDirection = p > a ? -1 : 1;
        if (lastDirection == 0)
        {
            lastDirection = drivingDirection;
        }
    }

    public void CalculateRandomDriveTime()
    {
        World? world = World.instance;
        float width = (world?.roomWidthLeft ?? 20f) + (world?.roomWidthRight ?? 20f);
        int r = Rng.Range(MinDriveTime, MaxDriveTime + 1);
        // Starts from a whole number of seconds and shifts it slightly by position: X = 10, width
        // 40 and r = 4 give 0.25 * 4 * 0.1 + 4 = 4.1. The clamp holds the result within 3 to 5
        // when the shift would carry it outside.
        driveTime = Math.Clamp(Transform.Position.X / width * r * 0.1f + r, MinDriveTime, MaxDriveTime);
    }

    public override void EquipedUpdate()
    {
        lastInteractionTimer += Time.DeltaTime;
        if (stoppedDueToNoninteraction)
        {
            if (lastInteractionTimer > MaxNoninteractionIdleTime)
            {
                BeginRemove();
            }

            return;
        }

        if (lastInteractionTimer <= MaxNoninteractionDriveTime)
        {
            Drive();
            return;
        }

        // First of two stages: after more than 5 seconds without a touch the car halts, and the
        // timer restarts from zero to measure the 2 seconds the pet still waits before
        // BeginRemove. A touch in that wait goes through Honk, which clears the flag and lets
        // Drive run again.
        drivingDirection = 0;
        stoppedDueToNoninteraction = true;
        lastInteractionTimer = 0f;
        engineAudioSource?.Pause();
    }

    public void Drive()
    {
        driveTimer += Time.DeltaTime;
        if (state != ToyState.Equipped)
        {
            return;
        }

        World? world = World.instance;
        float left = world?.roomWidthLeft ?? 20f;
        float right = world?.roomWidthRight ?? 20f;
        // Tests just the wall ahead, so a car standing at one wall can still drive away from it.
        // With right = 20 and a buffer of 1, the car stops once its right edge passes 19.
        bool atRightWall = drivingDirection > 0 && rightEdge is not null && rightEdge.Position.X + EdgeBufferSize > right;
        bool atLeftWall = drivingDirection < 0 && leftEdge is not null && leftEdge.Position.X - EdgeBufferSize < -left;
        if (atRightWall || atLeftWall)
        {
            // The car stands at the wall for the rest of the leg.
            drivingDirection = 0;
            driveTimer = 0f;
            engineAudioSource?.Pause();
        }

        if (driveTimer <= driveTime)
        {
            TurnWheels(-5f * drivingDirection);
            Transform.Position = BodyPosition + new Vector3(drivingDirection * MoveSpeed * Time.DeltaTime, 0f, 0f);
            return;
        }

        // The timer has run out, which ends either a leg or a stop. A leg is followed by a stop of
        // 1 to 2 seconds; a stop is followed by a new leg opposite to lastDirection.
        if (drivingDirection != 0)
        {
            driveTime = Rng.Range(1f, 2f);
            drivingDirection = 0;
            engineAudioSource?.Pause();
        }
        else
        {
            drivingDirection = -lastDirection;
            lastDirection = drivingDirection;
            CalculateRandomDriveTime();
            engineAudioSource?.UnPause();
        }

        driveTimer = 0f;
    }

    public override void OnTouch(IPetTouch touch)
    {
        base.OnTouch(touch);
        if (state != ToyState.Empty)
        {
            Honk();
            return;
        }

        if (touch is PetTouch { Touch: { } finger })
        {
            dragging = true;
            this.touch = finger;
            // Remembers where the car was grabbed, so that it doesn't jump to centre itself under
            // the finger when the drag begins.
            touchOffset = Transform.Position - new Vector3(finger.pos.X, finger.pos.Y, Transform.Position.Z);
        }
    }

    public void Honk()
    {
        lastInteractionTimer = 0f;
        stoppedDueToNoninteraction = false;
        if (state == ToyState.Equipped && drivingDirection == 0)
        {
            // Uses up the rest of the stop: the next Drive adds its frame time, finds driveTimer
            // beyond driveTime and sets off at once.
            driveTimer = driveTime;
        }

        // One routine at a time: it clears this field when it ends, about a second later. Touches
        // in between still renew the ride above but start no second honk or flash.
        if (flash is null)
        {
            flash = StartRoutine(FlashLights());
        }
    }

    public IEnumerator FlashLights()
    {
        if (carHonk is not null)
        {
            SoundController.instance?.PlaySound(carHonk, false, 0f);
        }

        for (int i = 0; i < 2; i++)
        {
            lights?.SceneObject.SetActive(true);
            yield return new WaitForSeconds(0.25f);
            lights?.SceneObject.SetActive(false);
            yield return new WaitForSeconds(0.25f);
        }

        flash = null;
    }

    protected override void Update()
    {
        StepToy();
        if (!dragging)
        {
            return;
        }

        QuoxaTouch? finger = touch;
        if (finger is null || finger.HasEnded)
        {
            touch = null;
            dragging = false;
            return;
        }

        World? world = World.instance;
        float left = world?.roomWidthLeft ?? 20f;
        float right = world?.roomWidthRight ?? 20f;
        Vector3 p = Transform.Position;
        // Limits the car's X to the room, however far the finger goes; Y and Z stay as they were.
        float x = Math.Clamp(finger.pos.X + touchOffset.X, -left, right);
        toyDragPosition = new Vector3(x, p.Y, p.Z);
        // Wheel turn follows the distance dragged, not time: 0.1 to the right turns the wheels by
        // -7.5 degrees, and a resting finger leaves them still.
        TurnWheels(-75f * (x - p.X));
        Transform.Position = toyDragPosition;

        float dx = DragEdgeScroll.Step(finger.screenPos.X, Screen.Width, Time.DeltaTime);
        if (dx != 0f)
        {
            world?.camMovement?.MovePosition(dx);
        }
    }

    public override void BeginRemove()
    {
        base.BeginRemove();
        engineAudioSource?.Stop();
        beginPos = relativeBeginPos + Transform.Position;
        // The car must give the pet up, or it would go on carrying it. Without a stored parent the
        // pet goes under the house's gameParent; if neither exists it stays where it is.
        Transform? home = originalAnimalParentTransform ?? World.instance?.gameParent?.Transform;
        if (animalObject is not null && home is not null)
        {
            animalObject.Transform.SetParent(home, true);
        }
    }

    private void TurnWheels(float degrees)
    {
        Turn(frontWheel, degrees);
        Turn(backWheel, degrees);
    }

    private static void Turn(Transform? wheel, float degrees)
    {
        if (wheel is not null)
        {
            Vector3 e = wheel.LocalEulerAngles;
            wheel.LocalEulerAngles = e with { Z = e.Z + degrees };
        }
    }
}
