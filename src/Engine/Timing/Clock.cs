using Engine.Hosting;

namespace Engine.Timing;

/// <summary>The current runtime's wall clock; game timers read this, never <see cref="DateTime.Now"/>.</summary>
public static class Clock
{
    public static DateTime Now => Source.LocalNow;

    public static DateTime UtcNow => Source.UtcNow;

    private static IWallClock Source => EngineRuntime.CurrentOrNull?.WallClock ?? FallbackClock;

    private static readonly IWallClock FallbackClock = new SystemWallClock();
}
