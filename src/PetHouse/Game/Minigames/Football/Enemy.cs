/*
 * Drives one gnome through a football run, with its motion chosen by type: vertical and horizontal
 * gnomes are carried by a position tween, while sine and follower gnomes are stepped in
 * FixedUpdate once they are near the view. Start prepares the motion and records the resting
 * speeds that a finished jump restores; SetUpHorizontal can also be called from outside for a
 * freshly spawned runner. When the ball touches the gnome during play, the run is ended through
 * FootballController and TakeBall then hangs the ball on the gnome. Ball, camera and controller
 * are reached through static instances that may be null.
 */
using System.Collections;
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Physics2D;
using Engine.Randomness;
using Engine.Routines;
using Engine.Skeletal;
using Engine.Timing;
using Engine.Tweening;
using PetHouse.Game.House.Pets;
using PetHouse.Game.Infrastructure.Audio;

namespace PetHouse.Game.Minigames.Football;

/// <summary>
/// A gnome: moves in the way of its kind, jumps with a short speed-up over an obstacle just ahead,
/// makes the crowd cheer when the kicked ball passes close, and takes the ball when it touches it.
/// </summary>
public sealed class Enemy : Behaviour, ITriggerHandler2D
{
    public const string EnemyTag = "Enemy";

    /// <summary>Where sine gnomes and late runners end, left of every pitch.</summary>
    public const float LeftEnd = -20f;
    /// <summary>
    /// World x at which a horizontal runner's tween ends and the runner is destroyed.
    /// </summary>
    public const float RunnerEnd = -10f;

    public FootballEnemyType type;
    public Transform? ballTarget;
    public AnimalSorter? sorter;
    public GnomeAnimationsList? animationsList;
    /// <summary>
    /// Units per second along the sine wave; the other kinds move by moveSpeed.
    /// </summary>
    public float speed = 5f;
    public float frequency = 0.5f;
    public float amplitude = 3f;
    /// <summary>
    /// In multiples of pi: 0.5 starts the wave at its crest, since sin(0.5 * pi) is 1.
    /// </summary>
    public float phase;
    public float verticalSpeed = 3f;
    public float verticalAmplitude = 7f;
    public Ease easeType = Ease.InOutSine;
    public float followerSpeed = 4f;
    public SkeloAnimationsController? controller;
    /// <summary>
    /// A point in the world, not a unit vector: the tween's end for vertical and horizontal gnomes,
    /// the last sampled spot near the ball for followers.
    /// </summary>
    public Vector3 direction;
    public float moveSpeed;
    public float directionCheckInterval = 0.3f;
    public float follwerOffset = -0.75f;
    public bool right;
    public Vector3 startPosition;
    public bool takenBall;
    public RaycastHit2D[] rayCollisions = [];
    /// <summary>
    /// Place reached on the wave, relative to where the gnome began, not a world position.
    /// </summary>
    public Vector3 lastPos;
    public float xDiff;
    public bool jumpAnimInProgress;
    public float activationOffset = 2f;
    public float ballDistanceThreshold = 2.5f;
    public float distToBall;
    public bool canPlaySound = true;
    public float jumpSpeedMultiplier = 1.5f;
    public Action<TrackEntry>? onJumpDone;

    private float restMoveSpeed;
    private float restSpeed;
    private Routine? directionRoutine;

    /// <summary>The renderer of the gnome's picture, whose drawing order a carried ball follows.</summary>
    public Engine.Rendering.Renderer? Body => animationsList?.skeletonAnimation;

    /// <summary>
    /// Created on first need, because SetUpHorizontal can run on a new copy before Start does.
    /// </summary>
    private SkeloAnimationsController? EnsureController() => controller ??= animationsList?.Init();

    private static float HalfView => FootballCamera.instance?.GetCamHalfWidth() ?? 0f;

    private static float CameraX => Camera.Main?.Transform.Position.X ?? 0f;

