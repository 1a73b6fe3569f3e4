namespace Engine.Animation;

/// <summary>
/// From a state (or from any state) to another when every condition holds, and, with an exit
/// time, not before that fraction of the source state has played.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string destination, IReadOnlyList<AnimatorCondition> conditions, float? exitTime)
    {
        Destination = destination;
        Conditions = conditions;
        ExitTime = exitTime;
    }

    public string Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions { get; }

    /// <summary>Normalised time of the source state (1 = its end) before which the transition waits; null for none.</summary>
    public float? ExitTime { get; }
}
