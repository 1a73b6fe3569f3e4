/*
 * Runs an AnimatorController's states for one object, keeping a LayerRun per layer with the
 * current state and its time, plus one table of parameter values shared by the layers. Public
 * calls reach that data through EnsureBuilt, which builds it on first use and again when the
 * controller or its layer count differs. Step moves a layer's time on, fires the clip events
 * passed on the way, then lets FindTransition and Holds pick at most one transition, whose
 * triggers Consume clears before the new state is entered.
 */
using Engine.Core;
using Engine.Logging;

namespace Engine.Animation;

/// <summary>
/// Plays a state graph: per layer one current state, changed by <see cref="Play"/> or by a
/// transition whose conditions on the parameters hold. Clip events call declared handlers of
/// this object's components by name.
/// </summary>
public sealed class Animator : Behaviour
{
    private LayerRun[] layers = Array.Empty<LayerRun>();
    /// <summary>
    /// Parameters of every type are held as floats: bools and triggers as 0 or 1, integers
    /// converted. The declared type is found only in the controller.
    /// </summary>
    private Dictionary<string, float> values = new(StringComparer.Ordinal);
    /// <summary>
    /// The controller that layers and values were built from; EnsureBuilt compares it with
    /// Controller to notice a swap.
    /// </summary>
    private AnimatorController? built;

    public AnimatorController? Controller { get; set; }

    public float Speed { get; set; } = 1f;

    public bool UnscaledTime { get; set; }

    /// <summary>Playback stopped: states hold, nothing advances until <see cref="StartPlayback"/>.</summary>
    public bool IsStopped { get; private set; }

    public int LayerCount => EnsureBuilt().Length;

    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        LayerRun[] runs = EnsureBuilt();
        for (int i = 0; i < runs.Length; i++)
        {
            // With a negative layer, the first layer that has the state takes it and the search
            // ends, so a name used in two layers plays only in the lower one. Playing the current
            // state again restarts it.
            if ((layer < 0 || layer == i) && runs[i].Layer.FindState(stateName) is { } state)
            {
                runs[i].Enter(state, normalizedTime);
                IsStopped = false;
                return;
            }
        }

