namespace Engine.Animation;

/// <summary>A named state of a layer: the clip it plays, its speed and its outgoing transitions.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = new();

    public AnimatorState(string name, AnimationClip? clip, float speed = 1f)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; }

    public float Speed { get; set; }

    /// <summary>The clip's length; 0 for a state without clip (the "empty" state).</summary>
    public float Length => Clip?.Length ?? 0f;

    public bool Loop => Clip?.Loop ?? false;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public AnimatorState AddTransition(string destination, float? exitTime = null, params AnimatorCondition[] conditions)
    {
        transitions.Add(new AnimatorTransition(destination, conditions, exitTime));
        return this;
    }
}
