/*
 * Moves the football by tweens and turns its flights and collisions into events for
 * FootballController. Both MoveTowards overloads end in Kick, whose tween calls CheckForEnd on
 * landing, and that ends the game as won if the active player is the last. Meanwhile
 * OnTriggerEnter2D may cut the flight short at an obstacle, which loses the game, or hand control
 * back when the ball enters a player's zone. Update only follows the position to roll the picture,
 * whatever moved the ball.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Tweening;
using PetHouse.Game.Infrastructure.Audio;

namespace PetHouse.Game.Minigames.Football;

/// <summary>
/// The ball: moved by tweens for passes and shots, it rolls its picture by the distance it travels,
/// reports catches, obstacle hits and arrival to the controller, and can be carried off by a gnome.
/// </summary>
public sealed class Ball : Behaviour, ITriggerHandler2D
{
    public const string BallTag = "Ball";
    public const string ObstacleTag = "Obstacle";

    public static Ball? instance;

    public SceneObject? sprite;
    public Renderer? trail;
    public float moveSpeed = 15f;
    public ParticleSystem? kickParticles;
    public CircleCollider2D? circleCollider;
    public float rotationMultiplier = 0.5f;
    public bool taken;
    public bool isMoving;
    public SpriteRenderer? mainSpriteRenderer;
    public SpriteRenderer? glareSpriteRenderer;
    public SpriteRenderer? shadowSpriteRenderer;
    public int startSortingOrderMain;
    public int startSortingOrderGlare;
    public int startSortingOrderShadow;
    /// <summary>
    /// Circumference of the collider, which turns distance travelled into turns of the picture; a
    /// radius of 0.5 gives about 3.14.
    /// </summary>
    public float length;
    public Vector3 enemyBallPos;
    public Vector3 ballPos;
    public Vector3 lastPos;
    /// <summary>
    /// Set by the first ball zone entered, which makes no catch sound; SetAsFree clears it so that
    /// the next round starts silently too.
    /// </summary>
    public bool firstPass;

    /// <summary>
    /// The flight started by Kick, kept so that a later kick can end it; null once it has landed or
    /// been stopped.
    /// </summary>
    private Tween? move;

    static Ball() => StaticState.Register(static () => instance = null);

    protected override void Awake()
    {
        mainSpriteRenderer = sprite?.GetComponent<SpriteRenderer>();
        startSortingOrderMain = mainSpriteRenderer?.SortingOrder ?? 0;
        startSortingOrderGlare = glareSpriteRenderer?.SortingOrder ?? 0;
        startSortingOrderShadow = shadowSpriteRenderer?.SortingOrder ?? 0;
        instance = this;
        length = 2f * (circleCollider?.Radius ?? 0.5f) * MathF.PI;
        // Both start at the real position, or the first Update would roll the picture by the
        // distance from the origin.
        ballPos = lastPos = Transform.Position;
    }

    protected override void Start() => SetZPosition();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>The pass: to where the teammate stands.</summary>
    public void MoveTowards(Transform target) => Kick(target.Position);

    /// <summary>The shot: to a point between the posts.</summary>
    public void MoveTowards(Vector3 point) => Kick(point);

    private void Kick(Vector3 to)
    {
        SoundController.Play(Sounds.FootballKick);
        isMoving = true;
        kickParticles?.Play();

        // A pass queued while the ball still flies replaces that flight: the old one must not land and report.
        move?.Kill();
        // Being speed based, the flight's time grows with distance: at 15 units a second, 7.5
        // units take half a second, slowing towards the end.
        move = Transform.TweenPosition(to, moveSpeed).SetSpeedBased().SetEase(Ease.OutQuad).OnComplete(CheckForEnd);
    }

    public void CheckForEnd()
    {
        isMoving = false;
        move = null;
        // With no controller or no active player the ball has still landed, but there is nobody to
        // report it to.
        if (FootballController.instance is not { } game || game.activePlayer is not { } player)
        {
            return;
        }

        player.TurnStraight();
        if (player.last)
        {
            game.EndGame(true);
        }
    }

    /// <summary>
    /// The target is relative to the ball's current parent, and the ball glides there at 3 units a
    /// second instead of jumping.
    /// </summary>
    public void SetBallAsTaken(Vector3 local)
    {
        enemyBallPos = local;
        taken = true;
        move = null;
        Transform.TweenLocalPosition(local, 3f).SetSpeedBased();
    }

    public void SetAsFree()
    {
        taken = false;
        firstPass = false;
    }

    /// <summary>
    /// Keeps the three sprites layered while they move together: an order of 200 puts the ball at
    /// 200, its glare at 150 and its shadow at 100.
    /// </summary>
    public void UpdateSorting(int order)
    {
        if (mainSpriteRenderer is not null)
        {
            mainSpriteRenderer.SortingOrder = order;
        }

        if (glareSpriteRenderer is not null)
        {
            glareSpriteRenderer.SortingOrder = order - 50;
        }

        if (shadowSpriteRenderer is not null)
        {
            shadowSpriteRenderer.SortingOrder = order - 100;
        }
    }

    /// <summary>
    /// Goes back to the orders read in Awake, which need not have the fixed spacing that
    /// UpdateSorting uses.
    /// </summary>
    public void ResetSorting()
    {
        if (mainSpriteRenderer is not null)
        {
            mainSpriteRenderer.SortingOrder = startSortingOrderMain;
        }

        if (glareSpriteRenderer is not null)
        {
            glareSpriteRenderer.SortingOrder = startSortingOrderGlare;
        }

        if (shadowSpriteRenderer is not null)
        {
            shadowSpriteRenderer.SortingOrder = startSortingOrderShadow;
        }
    }

    public void SetZPosition() => Transform.Position = Transform.Position with { Z = Player.PitchDepth };

    /// <summary>Degrees the picture turns about (0, 0, -1) for a move from <paramref name="from"/> to <paramref name="to"/>: forwards to the right (and straight up or down), backwards to the left.</summary>
    public float RollDegrees(Vector3 from, Vector3 to)
    {
        float d = Vector3.Distance(from, to);
        float sign = to.X >= from.X ? 1f : -1f;
        // With the default multiplier and a radius of 0.5, one unit to the right gives 0.5 * 360 /
        // 3.14, about 57 degrees, and one to the left about -57. A zero length gives no roll
        // instead of a division by zero.
        return length > 0f ? rotationMultiplier * d * 360f * sign / length : 0f;
    }

    protected override void Update()
    {
        ballPos = Transform.Position;
        if (sprite is not null)
        {
            float degrees = RollDegrees(lastPos, ballPos);
            Transform t = sprite.Transform;
            // A negative turn about Z is clockwise, which is how a ball rolls to the right; the
            // new turn is added to the rotation built up so far.
            t.LocalRotation = Rotation.Euler(0f, 0f, -degrees) * t.LocalRotation;
        }

        lastPos = ballPos;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        // Contacts count only during play, so a game that is already over is not ended again by
        // another touch.
        if (FootballController.instance is not { gameState: FootballGameState.Playing } game)
        {
            return;
        }

        if (other.SceneObject.CompareTag(ObstacleTag))
        {
            SoundController.instance?.PlaySound(Sounds.FootballObstacleHit, 3f, false, 0f, 0f);
            // Stops the flight where it is, so that CheckForEnd cannot report an arrival after the
            // loss.
            Tween.Kill(Transform);
            move = null;
            if (Camera.Main is { } camera)
            {
                Tween.Kill(camera.Transform);
            }

            SceneObject hit = other.SceneObject;
            // A rotating obstacle may be hit on a child's collider; the parent carrying
            // RotatingObstacle is then the one to pause and report.
            if (hit.Parent is { } parent && parent.GetComponent<RotatingObstacle>() is not null)
            {
                hit = parent;
            }

            Tween.Pause(hit.Transform);
            game.SetCollisionObstacle(hit);
            game.EndGame(false);
        }
        else if (other.SceneObject.CompareTag(Player.BallZoneTag))
        {
            if (firstPass)
            {
                SoundController.Play(Sounds.FootballCatch);
            }
            else
            {
                firstPass = true;
            }

            // The ball is with a player again, so input is allowed and a pass queued during the
            // flight gets its turn.
            game.canControl = true;
            game.CheckForQueuedPass();
        }
    }
}
