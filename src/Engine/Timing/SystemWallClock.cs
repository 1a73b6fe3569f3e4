/*
 * Reads the machine's clock and time zone afresh on each access.
 */
namespace Engine.Timing;

public sealed class SystemWallClock : IWallClock
{
    public DateTime LocalNow => DateTime.Now;

    public DateTime UtcNow => DateTime.UtcNow;
}
