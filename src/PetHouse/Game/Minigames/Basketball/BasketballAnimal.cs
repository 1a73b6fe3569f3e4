/*
 * Runs one pet through its turn as a state machine held in state. GoToTarget starts a kinematic
 * walk that FixedUpdate advances, ReadyForCannon hands the body back to physics, and
 * ShootFromCannon puts the pet in flight. Then the collision and trigger callbacks decide: the
 * reward zone after a hoop leads to AddToRow, the ground to RemoveFromScreen, a side trigger
 * straight to Removed. OnCollisionStay completes the first two once the pet has rested long
 * enough. InitOffSreenPosition and SetTarget must run before the walks, which read the positions
 * they store.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Skeletal;
using Engine.Timing;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Infrastructure.Audio;
using PetHouse.Game.Infrastructure.Motion;

namespace PetHouse.Game.Minigames.Basketball;

/// <summary>
/// A pet as a ball: walks in to its waiting spot, flies when shot, and decides from what it touches
/// whether the shot was clear (hoop, then reward zone), whether it is out (ground, or a side of the
/// screen), and when it has come to rest.
/// </summary>
public class BasketballAnimal : Behaviour, ICollisionHandler, ITriggerHandler
{
    /// <summary>
    /// Scene objects need this exact name for a landing to end a shot and for the shorter rest
    /// timer to run.
    /// </summary>
    public const string GroundName = "Ground";

    /// <summary>Walking freezes depth and every rotation; in the cannon and in flight it may turn about z.</summary>
    public const RigidbodyConstraints WalkConstraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
    public const RigidbodyConstraints CannonConstraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;

    public SceneObject? shadow;
    public SkeletonAnimation? skeleton;
    public Rigidbody? rb;
    public SkeloAnimationsController? animController;
    public BasketballAnimalAnimationList? animList;
    public Collider? myCollider;
    public PhysicMaterial? ball;
    public PhysicMaterial? animal;
    public BasketballAnimalState state;
    public BasketballGameController? gameController;
    public Transform? target;
    public Vector3 screenLeftPos;
    public Vector3 screenRightPos;
    public Vector3 targetPos;
    /// <summary>
    /// The off-screen spot to which the pet returns when it is removed.
    /// </summary>
    public Vector3 beginPos;
    /// <summary>
    /// Where the current walk began. Walk interpolates from here, so it must not change until the
    /// walk ends.
    /// </summary>
    public Vector3 startPos;
    /// <summary>
    /// Overwritten at the start of each walk with distance / 6, so 12 units take 2 seconds.
    /// </summary>
    public float moveTime = 2f;
    public float moveTimer;
    /// <summary>
    /// Sets the pace of the walk animation, not the walking speed: 40 / 10 plays it at 4 times
    /// normal.
    /// </summary>
    public float moveForce = 40f;
    /// <summary>
    /// Seconds of ground contact; any new collision starts the count again.
    /// </summary>
    public float collisionStayTimer;
    public float collisionStayTime = 0.5f;
    /// <summary>
    /// Seconds of contact with anything but the ground, so a pet lodged elsewhere also comes to
    /// rest, after a longer wait.
    /// </summary>
    public float stuckStayTimer;
    public float stuckStayTime = 1.5f;
    /// <summary>
    /// Set by a basket trigger and used up by the reward trigger, so a reward counts only after the
    /// hoop.
    /// </summary>
    public bool clearShot;
    public bool canSwitchState;

    private BasketballGameController? Controller => gameController ?? BasketballGameController.instance;

    protected override void Update()
    {
        // The list sets isReady in its own Start, so polling here needs no order between the two
        // components. Init sets isInitialized, which makes this block run once.
        if (animList is { isReady: true, isInitialized: false })
        {
            animController = animList.Init();
            animController?.PlayAni(animList.Idle, true);
            state = BasketballAnimalState.Ready;
        }
    }

    public void SetSkin(string skin)
    {
        if (skeleton?.Skeleton is { } s)
        {
            s.SetSkin(skin);
            s.SetToSetupPose();
        }
    }

    /// <summary>
    /// Places the pet left of the screen, 1.8 units further out per index: with a half width of 5,
    /// index 0 stands at x = -6 and index 2 at -9.6. It also stores the goal of the walk off, 2
    /// units past the right edge at the pet's current height.
    /// </summary>
    public void InitOffSreenPosition(int index)
    {
        state = BasketballAnimalState.Init;
        clearShot = false;
        float h = BasketballGameController.HalfVisibleWidth();
        Vector3 p = Transform.Position;
        screenLeftPos = new Vector3(-1f - h - (1.8f * index), p.Y, 0f);
        screenRightPos = new Vector3(h + 2f, p.Y, p.Z);
        Transform.Position = screenLeftPos;
        beginPos = screenLeftPos;
        if (rb is not null)
        {
            // RemovedFromStage turns interpolation off, so a pet brought back through here needs
            // it on again.
            rb.Interpolation = RigidbodyInterpolation.Interpolate;
        }
    }

    /// <summary>
    /// Copies the position now, so a later move of t does not change where the walk ends.
    /// </summary>
    public void SetTarget(Transform t)
    {
        target = t;
        targetPos = t.Position;
        SetAnimalMaterial();
        WalkMode();
    }

    public void SetAnimalMaterial()
    {
        if (myCollider is not null)
        {
            myCollider.SharedMaterial = animal;
        }
    }

    public void SetBallMaterial()
    {
        if (myCollider is not null)
        {
            myCollider.SharedMaterial = ball;
        }
    }

    public void WalkMode()
    {
        if (rb is not null)
        {
            rb.Constraints = WalkConstraints;
        }
    }

    public void CannonMode()
    {
        if (rb is not null)
        {
            rb.Constraints = CannonConstraints;
        }
    }

    /// <summary>
    /// Starts the walk to the position SetTarget stored; the argument is ignored. From x = -9 to
    /// -3, d is 6, which picks WalkRight and a moveTime of 1 second.
    /// </summary>
    public void GoToTarget(float unused)
    {
        _ = unused;
        Transform.Rotation = Quaternion.Identity;
        Hold();
        Vector3 p = Transform.Position;
        startPos = new Vector3(p.X, p.Y, -0.1f);
        float d = targetPos.X - startPos.X;
        animController?.PlayAni(d < 0f ? animList?.WalkLeft : animList?.WalkRight, true);
        // The height difference plays no part in the duration. moveTimer must be zero here, as
        // Walk leaves it on arrival.
        moveTime = MathF.Abs(d) / 6f;
        animList?.TrackMovement?.setTimeScale(moveForce / 10f);
        state = BasketballAnimalState.MoveToTarget;
    }

    // Kinematic without gravity: the walk places the pet itself.
    private void Hold()
    {
        if (rb is not null)
        {
            rb.IsKinematic = true;
            rb.UseGravity = false;
        }
    }

    protected override void FixedUpdate()
    {
        float step = Time.DeltaTime;
        if (state == BasketballAnimalState.MoveToTarget)
        {
            if (Walk(step, targetPos))
            {
                // Sets the exact target, free of interpolation rounding, before physics takes
                // over.
                Transform.Position = targetPos;
                ReadyForCannon();
            }
        }
        else if (state == BasketballAnimalState.MoveOffScreen && Walk(step, screenRightPos))
        {
            Transform.Position = beginPos;
            // The next pet is not mounted here, because RemoveFromStage already asked for it when
            // this one hit the ground.
            RemovedFromStage();
        }
    }

    // One step along the current walk; true (clock reset) once it has arrived.
    private bool Walk(float step, Vector3 to)
    {
        moveTimer += step;
        // A moveTime of zero, when the pet already stands at the goal's x, goes straight to the
        // end instead of dividing by zero.
        Transform.Position = Vector3.Lerp(startPos, to, moveTime > 0f ? Math.Clamp(moveTimer / moveTime, 0f, 1f) : 1f);
        if (moveTimer < moveTime)
        {
            return false;
        }

        moveTimer = 0f;
        return true;
    }

    public void ReadyForCannon()
    {
        if (rb is not null)
        {
            rb.UseGravity = true;
            rb.IsKinematic = false;

            // The walk moved the body by its transform; it must not keep the walk's speed and slide on.
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }

        if (animList is not null && animController is not null)
        {
            animController.PlayAni(animList.Idle, true);
            // The gesture runs on track 1 over the idle stance on track 0, and Neutral is queued
            // to follow it.
            animController.PlayRandomAni(animList.emotionAni, false);
            animController.AddToPlaySequence(animList.Neutral, true, 0f, 1f);
            // Undoes the faster time scale that the walk set on this track.
            animList.TrackMovement?.setTimeScale(1f);
        }

        state = BasketballAnimalState.Ready;
    }

    /// <summary>
    /// The cannon calls this before it gives the body gravity and speed, so callbacks during the
    /// flight already see InAir.
    /// </summary>
    public void ShootFromCannon()
    {
        // Standing on the ground before the shot must not count as resting after it.
        canSwitchState = false;
        collisionStayTimer = 0f;
        stuckStayTimer = 0f;
        state = BasketballAnimalState.InAir;
        animController?.PlayAni(animList?.InTheAir, true);
        // The cannon hid the shadow when the pet was seated.
        shadow?.SetActive(true);
    }

    /// <summary>
    /// Each new contact restarts both rest timers, so a bouncing pet does not count as resting
    /// until one contact lasts.
    /// </summary>
    public void OnCollisionEnter(Collision collision)
    {
        collisionStayTimer = 0f;
        stuckStayTimer = 0f;
        string name = collision.SceneObject.Name;
        if (state == BasketballAnimalState.InAir)
        {
            if (name == "board")
            {
                SoundController.Play(Sounds.WoodBoardhit);
            }
            else if (name == "rim")
            {
                SoundController.Play(Sounds.BasketballHitRim);
            }

            // Plays on top of the board or rim sound.
            SoundController.Play(Sounds.BallHit);
        }
        else if (state is BasketballAnimalState.RemoveFromScreen or BasketballAnimalState.AddToRow)
        {
            SoundController.Play(Sounds.BallHit);
        }

        // Only the first landing of an unscored shot passes this test. A scored pet is already in
        // AddToRow and lands without being sent off.
        if (name == GroundName && state == BasketballAnimalState.InAir)
        {
            RemoveFromStage();
        }
    }

    /// <summary>
    /// Asks for the next pet at once, while this one is still settling; OnCollisionStay walks it
    /// off later.
    /// </summary>
    private void RemoveFromStage()
    {
        state = BasketballAnimalState.RemoveFromScreen;
        Controller?.MountNextAnimal();
    }

    /// <summary>
    /// Adds up contact time until canSwitchState is set, which then lets AddToRow or
    /// RemoveFromScreen finish. With a step of 0.02 s and one ground contact, the 0.5 s limit takes
    /// about 25 calls.
    /// </summary>
    public void OnCollisionStay(Collision collision)
    {
        float step = Time.DeltaTime;
        if (collision.SceneObject.Name == GroundName)
        {
            collisionStayTimer += step;
            if (collisionStayTimer >= collisionStayTime)
            {
                canSwitchState = true;
                collisionStayTimer = 0f;
            }
        }
        else
        {
            stuckStayTimer += step;
            if (stuckStayTimer >= stuckStayTime)
            {
                canSwitchState = true;
                stuckStayTimer = 0f;
            }
        }

        if (!canSwitchState)
        {
            return;
        }

        if (state == BasketballAnimalState.AddToRow)
        {
            StopPet();
            BasketballGameController? controller = Controller;
            // The level is raised and set up before AddToQue mounts the next pet, so that pet
            // meets the new level.
            controller?.IncreaseLevel();
            controller?.progress?.MoveToNewPos();
            controller?.InitLevel();
            AddToQue();
        }
        else if (state == BasketballAnimalState.RemoveFromScreen)
        {
            StopPet();
            MoveFromScreen();
            Controller?.CheckGameState();
        }
    }

    private void StopPet()
    {
        // Clearing the flag keeps one rest from finishing two stages.
        canSwitchState = false;
        if (rb is not null)
        {
            rb.AngularVelocity = Vector3.Zero;
            rb.Velocity = Vector3.Zero;
        }
    }

    private void AddToQue()
    {
        clearShot = false;
        if (Controller is { } controller)
        {
            // Removing first moves the pet to the end of the list without a duplicate. Scoring
            // pets thus come round again, while missed ones leave the list in RemovedFromStage.
            controller.gamePlayAnimals.Remove(this);
            controller.gamePlayAnimals.Add(this);
            controller.MountNextAnimal();
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (state != BasketballAnimalState.InAir)
        {
            return;
        }

        switch (other.SceneObject.Name)
        {
            case "basketLarge":
            case "basketMedium":
            case "basketSmall":
                clearShot = true;
                break;
            case "bone2":
                // Only the scale effect needs a clear shot; the net swings either way.
                if (clearShot)
                {
                    other.SceneObject.GetComponent<LerpScale>()?.StartLerp();
                }

                Vector3 v = rb?.Velocity ?? Vector3.Zero;
                var dir = new Vector2(v.X, v.Y);
                // Normalizing a zero vector would give NaN, so zero is passed on as it is and
                // Direction leaves the net's target alone.
                other.SceneObject.GetComponent<BasketNetAnimControl>()?.Direction(dir == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(dir));
                break;
            case "reward" when clearShot:
                SoundController.Play(Sounds.BoxOpen);
                SoundController.Play(Sounds.BasketBallNet);
                BasketballCoinReward.instance?.DoRewarding();
                // Leaving InAir at once stops a second reward in the same flight and keeps the
                // coming landing from counting as a miss.
                state = BasketballAnimalState.AddToRow;
                clearShot = false;
                break;
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (state != BasketballAnimalState.InAir)
        {
            return;
        }

        switch (other.SceneObject.Name)
        {
            case "Cannon":
                Vector3 local = Transform.LocalPosition;
                // On the seat the pet took the seat's depth; leaving the cannon sets its local z
                // for the flight.
                Transform.LocalPosition = local with { Z = -0.1f };
                break;
            case "LeftWallTrigger":
            case "RightWallTrigger":
                // A pet out at the side skips the rest and the walk off. It leaves the list before
                // the next pet is mounted.
                RemovedFromStage();
                Controller?.MountNextAnimal();
                break;
        }
    }

    /// <summary>
    /// Walks the stopped pet to the right edge at 6 units per second: from x = -2 to 7 takes 1.5
    /// seconds. Height and depth also ease to the values stored in screenRightPos.
    /// </summary>
    private void MoveFromScreen()
    {
        Hold();
        Transform.Rotation = Quaternion.Identity;
        animController?.PlayAni(animList?.WalkRight, true);
        moveTime = MathF.Abs(Transform.Position.X - screenRightPos.X) / 6f;
        moveTimer = 0f;
        startPos = Transform.Position;
        animList?.TrackMovement?.setTimeScale(moveForce / 10f);
        state = BasketballAnimalState.MoveOffScreen;
    }

    /// <summary>
    /// Ends the pet's turn: it leaves the list, its body is parked without physics at beginPos, and
    /// only then is the game state checked, so the check sees the list without this pet.
    /// </summary>
    public void RemovedFromStage()
    {
        state = BasketballAnimalState.Removed;
        Controller?.gamePlayAnimals.Remove(this);
        if (rb is not null)
        {
            rb.Interpolation = RigidbodyInterpolation.None;
            rb.IsKinematic = true;
            rb.UseGravity = false;
            rb.Velocity = Vector3.Zero;
        }

        Transform.Position = beginPos;
        Controller?.CheckGameState();
    }
}
