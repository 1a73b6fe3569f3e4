namespace Engine.Timing;

/// <summary>The runtime's clocks, kept in double precision so long sessions and exact waits stay exact.</summary>
internal sealed class TimeState
{
    /// <summary>Tolerance for "has this moment come": frame times and waits are floats, so their sums miss exact targets by float rounding.</summary>
    public const double Epsilon = 1e-5;

    public double ElapsedPrecise;
    public double UnscaledPrecise;
    public double RealtimePrecise;
    public double FixedElapsedPrecise;
    public double FixedAccumulator;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float TimeScale = 1f;
    public float FixedDeltaTime = 0.02f;
    public float MaximumDeltaTime = 1f / 3f;
    public int FrameCount;
    public bool InFixedStep;
    public int TargetFrameRate = -1;
}
