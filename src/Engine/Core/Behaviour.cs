using System.Collections;
using Engine.Hosting;
using Engine.Routines;

namespace Engine.Core;

/// <summary>
/// A component with lifecycle calls, routines and timed calls. Override only the calls you need:
/// the runtime calls a per-frame, late or physics-step method only on types that override it.
/// </summary>
/// <remarks>
/// <para>Once per component: <see cref="Awake"/> as it is added to (or first activated in) a live
/// scene, then <see cref="OnEnable"/>; <see cref="Start"/> comes in the next start pass (a component
/// made by a <see cref="Start"/> starts in that same pass).
/// Each disable or deactivation calls <see cref="OnDisable"/>; each re-enable <see cref="OnEnable"/>
/// again. Destroying calls <see cref="OnDisable"/> (when enabled), then <see cref="OnDestroy"/>,
/// and stops its routines and timed calls.</para>
/// <para>Each frame, in this order: the physics steps that catch up with game time (every
/// <see cref="FixedUpdate"/>, the physics, then routines waiting for a physics step); the starts
/// of components made since; every <see cref="Update"/>; routines waiting a frame or seconds; timed
/// calls; every <see cref="LateUpdate"/>; end-of-frame routines; then the frame's destructions.
/// Within one call, components go by <see cref="ExecutionOrderAttribute"/>, then by creation
/// order. A component takes part in the per-frame calls only after its <see cref="Start"/>.</para>
/// </remarks>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Created;
    internal bool Started;
    internal bool EnableCalled;
    internal bool InFrameLists;
    internal long Sequence;

    /// <summary>
    /// <see cref="IsActiveAndEnabled"/> as of the last change to any of its inputs; the frame
    /// lists show or hide the component as it changes, so the frame loop checks nothing.
    /// </summary>
    internal bool ActiveAndEnabledCached;

    /// <summary>Left out of the per-frame <see cref="Update"/> calls by <see cref="PauseUpdates"/>; its other calls go on.</summary>
    internal bool UpdatesPaused;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            RefreshActiveAndEnabled();
            if (IsDestroyed || !SceneObject.IsLive)
            {
                return;
            }

            EngineRuntime.Current.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    /// <remarks>
    /// Read from the kept flag, which every change to enabled, destroyed, the object's active flags
    /// and its scene brings in line at once: asked of many components each frame, working it out
    /// fetched the object from memory for each.
    /// </remarks>
    public bool IsActiveAndEnabled => ActiveAndEnabledCached;

    internal void RefreshActiveAndEnabled() =>
        SetActiveAndEnabled(enabled && !IsDestroyed && Owner is { } owner && owner.ActiveInHierarchy && owner.IsLive);

    private protected override void OnMarkedDestroyed() => SetActiveAndEnabled(false);

    private void SetActiveAndEnabled(bool value)
    {
        if (value == ActiveAndEnabledCached)
        {
            return;
        }

        ActiveAndEnabledCached = value;
        OnShownChanged();
        if (InFrameLists)
        {
            EngineRuntime.CurrentOrNull?.Lifecycle.OnActiveAndEnabledChanged(this);
        }
    }

    /// <summary>
    /// Leaves this component out of the per-frame <see cref="Update"/> calls until it asks again with
    /// false; enabling, disabling and its other calls are unchanged. A component whose update has
    /// nothing to do most frames spares the frame a visit: in a crowd, each visit fetches an
    /// object from memory only to find it idle.
    /// </summary>
    protected void PauseUpdates(bool paused)
    {
        if (paused == UpdatesPaused)
        {
            return;
        }

        UpdatesPaused = paused;
        if (InFrameLists && ActiveAndEnabledCached)
        {
            EngineRuntime.CurrentOrNull?.Lifecycle.OnActiveAndEnabledChanged(this);
        }
    }

    /// <summary>After <see cref="ActiveAndEnabledCached"/> flipped: lists kept of shown components of a kind watch it here.</summary>
    private protected virtual void OnShownChanged()
    {
    }

    internal override void ResetAsNew()
    {
        base.ResetAsNew();
        enabled = true;
        Created = false;
        Started = false;
        EnableCalled = false;
        InFrameLists = false;
        Sequence = 0;
        ActiveAndEnabledCached = false;
        UpdatesPaused = false;
    }

    internal ComponentTypeInfo TypeInfo => ComponentTypeInfo.Of(GetType());

    /// <summary>
    /// Reads ahead, while the scene it is in is built behind the one shown, shared data its creation
    /// call would read first (never its own state or the scene's); true when that took any work.
    /// </summary>
    internal virtual bool ReadAhead() => false;

    /// <summary>Creation call: runs once, synchronously when added to (or activated in) a live scene.</summary>
    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    /// <summary>First-frame call: just before the first per-frame call, never inside AddComponent or Instantiate.</summary>
    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    // Routines -------------------------------------------------------------------------------

    /// <summary>Starts a routine hosted by this component; it ends when the object is deactivated or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => EngineRuntime.Current.Routines.Start(this, routine);

    /// <summary>Starts a routine by the name of a <see cref="MessageHandlerAttribute"/> method that returns an iterator.</summary>
    public Routine? StartRoutine(string methodName, object? argument = null)
    {
        if (TypeInfo.InvokeHandler(this, methodName, argument, out object? result) && result is IEnumerator iterator)
        {
            return StartRoutine(iterator);
        }

        Logging.Log.Warning($"Routine '{methodName}' is not a declared routine of {GetType().Name}", this);
        return null;
    }

    public void StopRoutine(Routine? routine) => EngineRuntime.Current.Routines.Stop(routine);

    /// <summary>Stops the routines started by name with this name.</summary>
    public void StopRoutine(string methodName) => EngineRuntime.Current.Routines.StopByName(this, methodName);

    public void StopAllRoutines() => EngineRuntime.Current.Routines.StopAll(this);

    // Timed calls ----------------------------------------------------------------------------

    /// <summary>Calls a declared method after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => EngineRuntime.Current.TimedCalls.Add(this, methodName, null, delay, -1f);

    /// <summary>Calls a declared method after <paramref name="delay"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        EngineRuntime.Current.TimedCalls.Add(this, methodName, null, delay, repeatRate);

    /// <summary>Calls an action after <paramref name="delay"/> seconds of game time, unless this component is destroyed.</summary>
    public void Invoke(Action action, float delay) => EngineRuntime.Current.TimedCalls.Add(this, null, action, delay, -1f);

    public void CancelInvoke() => EngineRuntime.Current.TimedCalls.Cancel(this, null);

    public void CancelInvoke(string methodName) => EngineRuntime.Current.TimedCalls.Cancel(this, methodName);

    public bool IsInvoking() => EngineRuntime.Current.TimedCalls.IsInvoking(this, null);

    public bool IsInvoking(string methodName) => EngineRuntime.Current.TimedCalls.IsInvoking(this, methodName);
}
