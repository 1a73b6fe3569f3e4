/*
 * Supplies the arithmetic that lets one generic tweener handle floats, vectors and colours.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>How a tweened value type interpolates, adds (relative tweens) and measures distance (speed-based tweens).</summary>
public sealed record TweenMath<T>(Func<T, T, float, T> Lerp, Func<T, T, T> Add, Func<T, T, float> Distance);

internal static class TweenMath
{
    /// <summary>
    /// The factor is not clamped, so an ease that goes past 1 overshoots: 0 to 10 at 1.2 gives 12.
    /// </summary>
    public static readonly TweenMath<float> Float = new(
        static (a, b, t) => a + (b - a) * t, static (a, b) => a + b, static (a, b) => MathF.Abs(b - a));

    public static readonly TweenMath<Vector2> Vector2 = new(
        static (a, b, t) => a + (b - a) * t, static (a, b) => a + b, System.Numerics.Vector2.Distance);

    public static readonly TweenMath<Vector3> Vector3 = new(
        static (a, b, t) => a + (b - a) * t, static (a, b) => a + b, System.Numerics.Vector3.Distance);

    /// <summary>
    /// Distance is the length of the four-component difference, so a speed-based colour tween
    /// counts every component.
    /// </summary>
    public static readonly TweenMath<Color> Color = new(
        Rendering.Color.LerpUnclamped,
        static (a, b) => a + b,
        static (a, b) => (b.ToVector4() - a.ToVector4()).Length());
}
