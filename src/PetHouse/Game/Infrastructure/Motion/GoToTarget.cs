/*
 * Follows a transform each LateUpdate until it is close enough, then sets completed and raises
 * action once. Init stores the target and wait but leaves the component disabled, so Enable has to
 * follow it. Once completed is set, movement stops until Init or Clear resets it.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Mathematics;
using Engine.Timing;
using Engine.UI;

namespace PetHouse.Game.Infrastructure.Motion;

/// <summary>Moves its object to a target (or the target's screen point) late in each frame and reports the arrival.</summary>
public class GoToTarget : Behaviour
{
    public GoToType goToType = GoToType.SMOOTH_DAMP;
    public Transform? target;
    /// <summary>
    /// SmoothDamp takes this as a time in seconds; LERP takes it as the fraction of the remaining
    /// gap closed per frame, so 0.3 covers 30% each frame whatever the frame time.
    /// </summary>
    public float smoothTime = 0.3f;
    public bool completed;
    public Vector3 velocity;
    public float delay;
    /// <summary>
    /// Compared with a squared distance: 0.01 means arrival within 0.1 units.
    /// </summary>
    public float distanceThreshold = 0.01f;
    public bool snapToPosOnComplete = true;
    public UiEvent action = new();
    public bool targetToScreenSpace;

    public void Init(Transform? target, float delay, bool targetToScreenSpace)
    {
        this.target = target;
        this.delay = delay;
        this.targetToScreenSpace = targetToScreenSpace;
        completed = false;
        Enabled = false;
    }

    public void SetTarget(Transform? target) => this.target = target;

    public void Enable() => Enabled = true;

    public void Disable() => Enabled = false;

    public void Clear()
    {
        target = null;
        completed = false;
        Enabled = false;
    }

    public void DestroyGO() => Destroy(SceneObject);

    protected override void LateUpdate()
    {
        if (target is null || target == null)
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (delay > 0f)
        {
            // The frame that uses up the delay still returns, so movement starts on the next one.
            delay -= dt;
            return;
        }

        if (completed)
        {
            return;
        }

        Vector3 goal = target.Position;
        if (targetToScreenSpace && Camera.Main is { } cam)
        {
            goal = cam.WorldToScreenPoint(goal);
        }

        Transform.Position = goToType == GoToType.LERP
            ? MathX.Lerp(Transform.Position, goal, smoothTime)
            : MathX.SmoothDamp(Transform.Position, goal, ref velocity, smoothTime, dt);

        if (Vector3.DistanceSquared(target.Position, Transform.Position) < distanceThreshold)
        {
            completed = true;
            if (snapToPosOnComplete)
            {
                Transform.Position = target.Position;
            }

            action.Invoke();
        }
    }
}
