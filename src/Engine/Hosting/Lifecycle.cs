using Engine.Core;
using Engine.Logging;

namespace Engine.Hosting;

/// <summary>
/// Creation, enable, first-frame, per-frame, late, physics-step, disable and destruction calls,
/// and the per-phase lists. Every call is guarded: an exception is logged with the component and
/// object names and the frame goes on.
/// </summary>
internal sealed class Lifecycle
{
    private readonly EngineRuntime runtime;
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<Behaviour> batch = new();

    // What the two lists hold, so a scene of thousands of components is not searched once per component.
    private readonly HashSet<Behaviour> inPendingStart = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Behaviour> inBatch = new(ReferenceEqualityComparer.Instance);
    private int batchDepth;
    private long nextSequence;

    // Behaviours created and not yet started, in play or switched off.
    private int unstarted;

    private readonly Predicate<Behaviour> leavesPendingStart;

    public Lifecycle(EngineRuntime runtime)
    {
        this.runtime = runtime;
        leavesPendingStart = b =>
        {
            // One switched off before its first frame leaves too: switched on again, it comes
            // back (its enable call adds it), and until then the frames do not look at it.
            if (!b.IsDestroyed && !b.Started && b.EnableCalled)
            {
                return false;
            }

            inPendingStart.Remove(b);
            return true;
        };
    }

    public BehaviourList UpdateList { get; } = new();

    public BehaviourList LateList { get; } = new();

    public BehaviourList FixedList { get; } = new();

    /// <summary>While batching (a scene build), creation calls wait until the batch ends.</summary>
    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (--batchDepth > 0)
        {
            return;
        }

        // Creation calls may add more components; those run in this same pass.
        for (int i = 0; i < batch.Count; i++)
        {
            Behaviour b = batch[i];
            if (!b.IsDestroyed && b.SceneObject.IsLive && b.SceneObject.ActiveInHierarchy)
            {
                Create(b);
            }
        }

