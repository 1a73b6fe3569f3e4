using System.Diagnostics;

namespace Engine.Testing;

/// <summary>
/// The end of a wait, on the monotonic clock: a step of the wall clock (a virtual machine paused
/// and resumed, a time sync) neither ends it early nor stretches it.
/// </summary>
public readonly struct Deadline
{
    private readonly long end;

    private Deadline(long end) => this.end = end;

    /// <summary>A deadline <paramref name="limit"/> from now; a limit too long to count never passes, a negative one has passed.</summary>
    public static Deadline In(TimeSpan limit)
    {
        long now = Stopwatch.GetTimestamp();
        double ticks = limit.TotalSeconds * Stopwatch.Frequency;
        return new Deadline(ticks >= long.MaxValue - now ? long.MaxValue : ticks <= long.MinValue ? long.MinValue : now + (long)ticks);
    }

    public bool Passed => Stopwatch.GetTimestamp() >= end;
}
