using Engine.Timing;

namespace Host;

/// <summary>
/// The game's wall clock: the machine's, moved on by whatever a test has made pass at once (a long
/// visit away from the game, say), so what the game measures in wall time need not be waited out.
/// </summary>
public sealed class HostClock : IWallClock
{
    private long offsetTicks;

    public DateTime LocalNow => DateTime.Now + Offset;

    public DateTime UtcNow => DateTime.UtcNow + Offset;

    private TimeSpan Offset => TimeSpan.FromTicks(Interlocked.Read(ref offsetTicks));

    /// <summary>Lets <paramref name="time"/> pass at once; a span below zero is none.</summary>
    public void MoveOn(TimeSpan time) => Interlocked.Add(ref offsetTicks, Math.Max(0L, time.Ticks));
}