    protected override void Start()
    {
        // Depth comes first because SetUpVertical copies the current z into its tween target.
        SetZPosition();
        EnsureController();
        switch (type)
        {
            case FootballEnemyType.Sine:
                controller?.AddToPlaySequence(animationsList?.RunLeft, true, 0f, 1f);
                lastPos = Vector3.Zero;
                xDiff = 0f;
                break;
            case FootballEnemyType.Vertical:
                SetUpVertical();
                break;
            case FootballEnemyType.Follower:
                SetUpFollower();
                break;
        }

        Vector3 p = Transform.Position;
        startPosition = new Vector3(p.X, p.Y, Player.PitchDepth);
        // Read after the switch, when the set-up of a follower or vertical gnome has already
        // replaced moveSpeed; a finished jump goes back to these values.
        restMoveSpeed = moveSpeed;
        restSpeed = speed;
        onJumpDone = OnJumpDone;
    }

    /// <summary>
    /// Size of the angle in degrees, 0 to 180, with above and below folded together, so under 90
    /// means the target lies to the right. From (0, 0) to (-3, 4) it is about 127, hence left.
    /// </summary>
    public static float AngleTo(Vector3 from, Vector3 to) => MathF.Abs(MathF.Atan2(to.Y - from.Y, to.X - from.X) * 180f / MathF.PI);

    public float GetAngleToBall() => Ball.instance is { } ball ? AngleTo(Transform.Position, ball.Transform.Position) : 0f;

    public void SetUpFollower()
    {
        if (Ball.instance is { } ball)
        {
            direction = ball.Transform.Position + new Vector3(0f, follwerOffset, 0f);
        }

        moveSpeed = followerSpeed;
        directionRoutine = StartRoutine(FollowBall());
        right = GetAngleToBall() < 90f;
        controller?.PlayAni(right ? animationsList?.RunRight : animationsList?.RunLeft, true);
    }

    /// <summary>
    /// Samples the ball every directionCheckInterval seconds, so a follower heads for a spot that
    /// may be that old; FixedUpdate does the moving. During a chase the animation changes only when
    /// the ball crosses to the other side, which right remembers.
    /// </summary>
    private IEnumerator FollowBall()
    {
        while (true)
        {
            yield return new WaitForSeconds(directionCheckInterval);
            if (Ball.instance is not { } ball)
            {
                continue;
            }

            if (ball.taken || FootballController.instance is not { gameState: FootballGameState.Playing })
            {
                controller?.PlayAni(animationsList?.RunLeft, true);
                right = false;
                continue;
            }

            direction = ball.Transform.Position + new Vector3(0f, follwerOffset, 0f);
            float angle = GetAngleToBall();
            if (angle < 90f && !right)
            {
                controller?.PlayAni(animationsList?.RunRight, true);
                right = true;
            }
            else if (angle >= 90f && right)
            {
                controller?.PlayAni(animationsList?.RunLeft, true);
                right = false;
            }
        }
    }

    public void SetUpVertical()
    {
        Vector3 p = Transform.Position;
        direction = new Vector3(p.X, p.Y + verticalAmplitude, p.Z);
        moveSpeed = verticalSpeed;
        // Swings without end between the start height and verticalAmplitude from it; being
        // speed-based, it takes moveSpeed as units per second, not as a duration.
        Transform.TweenPosition(direction, moveSpeed).SetSpeedBased().SetEase(easeType).SetLoops(-1, LoopType.Yoyo);
        controller?.AddToPlaySequence(animationsList?.RunLeft, true, 0f, 1f);
    }

    /// <summary>A runner to the left at <paramref name="runSpeed"/>; 0 draws a whole-number speed from 3 to 8.</summary>
    public void SetUpHorizontal(float runSpeed)
    {
        EnsureController();
        controller?.PlayAni(animationsList?.RunLeft, true);
        // The new type stops FixedUpdate from steering a former follower, which would fight the
        // tween started below.
        type = FootballEnemyType.Horizontal;
        Vector3 p = Transform.Position;
        direction = new Vector3(RunnerEnd, p.Y, p.Z);
        if (runSpeed == 0f)
        {
            runSpeed = Rng.Range(3, 9);
        }

        moveSpeed = runSpeed;
        Transform.TweenPosition(direction, moveSpeed).SetSpeedBased().SetEase(Ease.OutSine).OnComplete(Destroy);
    }

