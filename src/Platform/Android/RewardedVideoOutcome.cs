namespace Platform.Android;

/// <summary>How a simulated rewarded video ends.</summary>
public enum RewardedVideoOutcome
{
    /// <summary>Starts, plays to the end, earns the reward, closes.</summary>
    Rewarded,

    /// <summary>Starts and is closed by the child before the end: no reward.</summary>
    Skipped,

    /// <summary>Cannot play: closes at once without starting or rewarding.</summary>
    Failed,
}
