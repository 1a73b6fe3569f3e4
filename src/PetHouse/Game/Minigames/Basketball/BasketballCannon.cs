/*
 * Loads a waiting pet, lets the player aim and launches it, while state goes from Empty through
 * Equipping to Equipped and back. OnCannonTriggerEnter starts the loading, Update runs StepLoading
 * or StepAiming by state, and EndRemove fires when the touch lifts. The pet stays kinematic from
 * BeginEquip until EndRemove gives it gravity and speed. The barrel's rotation sets both the
 * preview and the launch velocity, so any change to one must be made to the other.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Skeletal;
using Engine.Timing;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Motion;
using PetHouse.Game.Infrastructure.Touches;

namespace PetHouse.Game.Minigames.Basketball;

/// <summary>
/// The cannon: takes in the pet waiting in its loading trigger with a hop onto the seat, is aimed by
/// the child (drag, or a sweep and a tap), shows the flight the aim gives as dots, and fires.
/// </summary>
public class BasketballCannon : Behaviour, ICannonTrigger, ITouchReceiver
{
    public const int PreviewSteps = 60;

    public Transform? toySnapPosition;
    public Transform? pivotRotTransform;
    /// <summary>
    /// Holds the wanted angle without smoothing, while the visible barrel trails behind it.
    /// </summary>
    public Transform? fakePivot;
    /// <summary>
    /// The squat that must finish before the hop; null means there is nothing to wait for.
    /// </summary>
    public TrackEntry? animationTrack;
    public BasketballAnimal? animal;
    public Vector3 startPos;
    /// <summary>
    /// Progress of the hop from 0 to 1, not seconds.
    /// </summary>
    public float jumpTime;
    public AnimalJumpState jumpState;
    public CannonSeatState state = CannonSeatState.Empty;
    public float smoothTime = 0.2f;
    public float smoothAngleVelocity;
    public QuoxaTouch? touch;
    public bool dragging;
    public float jumpHeight = 2f;
    public float rotationVelocity;
    public SceneObject? shootFx;
    /// <summary>
    /// Used directly as launch speed in units per second, so the pet's mass does not change the
    /// flight.
    /// </summary>
    public float shootForce = 10f;
    public SceneObject?[] trajectoryPoints = [];
    public SceneObject? trajectoryObj;
    public ControllType controlType;
    public float lerpTimer;
    public CameraShake? cameraShake;
    public LerpScale? lerpScale;

    private static BasketballGameController? Controller => BasketballGameController.instance;

    /// <summary>
    /// Also false when there is no controller instance.
    /// </summary>
    private static bool InGameplay => Controller is { state: BasketballGameState.Gameplay };

    /// <summary>The linear interpolation of the two points with 4·height·t − 4·height·t² added to its y.</summary>
    public static Vector3 Parabola(Vector3 start, Vector3 end, float height, float t)
    {
        // The height is the rise above the straight line at t = 0.5: from y = 0 to 1 with height
        // 2, the midpoint is 0.5 + 4 - 2 = 2.5.
        Vector3 p = Vector3.Lerp(start, end, t);
        return p with { Y = p.Y + (4f * height * t) - (4f * height * t * t) };
    }

    /// <summary>Keeps an angle (degrees) within the given range around upright.</summary>
    public static float ClampAngle(float angle, float from, float to)
    {
        if (angle < 0f)
        {
            angle += 360f;
        }

        // Angles past 180 count as negative ones plus 360. With a range of -60 to 60, 290 becomes
        // 300, 350 stays, and 70 becomes 60.
        return angle > 180f ? MathF.Max(angle, from + 360f) : MathF.Min(angle, to);
    }

    /// <summary>
    /// The pet's path for a shot from the barrel: up to <see cref="PreviewSteps"/> fixed physics steps,
    /// integrated as the physics world does (velocity first, then position), so the dots lie on the flight.
    /// </summary>
    public static Vector3[] PreviewPath(Vector3 start, Vector3 velocity, Vector3 gravity, float step, int steps = PreviewSteps)
    {
        var path = new Vector3[steps];
        Vector3 p = start;
        Vector3 v = velocity;
        for (int i = 0; i < steps; i++)
        {
            // The first entry is already one step along: from rest with gravity -10 and a step of
            // 0.02, v is -0.2 and p moves by -0.004.
            v += gravity * step;
            p += v * step;
            path[i] = p;
        }

        return path;
    }

    protected override void Start()
    {
        // DrawTajectory never places the first two dots, so they are hidden here for good unless
        // other code shows them.
        for (int i = 0; i < 2 && i < trajectoryPoints.Length; i++)
        {
            trajectoryPoints[i]?.SetActive(false);
        }

        trajectoryObj?.SetActive(false);
    }

    public void OnCannonTriggerEnter(Collider other)
    {
        // An occupied cannon takes no second pet, so the one on the seat cannot be replaced.
        if (state != CannonSeatState.Empty || !InGameplay)
        {
            return;
        }

        if (other.SceneObject.GetComponent<BasketballAnimal>() is { state: BasketballAnimalState.Ready } pet)
        {
            BeginEquip(pet);
        }
    }

    private void BeginEquip(BasketballAnimal pet)
    {
        animal = pet;
        pet.SetBallMaterial();
        pet.CannonMode();
        if (pet.rb is not null)
        {
            // The hop places the pet through its transform, so gravity and collisions must not
            // move the body meanwhile.
            pet.rb.IsKinematic = true;
        }

        startPos = pet.Transform.Position;
        jumpTime = 0f;
        animationTrack = pet.animController?.PlayAni(pet.animList?.Squat, false);
        jumpState = AnimalJumpState.Start;
        state = CannonSeatState.Equipping;
    }

    public void OnTouch(QuoxaTouch t)
    {
        // Touches before the pet is seated are ignored, so a press during the hop does not start
        // aiming.
        if (state == CannonSeatState.Equipped && InGameplay)
        {
            touch = t;
            dragging = true;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (state == CannonSeatState.Equipping)
        {
            StepLoading(dt);
        }
        else if (state == CannonSeatState.Equipped)
        {
            StepAiming(dt);
        }
    }

    private void StepLoading(float dt)
    {
        if (animal is null || toySnapPosition is null)
        {
            return;
        }

        switch (jumpState)
        {
            case AnimalJumpState.Start:
                // Waits for the squat to end; without a track entry the hop starts at once and
                // makes no sound.
                if (animationTrack is { IsComplete: false })
                {
                    return;
                }

                if (animationTrack is not null)
                {
                    SoundController.instance?.PlaySound(Sounds.AnimalJump, 2f, false, 0f, 0f);
                }

                animal.animController?.PlayAni(animal.animList?.InTheAir, true);
                animationTrack = null;
                jumpState = AnimalJumpState.InAir;
                break;
            case AnimalJumpState.InAir:
                // The seat is read anew each frame, so the hop still ends on it if it moves.
                Vector3 target = toySnapPosition.Position;
                float targetAngle = toySnapPosition.EulerAngles.Z;
                // At 1.5 per second the hop lasts about 0.67 seconds.
                jumpTime += dt * 1.5f;
                animal.Transform.Position = Parabola(startPos, target, jumpHeight, MathF.Min(1f, jumpTime));
                float z = MathX.SmoothDampAngle(animal.Transform.EulerAngles.Z, targetAngle, ref smoothAngleVelocity, smoothTime, dt);
                animal.Transform.Rotation = Rotation.Euler(new Vector3(0f, 0f, z));
                if (jumpTime >= 1f)
                {
                    animal.Transform.Position = target;
                    jumpState = AnimalJumpState.End;
                    JumpEnded();
                }

                break;
            // Reached on the frame after landing. An override of JumpEnded can set animationTrack
            // to delay the seating until that animation completes.
            default:
                if (animationTrack is { IsComplete: false })
                {
                    return;
                }

                animationTrack = null;
                EndEquip();
                break;
        }
    }

    /// <summary>
    /// Called once on landing, while state is still Equipping.
    /// </summary>
    public virtual void JumpEnded()
    {
    }

    public virtual void EndEquip()
    {
        if (animal is null)
        {
            return;
        }

        animal.shadow?.SetActive(false);
        animal.animController?.PlayAni(animal.animList?.Idle, true);
        state = CannonSeatState.Equipped;
        // The dots are placed before they are shown, so they do not appear at the positions of an
        // earlier aim.
        DrawTajectory();
        trajectoryObj?.SetActive(true);
    }

    private void StepAiming(float dt)
    {
        if (pivotRotTransform is null)
        {
            return;
        }

        float angle = pivotRotTransform.EulerAngles.Z;
        if (controlType == ControllType.UserButtonClick)
        {
            if (touch is not null && Lifted(touch))
            {
                EndRemove();
                // Forgetting the touch keeps the same lift from firing the next pet.
                touch = null;
                return;
            }

            lerpTimer += dt;
            if (lerpTimer > 8f)
            {
                lerpTimer = 0f;
            }

            // The timer's 8 seconds make one full sweep: -50 degrees at 0, -30 at 2, -10 at 4 and
            // back to -50 at 8, where the reset causes no jump.
            angle = (MathX.PingPong(lerpTimer * 0.25f, 1f) * 40f) - 50f;
        }
        else
        {
            if (!dragging || touch is null)
            {
                DrawTajectory();
                return;
            }

            if (Lifted(touch))
            {
                dragging = false;
                EndRemove();
                return;
            }

            Vector3 barrel = pivotRotTransform.Position;
            // Each axis is limited separately, so a far touch also changes direction: an offset of
            // (20, 5) aims as (10, 5).
            var d = new Vector2(Math.Clamp(touch.pos.X - barrel.X, -10f, 10f), Math.Clamp(touch.pos.Y - barrel.Y, -10f, 10f));
            float wanted = UpAngle(d);
            if (fakePivot is not null)
            {
                fakePivot.Rotation = Rotation.Euler(new Vector3(0f, 0f, wanted));
            }

            angle = MathX.SmoothDampAngle(angle, wanted, ref rotationVelocity, smoothTime, dt);
            // Clamped after smoothing, so the barrel stays within 60 degrees of upright wherever
            // the touch is.
            angle = ClampAngle(angle, -60f, 60f);
        }

        pivotRotTransform.Rotation = Rotation.Euler(new Vector3(0f, 0f, angle));
        if (animal is not null && toySnapPosition is not null)
        {
            // Copied after the barrel has turned, so the pet takes the seat's pose for this frame.
            animal.Transform.Position = toySnapPosition.Position;
            animal.Transform.Rotation = toySnapPosition.Rotation;
        }

        DrawTajectory();
    }

    /// <summary>The z angle (degrees) that turns the up vector onto <paramref name="d"/>.</summary>
    public static float UpAngle(Vector2 d) => d == Vector2.Zero ? 0f : MathF.Atan2(-d.X, d.Y) * 180f / MathF.PI;

    /// <summary>
    /// A touch that is no longer active counts as lifted, so it fires even without an Ended phase.
    /// </summary>
    private static bool Lifted(QuoxaTouch t) => t.touch.Phase is Engine.Input.TouchPhase.Ended or Engine.Input.TouchPhase.Canceled || !t.active;

    /// <summary>The shot's start: where the seat is along the barrel.</summary>
    public Vector3 ShotStart() => pivotRotTransform is null ? Vector3.Zero : pivotRotTransform.Position + (pivotRotTransform.Up * 0.6f);

    public void DrawTajectory()
    {
        if (pivotRotTransform is null)
        {
            return;
        }

        Vector3 start = ShotStart();
        Vector3[] path = PreviewPath(start, pivotRotTransform.Up * shootForce, Physics.Gravity, Time.FixedDeltaTime);
        for (int i = 0; i < path.Length; i++)
        {
            // Every third point from step 6 to 57 gets a dot, which fills indices 2 to 19: step 6
            // goes to dot 2. Missing dots are skipped.
            if (i > 4 && i % 3 == 0 && i / 3 < trajectoryPoints.Length && trajectoryPoints[i / 3] is { } dot)
            {
                dot.Transform.Position = path[i] with { Z = -2f };
                dot.Transform.LocalScale = new Vector3(3f, 3f, 3f);
            }
        }
    }

    public virtual void EndRemove()
    {
        if (shootFx is not null && toySnapPosition is not null)
        {
            SceneObject.Instantiate(shootFx, toySnapPosition);
        }

        if (state != CannonSeatState.Equipped || pivotRotTransform is null)
        {
            return;
        }

        lerpScale?.StartLerp();
        if (cameraShake is not null)
        {
            cameraShake.shakeDuration = 0.35f;
        }

        trajectoryObj?.SetActive(false);
        state = CannonSeatState.Empty;
        BasketballAnimal? pet = animal;
        if (pet is not null)
        {
            pet.Transform.Rotation = Quaternion.Identity;
            pet.ShootFromCannon();
            // An exactly upright shot would have no sideways speed. Half a degree gives about 0.09
            // units per second to the left at a force of 10.
            if (pivotRotTransform.EulerAngles.Z == 0f)
            {
                pivotRotTransform.Rotation = Rotation.Euler(new Vector3(0f, 0f, 0.5f));
            }

            if (pet.rb is not null)
            {
                pet.rb.UseGravity = true;
                pet.rb.IsKinematic = false;
                // Set last, once the body is under physics again, and equal to the velocity
                // DrawTajectory previews.
                pet.rb.Velocity = pivotRotTransform.Up * shootForce;
            }
        }

        // The cannon lets go of the pet here; its flight and removal are now the pet's own
        // business.
        animal = null;
        SoundController.Play(Sounds.CannonShoot);
        if (Controller?.cannonShotFX is { } fx && toySnapPosition is not null)
        {
            // Made without a parent, so it stays where the shot was fired when the barrel turns
            // again.
            SceneObject made = SceneObject.Instantiate(fx);
            Vector3 seat = toySnapPosition.Position;
            made.Transform.Position = new Vector3(seat.X, seat.Y, 0f);
        }
    }
}
