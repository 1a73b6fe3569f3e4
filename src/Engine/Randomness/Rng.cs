using System.Numerics;
using Engine.Hosting;

namespace Engine.Randomness;

/// <summary>
/// The engine generator. Float ranges include both ends; integer ranges exclude the upper end.
/// Seeded at engine start, so a seeded test sees the same draws every run.
/// </summary>
public static class Rng
{
    private const int FloatSteps = 1 << 24;

    private static System.Random Source => EngineRuntime.Current.EngineRandom;

    /// <summary>A value in [0, 1], both ends included.</summary>
    public static float Value => Source.Next(0, FloatSteps + 1) / (float)FloatSteps;

    /// <summary>A value in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An integer in [min, max): the upper end is excluded; with max &lt; min, in (max, min].</summary>
    public static int Range(int min, int max)
    {
        if (min == max)
        {
            return min;
        }

        return min < max ? Source.Next(min, max) : Source.Next(max + 1, min + 1);
    }

    public static void InitState(int seed) => EngineRuntime.Current.EngineRandom = new System.Random(seed);

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f)
                {
                    return v;
                }
            }
        }
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f)
                {
                    return v;
                }
            }
        }
    }

    public static T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];
}
