using Engine.Hosting;

namespace Engine.Timing;

/// <summary>Frame and game time of the current runtime.</summary>
public static class Time
{
    private static TimeState State => EngineRuntime.Current.Time;

    /// <summary>Scaled seconds of this frame; inside a physics step, the fixed step.</summary>
    public static float DeltaTime => State.InFixedStep ? State.FixedDeltaTime : State.DeltaTime;

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    /// <summary>Scaled seconds since the game started.</summary>
    public static float Elapsed => (float)State.ElapsedPrecise;

    public static double ElapsedAsDouble => State.ElapsedPrecise;

    public static float UnscaledElapsed => (float)State.UnscaledPrecise;

    /// <summary>Real seconds since start-up, unaffected by the time scale.</summary>
    public static float RealtimeSinceStartup => (float)State.RealtimePrecise;

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value > 0f ? value : State.FixedDeltaTime;
    }

    /// <summary>Game time at the start of the current (or last) physics step.</summary>
    public static float FixedTime => (float)State.FixedElapsedPrecise;

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = Math.Max(0f, value);
    }

    public static float MaximumDeltaTime
    {
        get => State.MaximumDeltaTime;
        set => State.MaximumDeltaTime = value;
    }

    public static int FrameCount => State.FrameCount;

    public static bool InFixedStep => State.InFixedStep;
}
