/*
 * Supplies a settable time to code that reads IWallClock. The lock keeps a read of the stored UTC
 * time from overlapping Advance or Set.
 */
namespace Engine.Timing;

/// <summary>A wall clock that moves only when told to; local time is UTC plus a fixed offset.</summary>
public sealed class ManualClock : IWallClock
{
    private readonly object gate = new();
    private DateTime utc;

    public ManualClock(DateTime utcStart, TimeSpan? localOffset = null)
    {
        // Relabels the value without converting it: 09:00 of kind Local becomes 09:00 UTC.
        utc = DateTime.SpecifyKind(utcStart, DateTimeKind.Utc);
        LocalOffset = localOffset ?? TimeSpan.Zero;
    }

    public TimeSpan LocalOffset { get; set; }

    public DateTime UtcNow
    {
        get
        {
            lock (gate)
            {
                return utc;
            }
        }
    }

    /// <summary>
    /// With an offset of two hours, 09:00 UTC reads as 11:00, whatever the machine's time zone.
    /// </summary>
    public DateTime LocalNow => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);

    public void Advance(TimeSpan by)
    {
        lock (gate)
        {
            utc += by;
        }
    }

    public void Set(DateTime utcNow)
    {
        lock (gate)
        {
            utc = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        }
    }
}