        Log.Warning($"Animator on '{Name}' has no state '{stateName}'", this);
    }

    public string? GetCurrentStateName(int layer = 0) => Run(layer)?.State?.Name;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        LayerRun? run = Run(layer);
        AnimatorState? state = run?.State;
        if (state is null)
        {
            return new AnimatorStateInfo(string.Empty, 0f, 0f, false);
        }

        return new AnimatorStateInfo(state.Name, run!.NormalizedTime, state.Length, state.Loop);
    }

    public bool IsInState(string stateName, int layer = 0) => GetCurrentStateName(layer) == stateName;

    public void StopPlayback() => IsStopped = true;

    public void StartPlayback() => IsStopped = false;

    // Parameters ------------------------------------------------------------------------------

    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);

    /// <summary>
    /// The cast cuts towards zero and the parameter's type is not checked: a float parameter at 2.7
    /// reads as 2.
    /// </summary>
    public int GetInteger(string name) => (int)Get(name);

    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);

    public float GetFloat(string name) => Get(name);

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorParameterType.Bool);

    public bool GetBool(string name) => Get(name) != 0f;

    public void SetTrigger(string name) => Set(name, 1f, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => Set(name, 0f, AnimatorParameterType.Trigger);

    // Frame -----------------------------------------------------------------------------------

    protected internal override void Awake()
    {
        AnimationSystem.EnsureRunning();
        EnsureBuilt();
    }

    protected internal override void OnCloned(Component original)
    {
        layers = Array.Empty<LayerRun>();
        values = new Dictionary<string, float>(values, StringComparer.Ordinal);
        // With no built controller, the next EnsureBuilt creates fresh LayerRuns from Controller,
        // so the clone's layers begin in their default states.
        built = null;
    }

    internal void Step(float deltaTime)
    {
        if (IsStopped)
        {
            return;
        }

        // Layers run in index order on the same values, so a trigger consumed by layer 0 is
        // already 0 when layer 1 tests it in this step.
        foreach (LayerRun run in EnsureBuilt())
        {
            AnimatorState? state = run.State;
            if (state is null)
            {
                continue;
            }

            // Starting at -1 puts an event at time 0 inside the first range. Fresh is cleared
            // before the events fire, so that a handler calling Play can set it again without
            // losing it.
            double from = run.Fresh ? -1d : run.Time;
            run.Fresh = false;
            run.Time += deltaTime * Speed * state.Speed;
            if (state.Clip is { } clip)
            {
                // A looping clip gets the unwrapped time, which keeps growing over the loops; a
                // clip that does not loop is capped at its length.
                ClipEvents.Fire(SceneObject, clip, from, state.Loop ? run.Time : Math.Min(run.Time, clip.Length));
            }

            // An event handler may have called Play. If the state changed, the transition search
            // is skipped for this step, so the handler's choice stands.
            if (ReferenceEquals(run.State, state) && FindTransition(run) is { } transition)
            {
                // Consumed before the destination is looked up, so a trigger is spent even if that
                // state is missing and does not repeat the warning on the next step.
                Consume(transition);
                if (run.Layer.FindState(transition.Destination) is { } next)
                {
                    run.Enter(next, 0f);
                }
                else
                {
                    Log.Warning($"Animator transition to the missing state '{transition.Destination}'", this);
                }
            }
        }
    }

    private AnimatorTransition? FindTransition(LayerRun run)
    {
        // Index loops: a foreach over the read-only lists would box an enumerator every frame.
        IReadOnlyList<AnimatorTransition> any = run.Layer.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            AnimatorTransition t = any[i];
            // Skipping transitions to the current state keeps an any-state transition whose
            // condition stays true from restarting its destination on each step. Any-state
            // transitions win over the state's own, and within a list the first that holds wins.
            if (t.Destination != run.State!.Name && Holds(t, run))
            {
                return t;
            }
        }

        IReadOnlyList<AnimatorTransition> own = run.State!.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            AnimatorTransition t = own[i];
            if (Holds(t, run))
            {
                return t;
            }
        }

        return null;
    }

    private bool Holds(AnimatorTransition t, LayerRun run)
    {
        // The small tolerance absorbs rounding: with exit time 1, a normalised time of 0.999995
        // already passes. Time is not wrapped for loops, so an exit time of 2 waits for the end of
        // the second round, while a state of length 0 counts as 1 and passes any exit time up to 1
        // at once.
        if (t.ExitTime is { } exit && run.NormalizedTime + 1e-5f < exit)
        {
            return false;
        }

        if (t.Conditions.Count == 0 && t.ExitTime is null)
        {
            return false; // would fire every frame
        }

        IReadOnlyList<AnimatorCondition> conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            AnimatorCondition c = conditions[i];
            // A parameter without a value reads as 0, so IfNot holds for it and If does not.
            float v = values.GetValueOrDefault(c.Parameter);
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private void Consume(AnimatorTransition t)
    {
        if (Controller is null)
        {
            return;
        }

        foreach (AnimatorCondition c in t.Conditions)
        {
            // Only triggers are cleared; a bool named in the same conditions keeps its value.
            if (Controller.Parameters.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorParameterType.Trigger)
            {
                values[c.Parameter] = 0f;
            }
        }
    }

    private void Set(string name, float value, AnimatorParameterType type)
    {
        // Building must come first: a rebuild still pending would replace the table and lose the
        // value written here.
        EnsureBuilt();
        if (Controller is null || !Controller.Parameters.TryGetValue(name, out var p))
        {
            Log.Warning($"Parameter '{name}' does not exist.", this);
            return;
        }

        // Bool and Trigger accept each other's setters, while Int and Float do not mix. SetTrigger
        // on a Bool parameter stores 1, which no transition consumes.
        if (p.Type != type && !(p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger && type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger))
        {
            Log.Warning($"Parameter '{name}' is a {p.Type}, not a {type}.", this);
            return;
        }

        values[name] = value;
    }

    /// <summary>
    /// An unknown name gives 0 without a warning, unlike Set.
    /// </summary>
    private float Get(string name)
    {
        EnsureBuilt();
        return values.GetValueOrDefault(name);
    }

    private LayerRun? Run(int layer)
    {
        LayerRun[] runs = EnsureBuilt();
        return layer >= 0 && layer < runs.Length ? runs[layer] : null;
    }

    private LayerRun[] EnsureBuilt()
    {
        // Only the reference and the layer count are compared. Adding a layer therefore rebuilds
        // everything, returning parameters to their defaults and layers to their default states,
        // while adding a state or parameter does not.
        if (ReferenceEquals(built, Controller) && (Controller is null || layers.Length == Controller.Layers.Count))
        {
            return layers;
        }

        built = Controller;
        values = new Dictionary<string, float>(StringComparer.Ordinal);
        if (Controller is null)
        {
            layers = Array.Empty<LayerRun>();
            return layers;
        }

        foreach (var p in Controller.Parameters)
        {
            values[p.Key] = p.Value.Default;
        }

        layers = Controller.Layers.Select(l => new LayerRun(l)).ToArray();
        return layers;
    }

    private sealed class LayerRun
    {
        public LayerRun(AnimatorLayer layer)
        {
            Layer = layer;
            // Without a default state that can be found, State stays null and Step passes over the
            // layer, any-state transitions included, until Play enters a state.
            if (layer.DefaultState is { } name && layer.FindState(name) is { } state)
            {
                Enter(state, 0f);
            }
        }

        public AnimatorLayer Layer { get; }

        public AnimatorState? State { get; private set; }

        public double Time { get; set; }

        public bool Fresh { get; set; }

        /// <summary>
        /// Not limited to 1: 3 seconds into a clip of 2 seconds gives 1.5, looping or not.
        /// </summary>
        public float NormalizedTime => State is null || State.Length <= 0f ? 1f : (float)(Time / State.Length);

        public void Enter(AnimatorState state, float normalizedTime)
        {
            State = state;
            Time = normalizedTime * state.Length;
            // Only a start from the beginning is fresh. Entering a 2-second clip at 0.5 sets Time
            // to 1, and events before that point are not fired.
            Fresh = normalizedTime <= 0f;
        }
    }
}
