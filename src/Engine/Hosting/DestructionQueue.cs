using Engine.Core;

namespace Engine.Hosting;

/// <summary>Destroys queued objects at the end of the frame, or once their delay of game time has passed.</summary>
internal sealed class DestructionQueue
{
    private readonly EngineRuntime runtime;
    private readonly List<EngineObject> pending = new();
    private readonly List<(EngineObject Target, double Due)> delayed = new();

    public DestructionQueue(EngineRuntime runtime) => this.runtime = runtime;

    public void Queue(EngineObject target, float delay)
    {
        if (delay > 0f)
        {
            delayed.Add((target, runtime.Time.ElapsedPrecise + delay));
        }
        else if (!pending.Contains(target))
        {
            pending.Add(target);
        }
    }

    /// <summary>Drops the queued destructions of <paramref name="target"/>.</summary>
    public void Forget(EngineObject target)
    {
        pending.Remove(target);
        for (int i = delayed.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(delayed[i].Target, target))
            {
                delayed.RemoveAt(i);
            }
        }
    }

    public void Flush()
    {
        if (delayed.Count > 0)
        {
            double now = runtime.Time.ElapsedPrecise + Timing.TimeState.Epsilon;
            for (int i = delayed.Count - 1; i >= 0; i--)
            {
                if (delayed[i].Due <= now)
                {
                    pending.Add(delayed[i].Target);
                    delayed.RemoveAt(i);
                }
            }
        }

        // Destruction calls may queue more; those go in this same flush.
        for (int i = 0; i < pending.Count; i++)
        {
            EngineObject target = pending[i];
            if (EngineObject.IsAlive(target))
            {
                target.DestroyNow();
            }
        }

        pending.Clear();
    }
}
