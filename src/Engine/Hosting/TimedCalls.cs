using Engine.Core;
using Engine.Logging;
using Engine.Timing;

namespace Engine.Hosting;

/// <summary>One-shot and repeating calls after a delay of game time, cancelled with their host.</summary>
internal sealed class TimedCalls
{
    private readonly EngineRuntime runtime;
    private readonly List<Entry> entries = new();
    private bool hasCancelled;

    public TimedCalls(EngineRuntime runtime) => this.runtime = runtime;

    private sealed class Entry
    {
        public required Behaviour Host;
        public string? Method;
        public Action? Action;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    public void Add(Behaviour host, string? method, Action? action, float delay, float repeat)
    {
        if (method is not null && !host.TypeInfo.HasHandler(method))
        {
            Log.Warning($"Trying to invoke method {host.GetType().Name}.{method} couldn't be called: it is not a declared handler", host);
            return;
        }

        entries.Add(new Entry
        {
            Host = host,
            Method = method,
            Action = action,
            Due = runtime.Time.ElapsedPrecise + Math.Max(0f, delay),
            Repeat = repeat,
        });
    }

    public void Cancel(Behaviour host, string? method)
    {
        foreach (Entry e in entries)
        {
            if (ReferenceEquals(e.Host, host) && (method is null || e.Method == method))
            {
                e.Cancelled = true;
                hasCancelled = true;
            }
        }
    }

    public bool IsInvoking(Behaviour host, string? method)
    {
        foreach (Entry e in entries)
        {
            if (!e.Cancelled && ReferenceEquals(e.Host, host) && (method is null || e.Method == method))
            {
                return true;
            }
        }

        return false;
    }

    public void Step()
    {
        double now = runtime.Time.ElapsedPrecise + TimeState.Epsilon;
        int count = entries.Count;
        for (int i = 0; i < count; i++)
        {
            Entry e = entries[i];
            if (e.Cancelled || e.Due > now)
            {
                continue;
            }

            if (e.Host.IsDestroyed)
            {
                e.Cancelled = true;
                hasCancelled = true;
                continue;
            }

            if (e.Repeat > 0f)
            {
                e.Due += e.Repeat;
            }
            else
            {
                e.Cancelled = true;
                hasCancelled = true;
            }

            Behaviour host = e.Host;
            if (e.Action is { } action)
            {
                // Called in place rather than through a guard delegate: a closure per call would
                // allocate on every repeat.
                try
                {
                    action();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, host);
                    Log.Error($"timed call of {host.GetType().Name} on '{host.SceneObject.Name}' failed: {ex.Message}", host);
                }
            }
            else
            {
                host.TypeInfo.InvokeHandler(host, e.Method!, null, out _);
            }
        }

        if (hasCancelled)
        {
            entries.RemoveAll(static x => x.Cancelled);
            hasCancelled = false;
        }
    }
}
