/*
 * Shakes a position or a scale through one linear tween from 0 to 1. Position and Scale give Run a
 * getter and a setter, and Run draws the swing offsets once, up front. Each update then picks the
 * current swing and weights its offset.
 */
using System.Numerics;
using Engine.Core;
using Engine.Randomness;
using Engine.Tweening;

namespace PetHouse.CommonUI;

/// <summary>
/// Shakes of a transform's local position or scale: <c>vibrato</c> swings over the duration, each
/// in a direction turned by up to <c>randomness</c> degrees, fading out; the start value is restored.
/// </summary>
public static class Shake
{
    public static Tween Position(Transform transform, float duration, Vector3 strength, int vibrato, float randomness) =>
        Run(transform, duration, strength, vibrato, randomness, () => transform.LocalPosition, v => transform.LocalPosition = v);

    public static Tween Scale(Transform transform, float duration, float strength, int vibrato, float randomness) =>
        Run(transform, duration, new Vector3(strength), vibrato, randomness, () => transform.LocalScale, v => transform.LocalScale = v);

    private static Tween Run(Transform transform, float duration, Vector3 strength, int vibrato, float randomness, Func<Vector3> get, Action<Vector3> set)
    {
        // Read when the shake is created, not when it first updates, so this is the value the end
        // restores.
        Vector3 origin = get();
        int swings = Math.Max(1, vibrato);
        var offsets = new Vector3[swings];
        for (int i = 0; i < swings; i++)
        {
            float turn = randomness <= 0f ? 0f : Rng.Range(-randomness, randomness) * MathF.PI / 180f;
            // Neighbouring swings point to opposite sides, and the turn below rotates X and Y
            // only; Z keeps its strength.
            float sign = i % 2 == 0 ? 1f : -1f;
            float cos = MathF.Cos(turn);
            float sin = MathF.Sin(turn);
            offsets[i] = sign * new Vector3(strength.X * cos - strength.Y * sin, strength.X * sin + strength.Y * cos, strength.Z);
        }

        float progress = 0f;
        return Tween.To(() => progress, p =>
            {
                progress = p;
                if (p >= 1f)
                {
                    set(origin);
                    return;
                }

                // With 10 swings, p = 0.55 gives swing 5, half way through, weighted 1 * 0.45. Min
                // keeps a product rounded up to the swing count inside the array.
                int swing = Math.Min(swings - 1, (int)(p * swings));
                float within = p * swings - swing;
                float fade = 1f - p;
                set(origin + offsets[swing] * (MathF.Sin(within * MathF.PI) * fade));
            }, 1f, duration)
            .SetEase(Ease.Linear)
            .SetTarget(transform);
    }
}