    /// <summary>
    /// Restores the place and the carrying flag only; wave progress, type and running tweens carry
    /// on as they are.
    /// </summary>
    public void ReturnToStartPos()
    {
        Transform.Position = startPosition;
        takenBall = false;
    }

    public Vector3 GetStartPos() => startPosition;

    /// <summary>Whether the gnome is near enough to the view to move: its x no more than the activation offset right of the view's edge.</summary>
    public bool IsActivated() => CameraX + HalfView > Transform.Position.X - activationOffset;

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        if (Ball.instance is { } ball)
        {
            distToBall = Vector3.Distance(Transform.Position, ball.Transform.Position);
            // A ball that is far off or at rest re-arms the cheer, so one close pass gives one
            // cheer rather than one per tick.
            if (distToBall >= ballDistanceThreshold || !ball.isMoving)
            {
                canPlaySound = true;
            }
            else if (canPlaySound)
            {
                canPlaySound = false;
                SoundController.Play(Sounds.FootballCrowdCheer);
            }

            if (takenBall && Body is { } body)
            {
                ball.UpdateSorting(body.SortingOrder + 4);
            }
        }

        Vector3 p = Transform.Position;
        switch (type)
        {
            case FootballEnemyType.Sine when IsActivated():
                // Sine gnomes look 0.7 to their left, as their set-up leaves direction unset.
                CheckForJump(new Vector3(p.X - 0.7f, p.Y, p.Z));
                SineMovement(dt);
                if (Transform.Position.X < LeftEnd)
                {
                    Destroy();
                }

                break;
            case FootballEnemyType.Horizontal:
                // The tween does the moving, so only the look-ahead is left to do, without waiting
                // for activation.
                CheckForJump();
                break;
            case FootballEnemyType.Follower when IsActivated():
                CheckForJump();
                bool chase = Ball.instance is { taken: false } && FootballController.instance is { gameState: FootballGameState.Playing };
                // With the ball taken or play over, the follower runs off to the left at its
                // present height.
                Vector3 target = chase ? direction : new Vector3(LeftEnd, p.Y, p.Z);
                Transform.Position = MoveTowards(p, target, moveSpeed * dt);
                // A whole view width behind the camera's centre is half a width beyond the left
                // edge.
                if (FootballCamera.instance is { } camera && CameraX - Transform.Position.X > camera.GetCamWidth())
                {
                    Destroy();
                }

                break;
        }
    }

    /// <summary>
    /// Lands exactly on the target when it is within one step, so the gnome doesn't overshoot and a
    /// zero distance is never divided by.
    /// </summary>
    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        Vector3 d = to - from;
        float length = d.Length();
        return length <= step || length == 0f ? to : from + d / length * step;
    }

    /// <summary>One step along the wave, leftwards at <see cref="speed"/> units per second.</summary>
    public void SineMovement(float dt)
    {
        // The aim is the wave point one full step to the left, but the move towards it is cut to
        // speed * dt, so pace along the curve stays even and steep parts advance x less. With
        // speed 5, dt 0.02 and the default wave from 0, the aim is (-0.1, -0.15) and the step
        // about (-0.055, -0.083).
        float s = xDiff - speed * dt;
        var target = new Vector3(s, amplitude * MathF.Sin(frequency * s + phase * MathF.PI), 0f);
        Vector3 towards = target - lastPos;
        Vector3 step = towards.LengthSquared() > 0f ? Vector3.Normalize(towards) * speed * dt : Vector3.Zero;
        // A wave with a phase doesn't begin at height 0; taking over its height here keeps that
        // offset from being chased on the following steps.
        if (lastPos == Vector3.Zero)
        {
            lastPos.Y = target.Y;
        }

        Transform.Position += step;
        lastPos += step;
        xDiff += step.X;
    }

    public void CheckForJump() => CheckForJump(direction, true);

    public void CheckForJump(Vector3 point) => CheckForJump(point, false);

    /// <summary>
    /// Casts a ray one unit towards the point and jumps only if the first thing hit, apart from
    /// objects with the gnome's own tag, is an obstacle. Anything else in front hides the obstacle
    /// behind it. The flag tells which speed drives this gnome: moveSpeed when heading for
    /// direction, speed on the sine wave.
    /// </summary>
    private void CheckForJump(Vector3 point, bool towardsDirection)
    {
        Vector3 p = Transform.Position;
        var ahead = new Vector2(point.X - p.X, point.Y - p.Y);
        rayCollisions = Physics2D.RaycastAll(new Vector2(p.X, p.Y), ahead, 1f);
        RaycastHit2D? first = null;
        foreach (RaycastHit2D hit in rayCollisions)
        {
            if (!hit.Collider!.SceneObject.CompareTag(SceneObject.Tag))
            {
                first = hit;
                break;
            }
        }

        // A jump under way must block another, or the speed would be multiplied again: 5, 7.5,
        // then 11.25. Gnomes beyond the right edge of the view don't jump.
        if (first is not { } obstacle || !obstacle.Collider!.SceneObject.CompareTag(Ball.ObstacleTag) || jumpAnimInProgress || p.X - CameraX > HalfView)
        {
            return;
        }

        jumpAnimInProgress = true;
        controller?.PlayAni(right ? animationsList?.JumpRight : animationsList?.JumpLeft, false);
        controller?.AddToPlaySequence(right ? animationsList?.RunRight : animationsList?.RunLeft, true, 0f, 1f);
        if (towardsDirection)
        {
            moveSpeed *= jumpSpeedMultiplier;
        }
        else
        {
            speed *= jumpSpeedMultiplier;
        }

        if (animationsList?.skeletonAnimation?.AnimationState is { } state && onJumpDone is not null)
        {
            state.Complete += onJumpDone;
        }
    }

    /// <summary>
    /// Puts back the recorded speeds instead of dividing, then unsubscribes, since the looping run
    /// queued after the jump would raise Complete again.
    /// </summary>
    private void OnJumpDone(TrackEntry entry)
    {
        moveSpeed = restMoveSpeed;
        speed = restSpeed;
        jumpAnimInProgress = false;
        if (animationsList?.skeletonAnimation?.AnimationState is { } state && onJumpDone is not null)
        {
            state.Complete -= onJumpDone;
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.SceneObject.CompareTag(Ball.BallTag) || FootballController.instance is not { gameState: FootballGameState.Playing } game)
        {
            return;
        }

        // The loss is declared first; a ball that already has a carrier stays with it.
        game.EndGame(false);
        if (Ball.instance is { taken: false })
        {
            TakeBall();
        }
    }

    public void TakeBall()
    {
        if (Ball.instance is not { } ball)
        {
            return;
        }

        SoundController.Play(Sounds.FootballBallTaken);
        takenBall = true;
        if (FootballController.instance is { } game)
        {
            game.canControl = false;
        }

        ball.Transform.SetParent(Transform, true);
        // Stops the pass in flight, which would otherwise keep pulling the ball away from its new
        // parent.
        Tween.Kill(ball.Transform);
        if (Camera.Main is { } camera)
        {
            Tween.Kill(camera.Transform);
        }

        if (ball.trail is not null)
        {
            ball.trail.Enabled = false;
        }

        ball.SetBallAsTaken(ballTarget?.LocalPosition ?? Vector3.Zero);
        if (type == FootballEnemyType.Follower)
        {
            // The chase routine has to end before the switch to a runner, or it would go on
            // rewriting direction and the animation.
            StopAllRoutines();
            directionRoutine = null;
            SetUpHorizontal(5f);
        }
    }

    /// <summary>The gnome leaves the pitch, letting go of a ball it carries.</summary>
    public void Destroy()
    {
        // The ball is a child of the gnome while carried and would be destroyed along with it, so
        // it is released first, keeping its world position.
        if (takenBall && SceneObject.GetComponentInChildren<Ball>() is { } ball)
        {
            ball.ResetSorting();
            ball.Transform.SetParent(null, true);
        }

        Tween.Kill(Transform);
        EngineObject.Destroy(SceneObject);
    }

    public void SetZPosition() => Transform.Position = Transform.Position with { Z = Player.PitchDepth };

    protected override void OnDestroy()
    {
        // Covers a gnome destroyed in mid-jump, whose handler is still attached.
        if (animationsList?.skeletonAnimation?.AnimationState is { } state && onJumpDone is not null)
        {
            state.Complete -= onJumpDone;
        }
    }
}