        batch.Clear();
        inBatch.Clear();
    }

    /// <summary>
    /// Ends the outermost batch without its creation calls and hands back the behaviours waiting in
    /// it: the part of a scene built so far, set aside until <see cref="ResumeBatch"/>.
    /// </summary>
    public List<Behaviour> SetBatchAside()
    {
        var waiting = new List<Behaviour>(batch);
        batch.Clear();
        inBatch.Clear();
        batchDepth--;
        return waiting;
    }

    /// <summary>Begins a batch holding the behaviours set aside by <see cref="SetBatchAside"/>, ahead of any added now.</summary>
    public void ResumeBatch(List<Behaviour> waiting)
    {
        batchDepth++;
        foreach (Behaviour b in waiting)
        {
            if (inBatch.Add(b))
            {
                batch.Add(b);
            }
        }
    }

    public void OnBehaviourAdded(Behaviour b)
    {
        if (b.SceneObject.ActiveInHierarchy)
        {
            CreateOrQueue(b);
        }
    }

    public void OnObjectActivated(SceneObject o)
    {
        List<Component> components = o.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && !b.IsDestroyed)
            {
                CreateOrQueue(b);
            }
        }
    }

    public void OnObjectDeactivated(SceneObject o)
    {
        List<Component> components = o.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && !b.IsDestroyed)
            {
                if (b.EnableCalled)
                {
                    Disable(b);
                }

                runtime.Routines.StopAll(b);
            }
        }
    }

    public void OnTreeJoined(SceneObject root)
    {
        foreach (SceneObject o in root.SelfAndDescendants(includeInactive: false))
        {
            OnObjectActivated(o);
        }
    }

    public void OnEnabledChanged(Behaviour b)
    {
        if (b.Enabled)
        {
            if (b.SceneObject.ActiveInHierarchy)
            {
                CreateOrQueue(b);
            }
        }
        else if (b.EnableCalled)
        {
            Disable(b);
        }
    }

    public void OnObjectDestroying(SceneObject o)
    {
        foreach (Component c in o.ComponentList.ToArray())
        {
            if (c is Behaviour b && !b.IsDestroyed)
            {
                OnBehaviourDestroying(b);
            }
        }
    }

    public void OnBehaviourDestroying(Behaviour b)
    {
        if (b.EnableCalled)
        {
            Disable(b);
        }

        if (b.Created)
        {
            Call(b, static x => x.OnDestroy(), "OnDestroy");
            if (!b.Started)
            {
                unstarted--;
            }
        }

        runtime.Routines.StopAll(b);
        runtime.TimedCalls.Cancel(b, null);
        if (b.Created)
        {
            runtime.Tracker.OnDestroyed(b);
        }

        if (b.InFrameLists)
        {
            UpdateList.MarkDirty();
            LateList.MarkDirty();
            FixedList.MarkDirty();
        }
    }

    /// <summary>A behaviour in the frame lists became active and enabled, or stopped being so.</summary>
    public void OnActiveAndEnabledChanged(Behaviour b)
    {
        bool value = b.ActiveAndEnabledCached;
        ComponentTypeInfo info = b.TypeInfo;
        if (info.HasUpdate)
        {
            UpdateList.SetRunnable(b, value && !b.UpdatesPaused);
        }

        if (info.HasLateUpdate)
        {
            LateList.SetRunnable(b, value);
        }

        if (info.HasFixedUpdate)
        {
            FixedList.SetRunnable(b, value);
        }
    }

    /// <summary>First-frame calls of every started-to-be component that is active and enabled.</summary>
    public void RunStarts()
    {
        // Starts may create components; those are handled in this same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            Behaviour b = pendingStart[i];
            if (b.IsDestroyed || b.Started || !b.IsActiveAndEnabled)
            {
                continue;
            }

            b.Started = true;
            unstarted--;
            if (b.TypeInfo.HasStart)
            {
                Call(b, static x => x.Start(), "Start");
            }

            AddToFrameLists(b);
        }

        pendingStart.RemoveAll(leavesPendingStart);
    }

    public void RunUpdates() => RunPhase<UpdatePhase>(UpdateList);

    public void RunLateUpdates() => RunPhase<LatePhase>(LateList);

    public void RunFixedUpdates() => RunPhase<FixedPhase>(FixedList);

    public void Compact()
    {
        UpdateList.Compact();
        LateList.Compact();
        FixedList.Compact();
    }

    /// <summary>Calls a method on every live behaviour (pause, focus, quit), in creation order.</summary>
    public void Broadcast(Action<Behaviour> call, string name)
    {
        foreach (SceneObject o in SceneObject.AllObjects(includeInactive: true).ToArray())
        {
            foreach (Component c in o.ComponentList.ToArray())
            {
                if (c is Behaviour b && b.Created && !b.IsDestroyed)
                {
                    Call(b, call, name);
                }
            }
        }
    }

    public static void Call(Behaviour b, Action<Behaviour> call, string name)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Log.Exception(e, b);
            Log.Error($"{name} of {b.GetType().Name} on '{b.SceneObject.Name}' failed: {e.Message}", b);
        }
    }

    // One guarded loop per phase: the try block is entered again only after a call that threw,
    // so a frame of many components pays for neither a delegate nor a try per component.
    private static void RunPhase<TPhase>(BehaviourList list) where TPhase : struct, IFramePhase
    {
        ReadOnlySpan<Behaviour?> items = list.AsSpan();
        int next = 0;
        while (next < items.Length)
        {
            try
            {
                CallFrom<TPhase>(items, ref next);
            }
            catch (Exception e)
            {
                Behaviour b = items[next]!;
                Log.Exception(e, b);
                Log.Error($"{TPhase.Name} of {b.GetType().Name} on '{b.SceneObject.Name}' failed: {e.Message}", b);
                next++;
            }
        }
    }

    // The phase is a type argument so each phase gets its own loop making the call directly;
    // next tells the handler above which call threw.
    private static void CallFrom<TPhase>(ReadOnlySpan<Behaviour?> items, ref int next) where TPhase : struct, IFramePhase
    {
        for (int i = next; i < items.Length; i++)
        {
            Behaviour? b = items[i];
            if (b is not null)
            {
                next = i;
                TPhase.Call(b);
            }
        }

        next = items.Length;
    }

    private void CreateOrQueue(Behaviour b)
    {
        if (batchDepth > 0 && !b.Created)
        {
            if (inBatch.Add(b))
            {
                batch.Add(b);
            }

            return;
        }

        Create(b);
    }

    private void Create(Behaviour b)
    {
        if (!b.Created)
        {
            b.Created = true;
            b.Sequence = ++nextSequence;
            unstarted++;
            ReserveFrameRoom();
            runtime.Tracker.OnCreated(b);
            Call(b, static x => x.Awake(), "Awake");
            if (b.IsDestroyed)
            {
                return;
            }
        }

        if (b.Enabled && !b.EnableCalled && b.SceneObject.ActiveInHierarchy)
        {
            b.EnableCalled = true;
            Call(b, static x => x.OnEnable(), "OnEnable");
            if (!b.Started && inPendingStart.Add(b))
            {
                pendingStart.Add(b);
            }
        }
    }

    // Room in the frame lists for every behaviour created and not yet started, made as it is
    // created: one made and switched off at once (a piece of the house's trash stock) joins them
    // at its first frame much later, and that should not grow them inside the frame.
    private void ReserveFrameRoom()
    {
        UpdateList.Reserve(unstarted);
        LateList.Reserve(unstarted);
        FixedList.Reserve(unstarted);
    }

    private static void Disable(Behaviour b)
    {
        b.EnableCalled = false;
        Call(b, static x => x.OnDisable(), "OnDisable");
    }

    private void AddToFrameLists(Behaviour b)
    {
        if (b.InFrameLists)
        {
            return;
        }

        b.InFrameLists = true;
        ComponentTypeInfo info = b.TypeInfo;
        if (info.HasUpdate)
        {
            UpdateList.Add(b);
            if (b.UpdatesPaused)
            {
                UpdateList.SetRunnable(b, false);
            }
        }

        if (info.HasLateUpdate)
        {
            LateList.Add(b);
        }

        if (info.HasFixedUpdate)
        {
            FixedList.Add(b);
        }
    }

    private interface IFramePhase
    {
        static abstract string Name { get; }

        static abstract void Call(Behaviour b);
    }

    private struct UpdatePhase : IFramePhase
    {
        public static string Name => "Update";

        public static void Call(Behaviour b) => b.Update();
    }

    private struct LatePhase : IFramePhase
    {
        public static string Name => "LateUpdate";

        public static void Call(Behaviour b) => b.LateUpdate();
    }

    private struct FixedPhase : IFramePhase
    {
        public static string Name => "FixedUpdate";

        public static void Call(Behaviour b) => b.FixedUpdate();
    }
}
