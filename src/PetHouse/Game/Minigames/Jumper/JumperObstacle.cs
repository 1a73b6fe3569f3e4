/*
 * Start works out a sideways trip from the obstacle's position and the controller's spawn bounds,
 * then hands it to an endless yoyo tween that calls FlipObject at each turn. Update adds what the
 * type needs: a spinning pivot for a meteor, a vertical bob otherwise. The tween drives X and the
 * bob changes only Y, so both can work on one transform.
 */
using System.Numerics;
using Engine.Core;
using Engine.Randomness;
using Engine.Rendering;
using Engine.Timing;
using Engine.Tweening;
using PetHouse.Game.House.Room;

namespace PetHouse.Game.Minigames.Jumper;

/// <summary>A balloon or meteor that crosses the screen back and forth; touching it makes the pet fall.</summary>
public sealed class JumperObstacle : Behaviour
{
    public SceneObject? burst;
    public JumperMoveSpeeds moveSpeed = JumperMoveSpeeds.Normal;
    public JumperObstacleType obstacleType;
    public Renderer? meshRenderer;
    public Transform? pivot;
    public float fastSpeed = 5.5f;
    public float normalSpeed = 5f;
    public float slowSpeed = 4f;
    public float cosTime;
    public Direction direction;
    public float rotationSpeed = 1f;

    protected override void Start()
    {
        if (meshRenderer?.Material is { } material)
        {
            material.SetFloat("_windSpeed", Rng.Range(10f, 20f));
            material.SetFloat("_Curves", Rng.Range(2f, 3.2f));
        }

        cosTime = 0f;
        // This random side sets only which way a meteor spins; the direction of travel comes from
        // the position below.
        direction = Rng.Range(0, 2) == 0 ? Direction.Left : Direction.Right;
        rotationSpeed = Rng.Range(0.5f, 1.5f);
        float speed = moveSpeed switch
        {
            JumperMoveSpeeds.Slow => slowSpeed,
            JumperMoveSpeeds.Fast => fastSpeed,
            _ => normalSpeed,
        };

        JumperControllerV2? game = JumperControllerV2.instance;
        float left = game?.leftObstacleSpawn ?? 0f;
        float right = game?.rightObstacleSpawn ?? 0f;
        float travel;
        if (Transform.Position.X > 0f)
        {
            // The trip mirrors around x = 0: with a left bound of -3, an obstacle starting at 3
            // travels -6 and turns at -3.
            travel = 2f * left;
        }
        else
        {
            travel = 2f * right;
            FlipObject();
        }

        // The 0.01 minimum keeps a zero or negative speed from giving an endless or negative
        // duration. Six units at speed 5 take 1.2 seconds.
        float duration = MathF.Abs(travel) / MathF.Max(0.01f, speed);
        Transform.TweenPositionX(Transform.Position.X + travel, duration)
            .SetEase(Ease.InSine)
            .SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(FlipObject);
    }

    protected override void Update()
    {
        if (obstacleType == JumperObstacleType.Meteor)
        {
            if (pivot is not null)
            {
                float sign = direction == Direction.Left ? -1f : 1f;
                pivot.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sign * rotationSpeed * MathF.PI / 180f);
            }
        }
        else
        {
            Vector3 p = Transform.Position;
            Transform.Position = p with { Y = p.Y + (MathF.Cos(cosTime) * 0.0075f) };
            cosTime += Time.DeltaTime;
        }
    }

    protected override void OnDestroy() => Tween.Kill(Transform);

    public void FlipObject()
    {
        Vector3 s = Transform.LocalScale;
        Transform.LocalScale = s with { X = -s.X };
    }
}
