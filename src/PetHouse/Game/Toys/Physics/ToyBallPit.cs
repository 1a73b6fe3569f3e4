/*
 * Runs a ride in which the pet's position is computed here each frame, while the loose balls are
 * moved by the 2D physics. Start spawns the balls, and Update steps the toy and times the cover.
 * EquipedUpdate is in one of three modes: in the air, waiting to do a touched hop, or walking.
 * OnTouch only sets a request that EquipedUpdate serves once the pet is on the ground. A landing
 * calls JumpEnded, which links the two halves by pushing the balls.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Randomness;
using Engine.Timing;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Audio;

namespace PetHouse.Game.Toys.Physics;

/// <summary>
/// The ball pit: loose balls that settle under a cover; the seated pet wades to and fro, hops by
/// itself now and then and higher when touched, and each landing kicks the nearby balls up.
/// </summary>
public class ToyBallPit : ToyBase, IAnimalBallPit
{
    public SceneObject? ball;
    public Transform? ballParent;
    public int ballCount = 20;
    public BallPitBall[] balls = [];
    public float ballForce = 1f;
    public float jumpVelocity = 5f;
    public float lowJumpVelocity = 4f;
    public float walkDistance = 0.8f;
    public float gravity = -9.81f;
    /// <summary>
    /// Height above the seat during a hop, integrated from velocity and gravity; it is zeroed on
    /// landing.
    /// </summary>
    public float midairY;
    /// <summary>
    /// Place along the walk from -1 to 1; walkDistance scales it, so 0.8 means 0.8 units either
    /// side of the seat.
    /// </summary>
    public float walkX;
    public int walkDir = 1;
    public bool midair;
    public float velocity;
    public float jumpDelay;
    public float lowJumpDelay;
    public SceneObject? ballCover;
    public float coverTime = 1f;
    public bool triggerJump;
    public bool hadAnimal;
    public bool isLowJump;

    protected override void Start()
    {
        // Without a ball to copy, the array stays empty and landings push nothing.
        if (ball is null)
        {
            return;
        }

        // Rows of eight, filled from the bottom; they drop into the pit and settle under the cover.
        balls = new BallPitBall[Math.Max(0, ballCount)];
        Vector3 p = Transform.Position;
        for (int i = 0; i < balls.Length; i++)
        {
            // Column and row: ball 10 gets a = 2 and b = 1, so it starts 0.4 left of the pit's
            // position and 0.6 above it.
            int a = i % 8, b = i / 8;
            var at = new Vector3(p.X + a * 0.3f - 1f, p.Y + b * 0.6f, p.Z + 0.6f);
            SceneObject copy = SceneObject.Instantiate(ball, at, Quaternion.Identity, ballParent);
            copy.SetActive(true);
            BallPitBall? made = copy.GetComponent<BallPitBall>();
            // A copy that lacks the component leaves a null slot, which JumpEnded has to skip.
            if (made is not null)
            {
                // The ball measures its distance from this transform and never returns itself
                // while it is null.
                made.pit = Transform;
                balls[i] = made;
            }
        }
    }

    protected override void Update()
    {
        StepToy();
        // Once the time has run out this test fails, so the cover is hidden a single time.
        if (coverTime > 0f)
        {
            coverTime -= Time.DeltaTime;
            if (coverTime <= 0f)
            {
                ballCover?.SetActive(false);
            }
        }
    }

    public override void OnTouch(IPetTouch touch)
    {
        base.OnTouch(touch);
        if (animal is { } pet && IsAlive(pet))
        {
            if (!midair)
            {
                pet.PlayAnimation(pet.animList?.Idle, true);
            }

            // A touch in mid-air is kept and served after the landing. Touching also restarts the
            // ride time, so a pet that is touched often stays longer.
            triggerJump = true;
            equipedTimer = 0f;
        }
    }

    private void PlayWalk(AnimalBehaviour pet)
    {
        pet.PlayAnimation(walkDir <= 0 ? pet.animList?.WalkLeft : pet.animList?.WalkRight, true);
        if (IsAlive(pet.skeletonAnimation))
        {
            pet.skeletonAnimation.TimeScale = 1f;
        }
    }

    private void Hop(AnimalBehaviour pet, float speed)
    {
        midairY = 0f;
        midair = true;
        velocity = speed;
        float x = Transform.Position.X;
        SoundController.instance?.PlaySoundAt(Sounds.AnimalJump, x, 0f);
        SoundController.instance?.PlaySoundAt(Sounds.BallPitWalk, x, 0f);
        pet.PlayAnimation(pet.animList?.InTheAir, true);
    }

    public override void EquipedUpdate()
    {
        if (animal is not { } pet || !IsAlive(pet))
        {
            hadAnimal = false;
            walkX = 0f;
            midairY = 0f;
            return;
        }

        float dt = Time.DeltaTime;
        // With the default speed of 5 and gravity of -9.81, a hop lasts about 1 second and peaks
        // near 1.3 units; the low hop at 4 peaks near 0.8.
        if (midair)
        {
            midairY += velocity * dt;
            velocity += gravity * dt;
            if (midairY <= 0f)
            {
                midairY = 0f;
                midair = false;
                jumpDelay = 0.5f;
                // JumpEnded reads isLowJump to halve the push, so the flag may be cleared only
                // afterwards.
                JumpEnded();
                PlayWalk(pet);
                isLowJump = false;
            }
        }
        else if (triggerJump)
        {
            // The delay set by the last landing runs down only while a hop is requested, and the
            // pet stands still meanwhile.
            jumpDelay -= dt;
            if (jumpDelay <= 0f)
            {
                Hop(pet, jumpVelocity);
                triggerJump = false;
            }
        }
        else
        {
            // First walking frame of a new ride: start the walk and draw the wait before the first
            // low hop.
            if (!hadAnimal)
            {
                PlayWalk(pet);
                lowJumpDelay = Rng.Range(1f, 3f);
            }

            lowJumpDelay -= dt;
            if (lowJumpDelay <= 0f)
            {
                Hop(pet, lowJumpVelocity);
                isLowJump = true;
                lowJumpDelay = Rng.Range(1f, 3f);
            }

            walkX += dt * walkDir;
            if (walkX >= 1f || walkX <= -1f)
            {
                // Clamping puts an overshoot such as 1.02 back on the end, and the turn then leads
                // inwards, so the next frame does not turn again.
                walkX = Math.Clamp(walkX, -1f, 1f);
                walkDir = walkX >= 1f ? -1 : 1;
                pet.PlayAnimation(walkDir < 0 ? pet.animList?.WalkLeft : pet.animList?.WalkRight, true);
                SoundController.instance?.PlaySoundAt(Sounds.BallPitWalk, Transform.Position.X, 0f);
                if (IsAlive(pet.skeletonAnimation))
                {
                    pet.skeletonAnimation.TimeScale = 1f;
                }
            }
        }

        if (animalObject is { } obj)
        {
            Vector3 at = SeatPosition + new Vector3(walkX * walkDistance, midair ? midairY : 0f, 0f);
            obj.Transform.Position = at;
            obj.Transform.Rotation = Quaternion.Identity;
        }

        // Set before the removal check, because BeginRemove clears it for the next ride.
        hadAnimal = true;
        equipedTimer += dt;
        // Time that runs out during a hop waits for the landing.
        if (equipedTimer >= timeInToy && !midair)
        {
            BeginRemove();
        }
    }

    /// <summary>A landing kicks about every other ball near the middle of the pit up and sideways.</summary>
    public override void JumpEnded()
    {
        float strength = ballForce * (isLowJump ? 0.5f : 1f);
        Vector3 centre = Transform.Position;
        // The step is 1 or 2 at random, so the balls pushed differ from landing to landing.
        for (int i = 0; i < balls.Length; i += Rng.Range(1, 3))
        {
            BallPitBall? b = balls[i];
            if (b is null || !IsAlive(b) || !IsAlive(b.rb) || Vector3.Distance(b.Transform.Position, centre) >= 1f)
            {
                continue;
            }

            // The upward part is at least 0.5, so the vector is never zero and normalising is
            // sound; only the direction varies, not the strength.
            Vector2 kick = Vector2.Normalize(new Vector2(Rng.Range(-1f, 1f), Rng.Range(0.5f, 1f)));
            b.rb.AddForce(kick * strength, ForceMode2D.Impulse);
        }

        SoundController.instance?.PlaySoundAt(Sounds.AnimalInBallPit, Transform.Position.X, 0f);
    }

    /// <summary>
    /// Clears the walk and any pending hop so that the next pet starts at the middle; walkDir
    /// carries over.
    /// </summary>
    public override void BeginRemove()
    {
        base.BeginRemove();
        equipedTimer = 0f;
        walkX = 0f;
        jumpDelay = 0.5f;
        triggerJump = false;
        hadAnimal = false;
    }
}
