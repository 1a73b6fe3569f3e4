/*
 * Alternates between two phases in FixedUpdate: the beam tilts towards side until it passes
 * rotationLimit, then the pet in LaunchingSeat makes a one-second jump, and on landing side flips.
 * After either phase the seated pets are placed on their seats again, the launching one with its
 * height and turn added. OnTouch queues a trick for the next launch when both seats are taken, and
 * otherwise passes the touch to a free seat's hover feedback. The seats read side as well, to hold
 * their ride time while their turn to launch is coming.
 */
using System.Numerics;
using Engine.Core;
using Engine.Randomness;
using Engine.Timing;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.Toys.Rides;

/// <summary>
/// The seesaw's beam and its two seats: with both seats taken it tilts slowly from end to end, and
/// at each end it launches the pet of one seat straight up, with a trick turn after a touch.
/// </summary>
public class ToySeesaw : Behaviour, ITouchReceiver
{
    /// <summary>Seated pets stand this far above their seat, so that they turn about their middle.</summary>
    public const float PivotLift = 0.6f;

    public int side = 1;
    public float rotationLimit = 15f;
    public float speedMultiplier = 2f;
    public Transform? pivotTransform;
    public float rot;
    public float midairY;
    public float jumpHeight = 2f;
    public bool midair;
    public float jumpTimer;
    public ToySeesawBase?[] seats = new ToySeesawBase?[2];
    public float[] trickRotations = [];
    public float trickRotation;
    public float queuedTrickRotation;
    public float animalRotation;

    /// <summary>The seat that launches next: seat 1 while the beam tilts to +1, seat 0 while it tilts to -1.</summary>
    public ToySeesawBase? LaunchingSeat => seats.Length < 2 ? null : side > 0 ? seats[1] : seats[0];

    protected override void Start()
    {
        rot = -rotationLimit;
        if (pivotTransform is not null)
        {
            pivotTransform.LocalEulerAngles = new Vector3(0f, 0f, -rotationLimit);
        }
    }

    protected override void FixedUpdate()
    {
        ToySeesawBase? launching = LaunchingSeat;
        // Without a seated pet on the launching side nothing moves, and rot, side and any jump in
        // progress keep their values until that seat is taken.
        if (launching is null || launching.state != ToyState.Equipped)
        {
            return;
        }

        float dt = Time.DeltaTime;
        float launchY = midairY;
        if (midair)
        {
            jumpTimer += dt;
            // A parabola that is 0 at times 0 and 1 and peaks at jumpHeight halfway: with height 2
            // and time 0.5 it gives 4 - 2 = 2.
            midairY = 4f * jumpHeight * jumpTimer - 4f * jumpHeight * jumpTimer * jumpTimer;
            animalRotation = trickRotation * jumpTimer;
            if (jumpTimer >= 1f)
            {
                animalRotation = 0f;
                midairY = 0f;
                midair = false;
                // The local variable launching still holds the seat that just jumped, so the loop
                // below sets that pet down at height 0 before the other seat takes its turn.
                side = -side;
                if (launching.animal is { } landed)
                {
                    landed.PlayAnimation(landed.animList?.Idle, true);
                }
            }

            launchY = midairY;
        }
        else if (Both(ToyState.Equipped))
        {
            if (pivotTransform is not null)
            {
                pivotTransform.LocalEulerAngles = new Vector3(0f, 0f, rot);
            }

            // At 2 degrees per second the way from -15 to 15 takes 15 seconds.
            rot += dt * speedMultiplier * side;
            if (MathF.Abs(rot) > rotationLimit)
            {
                midairY = 0f;
                jumpTimer = 0f;
                midair = true;
                // The trick is fixed at take-off, so a touch during the jump counts for the next
                // launch and doesn't change the turn in progress.
                trickRotation = queuedTrickRotation;
                queuedTrickRotation = 0f;
                // Puts the angle exactly on the limit. An overshoot such as 15.04 could still be
                // beyond 15 after the first step back and set off another launch.
                rot = rotationLimit * side;
                if (launching.animal is { } flier)
                {
                    flier.PlayAnimation(flier.animList?.InTheAir, true);
                }

                float x = Transform.Position.X;
                SoundController.instance?.PlaySoundAt(Sounds.AnimalJump, x, 0f);
                SoundController.instance?.PlaySoundAt(Sounds.SeesawSwings, x, 0f);
            }
        }

        foreach (ToySeesawBase? seat in seats)
        {
            if (seat is null || seat.state != ToyState.Equipped || seat.animalObject is not { } pet)
            {
                continue;
            }

            bool launches = seat == launching;
            pet.Transform.Position = seat.SeatPosition + new Vector3(0f, PivotLift + (launches ? launchY : 0f), 0f);
            pet.Transform.Rotation = launches
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, animalRotation * MathF.PI / 180f)
                : Quaternion.Identity;
        }
    }

    public void OnTouch(QuoxaTouch touch)
    {
        foreach (ToySeesawBase? seat in seats)
        {
            if (seat is not null && seat.state == ToyState.Equipped)
            {
                // Restarts the ride time of each seated pet, with separate random values so that
                // the two don't run in step.
                seat.equipedTimer = Rng.Range(0f, 1f);
            }
        }

        if (Both(ToyState.Equipped))
        {
            if (trickRotations.Length > 0)
            {
                queuedTrickRotation = trickRotations[Rng.Range(0, trickRotations.Length)];
            }

            return;
        }

        foreach (ToySeesawBase? seat in seats)
        {
            if (seat is not null && seat.state != ToyState.Equipped)
            {
                if (IsAlive(seat.hoverFeedback))
                {
                    seat.hoverFeedback.hoverTouch = touch;
                    seat.hoverFeedback.hovering = true;
                    seat.hoverFeedback.hoveringTouch = true;
                }

                // Stops at the first free seat, so one touch makes at most one seat hover, even if
                // that seat has no feedback.
                return;
            }
        }
    }

    private bool Both(ToyState s) => seats.Length >= 2 && seats[0]?.state == s && seats[1]?.state == s;
}
