using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Engine.Skeletal;
using PetHouse.Game.House.Pets;

namespace PetHouse.Game.Minigames.Football;

/// <summary>
/// A teammate: a pet wearing the skin of one of the child's grown pets. It stands, idles facing the
/// ball and catches it in its zone; tapping it passes the ball to it.
/// </summary>
public class Player : Behaviour
{
    public const string BallZoneTag = "BallZone";
    public const float PitchDepth = 90f;

    /// <summary>This is the goal.</summary>
    public bool last;

    /// <summary>Passing to this teammate starts a late runner gnome.</summary>
    public bool hasEnemy;
    public float enemySpeed;
    public float enemyDelay;

    /// <summary>A further teammate whose runner starts at the same moment.</summary>
    public Player? nextPlayerWithEnemy;
    public AnimalAnimationsList? animationsList;
    public AnimalSorter? sorter;
    public float directionCheckInterval = 0.3f;
    public SkeloAnimationsController? controller;

    private SkeloAni? facing;

    /// <summary>The renderer of the teammate's picture, whose drawing order the ball follows.</summary>
    public Engine.Rendering.Renderer? Body => animationsList?.skeletonAnimation;

    protected override void Awake() => SetZPosition();

    protected override void Start()
    {
        EnsureController();
        if (Ball.instance is not null)
        {
            SetDirectionalAnim();
        }

        StartRoutine(CheckDirection());
    }

    private IEnumerator CheckDirection()
    {
        while (true)
        {
            yield return new WaitForSeconds(directionCheckInterval);
            if (!last && Ball.instance is { } ball && IsAlive(ball))
            {
                SetDirectionalAnim();
            }
        }
    }

    private SkeloAnimationsController? EnsureController() => controller ??= animationsList?.Init();

    /// <summary>The teammate's look becomes the grown pet of kind <paramref name="skinName"/>.</summary>
    public void SetSkin(string skinName)
    {
        EnsureController();
        SkeletonAnimation? skeleton = animationsList?.skeletonAnimation;
        if (skeleton is null || skeleton.Skeleton is null)
        {
            return;
        }

        skeleton.Skeleton.SetSkin(skinName);
        skeleton.Skeleton.SetSlotsToSetupPose();
        skeleton.AnimationState?.Apply(skeleton.Skeleton);
    }

    /// <summary>The idle facing the ball: right up to 80 degrees, straight up to 95, left beyond.</summary>
    public static FacingKind FacingFor(float degrees)
    {
        float a = MathF.Abs(degrees);
        return a <= 80f ? FacingKind.Right : a <= 95f ? FacingKind.Straight : FacingKind.Left;
    }

    public void SetDirectionalAnim()
    {
        if (Ball.instance is not { } ball || animationsList is null || EnsureController() is not { } c)
        {
            return;
        }

        Vector3 to = ball.Transform.Position - Transform.Position;
        float angle = MathF.Atan2(to.Y, to.X) * 180f / MathF.PI;
        SkeloAni? idle = FacingFor(angle) switch
        {
            FacingKind.Right => animationsList.IdleRight,
            FacingKind.Straight => animationsList.Idle,
            _ => animationsList.IdleLeft,
        };

        // The same idle again would restart it every check; only a change of facing plays anew.
        if (!ReferenceEquals(idle, facing))
        {
            facing = idle;
            c.PlayAni(idle, true);
        }
    }

    public void TurnStraight()
    {
        if (last || EnsureController() is not { } c || animationsList is null)
        {
            return;
        }

        facing = null;
        c.PlayAni(animationsList.Idle, false);
    }

    public void SetZPosition() => Transform.Position = Transform.Position with { Z = PitchDepth };
}
