namespace Engine.Timing;

/// <summary>The wall clock, local and UTC; injectable so tests can move time.</summary>
public interface IWallClock
{
    DateTime LocalNow { get; }

    DateTime UtcNow { get; }
}
