/*
 * Holds pending calls in one list, each with the game time it is due, and runs the due ones at
 * every Step. Cancelling only marks an entry; Step takes marked entries out after its loop, so a
 * callback may add or cancel calls while the loop runs. Removed entries go to a spare stack, from
 * which Add takes its next one.
 */
using Engine.Core;
using Engine.Logging;
using Engine.Timing;

namespace Engine.Hosting;

/// <summary>One-shot and repeating calls after a delay of game time, cancelled with their host.</summary>
internal sealed class TimedCalls
{
    private readonly EngineRuntime runtime;
    private readonly List<Entry> entries = new();

    // Entries of ended calls, for the next ones: a toy's delayed sound at every ride makes none.
    private readonly Stack<Entry> spare = new();
    /// <summary>
    /// Set with every mark, so that Step compacts the list only when there is something to remove.
    /// </summary>
    private bool hasCancelled;

    public TimedCalls(EngineRuntime runtime) => this.runtime = runtime;

    private sealed class Entry
    {
        public Behaviour Host = null!;
        public string? Method;
        public Action? Action;
        public double Due;
        /// <summary>
        /// Zero or less means the call runs once.
        /// </summary>
        public float Repeat;
        public bool Cancelled;
    }

    /// <summary>
    /// Needs a method or an action; when both are given, Step runs the action.
    /// </summary>
    public void Add(Behaviour host, string? method, Action? action, float delay, float repeat)
    {
        if (method is not null && !host.TypeInfo.HasHandler(method))
        {
            Log.Warning($"Trying to invoke method {host.GetType().Name}.{method} couldn't be called: it is not a declared handler", host);
            return;
        }

        // A reused entry still holds its old due time, repeat and cancelled mark, so each field
        // must be set again below, as must any field added to Entry.
        Entry entry = spare.TryPop(out Entry? kept) ? kept : new Entry();
        entry.Host = host;
        entry.Method = method;
        entry.Action = action;
        entry.Due = runtime.Time.ElapsedPrecise + Math.Max(0f, delay);
        entry.Repeat = repeat;
        entry.Cancelled = false;
        entries.Add(entry);
    }

    public void Cancel(Behaviour host, string? method)
    {
        foreach (Entry e in entries)
        {
            // A null method matches all of the host's calls, with or without a name.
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
        // Fixed before the loop, so a call added by a callback waits for the next Step, even with
        // no delay.
        int count = entries.Count;
        for (int i = 0; i < count; i++)
        {
            Entry e = entries[i];
            if (e.Cancelled || e.Due > now)
            {
                continue;
            }

            // A destroyed host is noticed only when its call comes due; the entry is then dropped
            // without running, repeating or not.
            if (e.Host.IsDestroyed)
            {
                e.Cancelled = true;
                hasCancelled = true;
                continue;
            }

            if (e.Repeat > 0f)
            {
                // Counts from the due time, not from now, so late frames cause no drift: due at
                // 1.0 with repeat 0.5 and run at 1.2, it is next due at 1.5. An entry runs at most
                // once in a Step, so one far behind catches up over the following Steps.
                e.Due += e.Repeat;
            }
            else
            {
                // Marked before the call, so IsInvoking no longer counts it inside its own
                // callback, and an exception cannot leave it pending.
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
            RemoveCancelled();
        }
    }

    private void RemoveCancelled()
    {
        // Moves kept entries forward in their order: with A, B, C and B cancelled, A stays at 0, C
        // moves to 1 and the last slot is cut off.
        int kept = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            if (e.Cancelled)
            {
                // Cleared so that the spare stack does not keep the host or the action's captured
                // objects alive.
                e.Host = null!;
                e.Action = null;
                e.Method = null;
                spare.Push(e);
            }
            else
            {
                entries[kept++] = e;
            }
        }

        entries.RemoveRange(kept, entries.Count - kept);
        hasCancelled = false;
    }
}
