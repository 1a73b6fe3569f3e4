/*
 * Builds ready-to-run tweeners over one property of a transform, each from a getter and a setter
 * passed to Tween.To, which also registers the tween with the running engine. The getter is first
 * read when the delay has passed, not at the call, so a tween starts from wherever the transform
 * is by then. Setting the transform as target lets Kill, Pause and the other calls by target find
 * these tweens.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace Engine.Tweening;

/// <summary>Tweens of a transform; each has the transform as its target.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenPosition(this Transform transform, Vector3 endValue, float duration) =>
        Tween.To(() => transform.Position, v => transform.Position = v, endValue, duration).SetTarget(transform);

    /// <summary>
    /// The setter reads the position again on each step and replaces only X, so a Y tween can run
    /// on the same transform at the same time.
    /// </summary>
    public static Tweener<float> TweenPositionX(this Transform transform, float endValue, float duration) =>
        Tween.To(() => transform.Position.X, x => transform.Position = transform.Position with { X = x }, endValue, duration).SetTarget(transform);

    public static Tweener<float> TweenPositionY(this Transform transform, float endValue, float duration) =>
        Tween.To(() => transform.Position.Y, y => transform.Position = transform.Position with { Y = y }, endValue, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenLocalPosition(this Transform transform, Vector3 endValue, float duration) =>
        Tween.To(() => transform.LocalPosition, v => transform.LocalPosition = v, endValue, duration).SetTarget(transform);

    public static Tweener<float> TweenLocalPositionY(this Transform transform, float endValue, float duration) =>
        Tween.To(() => transform.LocalPosition.Y, y => transform.LocalPosition = transform.LocalPosition with { Y = y }, endValue, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenLocalScale(this Transform transform, Vector3 endValue, float duration) =>
        Tween.To(() => transform.LocalScale, v => transform.LocalScale = v, endValue, duration).SetTarget(transform);

    public static Tweener<Vector3> TweenLocalScale(this Transform transform, float endValue, float duration) =>
        transform.TweenLocalScale(new Vector3(endValue), duration);

    /// <summary>
    /// Local rotation in euler degrees: <see cref="RotateMode.Fast"/> turns to the angles by the
    /// shortest path, <see cref="RotateMode.Relative"/> adds them to the current angles.
    /// </summary>
    public static Tweener<Vector3> TweenLocalRotation(this Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast)
    {
        // Each angle is interpolated on its own and the rotation is rebuilt from the three.
        Tweener<Vector3> tweener = Tween.To(() => transform.LocalEulerAngles, v => transform.LocalRotation = Rotation.Euler(v), eulerDegrees, duration)
            .SetTarget(transform);
        if (mode == RotateMode.Relative)
        {
            // Startup adds the angles to the start unwrapped, so full turns survive: 720 from a
            // start of 350 runs to 1070.
            tweener.SetRelative();
        }
        else
        {
            // Startup calls this once the start is known. From 350 to 10 the difference is 20, so
            // the end becomes 370 and the turn does not run back through 340 degrees.
            tweener.PrepareEnd = static (start, end) => start + new Vector3(
                MathX.DeltaAngle(start.X, end.X), MathX.DeltaAngle(start.Y, end.Y), MathX.DeltaAngle(start.Z, end.Z));
        }

        return tweener;
    }

    /// <summary>Rotation about z only, x and y kept.</summary>
    public static Tweener<Vector3> TweenLocalRotateZ(this Transform transform, float degrees, float duration, RotateMode mode = RotateMode.Fast)
    {
        Vector3 current = transform.LocalEulerAngles;
        // A relative turn adds zero to x and y. Otherwise their end values are the angles read at
        // this call, before any delay.
        Vector3 end = mode == RotateMode.Relative ? new Vector3(0f, 0f, degrees) : current with { Z = degrees };
        return transform.TweenLocalRotation(end, duration, mode);
    }
}
