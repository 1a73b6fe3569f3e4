/*
 * Runs an endless yoyo tween, one second each way, registered under this component as its id so
 * StopLoop can find it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace PetHouse.Game.Infrastructure.Motion;

/// <summary>Breathes the object's scale to <see cref="targetScale"/> and back, forever.</summary>
public class LoopScale : Behaviour
{
    public float targetScale = 0.6f;

    protected override void Start() => RestartLoop();

    public virtual void StopLoop() => Tween.Kill(this);

    public virtual void RestartLoop()
    {
        // Kills the running tween first; otherwise two would write the same scale.
        StopLoop();
        Transform t = Transform;
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, new Vector3(targetScale), 1f)
            .SetEase(Ease.InOutQuad)
            .SetLoops(-1, LoopType.Yoyo)
            .SetId(this)
            .SetTarget(SceneObject);
    }

    protected override void OnDestroy() => StopLoop();
}
