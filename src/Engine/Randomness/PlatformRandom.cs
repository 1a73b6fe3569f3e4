using Engine.Hosting;

namespace Engine.Randomness;

/// <summary>
/// The platform's pseudo-random generator: seeded from the clock when no seed is given, except
/// that a runtime started with a platform seed uses that seed, so tests are repeatable.
/// </summary>
public sealed class PlatformRandom
{
    private readonly System.Random random;

    public PlatformRandom()
        : this(DefaultSeed())
    {
    }

    public PlatformRandom(int seed) => random = new System.Random(seed);

    /// <summary>A non-negative integer below <see cref="int.MaxValue"/>.</summary>
    public int Next() => random.Next();

    /// <summary>An integer in [0, max).</summary>
    public int Next(int max) => random.Next(max);

    /// <summary>An integer in [min, max).</summary>
    public int Next(int min, int max) => random.Next(min, max);

    public double NextDouble() => random.NextDouble();

    private static int DefaultSeed() =>
        EngineRuntime.CurrentOrNull?.Options.PlatformRandomSeed ?? Environment.TickCount;
}
