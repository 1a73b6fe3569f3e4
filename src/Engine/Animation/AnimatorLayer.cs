namespace Engine.Animation;

/// <summary>A layer of states; it starts in its default state (the first added unless set).</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> anyState = new();

    public AnimatorLayer(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>Transitions that may fire from whatever state is current.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    public string? DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        var state = new AnimatorState(name, clip, speed);
        states.RemoveAll(s => s.Name == name);
        states.Add(state);
        DefaultState ??= name;
        return state;
    }

    public AnimatorLayer AddAnyStateTransition(string destination, params AnimatorCondition[] conditions)
    {
        anyState.Add(new AnimatorTransition(destination, conditions, null));
        return this;
    }

    // A plain loop: a toy plays its animation by name on every ride, and a query would allocate.
    public AnimatorState? FindState(string name)
    {
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].Name == name)
            {
                return states[i];
            }
        }

        return null;
    }
}
