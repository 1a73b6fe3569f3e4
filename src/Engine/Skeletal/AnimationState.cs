using Engine.Core;
using Engine.Logging;

namespace Engine.Skeletal;

/// <summary>
/// Tracks of animations applied to a skeleton, lower tracks first. Each track plays its current
/// entry and starts the queued one when its delay has passed. Start, end, complete and event
/// callbacks fire per entry and for the whole state; a failing handler is logged and skipped.
/// Entries are pooled: a pet changing its animation every few frames allocates nothing once warm.
/// </summary>
public sealed class AnimationState
{
    private readonly List<TrackEntryState?> tracks = new();
    private readonly List<SkeletonEvent> events = new();
    private readonly Stack<TrackEntryState> pool = new();

    // Entries let go while a handler runs: one of them may be the entry whose handle is being
    // handed round, so they join the pool only once every handler has returned.
    private readonly Stack<TrackEntryState> retiring = new();

    // While handlers run, a state released by a nested call may still be in use by an outer one.
    private int raising;

    public AnimationState(AnimationStateData data) => Data = data;

    public AnimationStateData Data { get; }

    public float TimeScale { get; set; } = 1f;


    public event Action<TrackEntry>? Start;

    public event Action<TrackEntry>? End;

    public event Action<TrackEntry>? Complete;

    public event Action<TrackEntry, SkeletonEvent>? Event;

    public TrackEntry? GetCurrent(int trackIndex) => Current(trackIndex)?.Handle;

    // Setting and queueing ---------------------------------------------------------------------

    /// <summary>Plays an animation by name on a track now; null (logged) when the data has no such animation.</summary>
    public TrackEntry? SetAnimation(int trackIndex, string animationName, bool loop)
    {
        SkeletalAnimation? animation = Find(animationName);
        return animation is null ? null : SetAnimation(trackIndex, animation, loop);
    }

    public TrackEntry SetAnimation(int trackIndex, SkeletalAnimation animation, bool loop)
    {
        TrackEntryState? current = Current(trackIndex);
        return SetCurrent(trackIndex, Take(trackIndex, animation, loop), Data.GetMix(current?.Animation, animation)).Handle;
    }

    /// <summary>
    /// Queues an animation after the last entry of the track. A delay of 0 or less starts it when
    /// the previous animation has played through (less its mix, plus the delay); a positive delay
    /// counts from the previous entry's start.
    /// </summary>
    public TrackEntry? AddAnimation(int trackIndex, string animationName, bool loop, float delay)
    {
        SkeletalAnimation? animation = Find(animationName);
        return animation is null ? null : AddAnimation(trackIndex, animation, loop, delay);
    }

    public TrackEntry AddAnimation(int trackIndex, SkeletalAnimation animation, bool loop, float delay) =>
        Queue(trackIndex, Take(trackIndex, animation, loop), delay, mix: null).Handle;

    /// <summary>Mixes the track out to the setup pose over <paramref name="mixDuration"/> seconds, now.</summary>
    public TrackEntry SetEmptyAnimation(int trackIndex, float mixDuration) =>
        SetCurrent(trackIndex, Take(trackIndex, SkeletalAnimation.Empty, false), Math.Max(0f, mixDuration)).Handle;

    public TrackEntry AddEmptyAnimation(int trackIndex, float mixDuration, float delay) =>
        Queue(trackIndex, Take(trackIndex, SkeletalAnimation.Empty, false), delay, Math.Max(0f, mixDuration)).Handle;

    public void SetEmptyAnimations(float mixDuration)
    {
        for (int i = 0; i < tracks.Count; i++)
        {
            if (tracks[i] is not null)
            {
                SetEmptyAnimation(i, mixDuration);
            }
        }
    }

    /// <summary>Ends the track's entries and empties it; the skeleton keeps its current pose.</summary>
    public void ClearTrack(int trackIndex)
    {
        TrackEntryState? current = Current(trackIndex);
        if (current is null)
        {
            return;
        }

        tracks[trackIndex] = null;
        TrackEntryState? from = current.MixingFrom;
        EndEntry(from);
        EndEntry(current);
        Release(from);
        ReleaseQueue(current.Next);
        Release(current);
    }

    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Count; i++)
        {
            ClearTrack(i);
        }
    }

    // Time ----------------------------------------------------------------------------------

    /// <summary>Advances every track by <paramref name="delta"/> seconds (times the state's and each entry's time scale).</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        for (int i = 0; i < tracks.Count; i++)
        {
            TrackEntryState? current = tracks[i];
            if (current is null)
            {
                continue;
            }

            float entryDelta = delta * current.TimeScale;
            if (current.Delay > 0f)
            {
                current.Delay -= entryDelta;
                if (current.Delay > 0f)
                {
                    continue;
                }

                entryDelta = -current.Delay;
                current.Delay = 0f;
            }

            current.TrackLast = current.TrackTime;
            current.TrackTime += entryDelta;
            if (current.MixingFrom is { } from)
            {
                from.TrackLast = from.TrackTime;
                from.TrackTime += delta * from.TimeScale;
                current.MixTime += entryDelta;
                if (current.MixTime >= current.MixDuration)
                {
                    current.MixingFrom = null;
                    Release(from);
                }
            }

            RaiseTimeEvents(current);

            TrackEntryState? next = current.Next;
            if (next is not null && tracks[i] == current && current.TrackTime - next.Delay >= 0f)
            {
                float nextTime = current.TrackTime - next.Delay;
                next.Delay = 0f;
                next.TrackTime = current.TimeScale == 0f ? 0f : nextTime / current.TimeScale * next.TimeScale;
                current.Next = null;
                SetCurrent(i, next, next.MixDuration, keepQueue: true);
                RaiseTimeEvents(next);
            }
        }
    }

    /// <summary>Poses the skeleton from every track, lower tracks first.</summary>
    public void Apply(Skeleton skeleton)
    {
        for (int i = 0; i < tracks.Count; i++)
        {
            TrackEntryState? current = tracks[i];
            if (current is null || current.Delay > 0f)
            {
                continue;
            }

            float mix = current.MixDuration > 0f && current.MixingFrom is not null ? Math.Clamp(current.MixTime / current.MixDuration, 0f, 1f) : 1f;
            if (current.MixingFrom is { } from)
            {
                // Mixing into the empty animation fades the old pose back towards the setup pose.
                if (current.IsEmptyAnimation)
                {
                    from.Animation.Apply(skeleton, 0f, from.AnimationTime, from.Loop, null, 1f - mix, MixBlend.Setup, MixDirection.Out);
                    continue;
                }

                from.Animation.Apply(skeleton, 0f, from.AnimationTime, from.Loop, null, 1f, MixBlend.Replace, MixDirection.Out);
            }

            current.Animation.Apply(skeleton, 0f, current.AnimationTime, current.Loop, null, mix, MixBlend.Replace, MixDirection.In);
        }
    }

    // Internals -----------------------------------------------------------------------------

    private SkeletalAnimation? Find(string name)
    {
        SkeletalAnimation? animation = Data.SkeletonData.FindAnimation(name);
        if (animation is null)
        {
            Log.Warning($"Animation not found: {name}");
        }

        return animation;
    }

    private TrackEntryState? Current(int trackIndex) => trackIndex >= 0 && trackIndex < tracks.Count ? tracks[trackIndex] : null;

    /// <summary>
    /// Makes the pooled entries reach <paramref name="entries"/> (with room on the tracks up to
    /// <paramref name="trackCount"/>), so that the first time play needs that many at once costs
    /// nothing: a pet's peak comes in the middle of play, at a toy it has not used before.
    /// </summary>
    public void Reserve(int trackCount, int entries)
    {
        tracks.EnsureCapacity(trackCount);
        pool.EnsureCapacity(entries);
        retiring.EnsureCapacity(entries);
        while (pool.Count < entries)
        {
            pool.Push(new TrackEntryState());
        }
    }

    private TrackEntryState Take(int trackIndex, SkeletalAnimation animation, bool loop)
    {
        TrackEntryState entry = pool.Count > 0 ? pool.Pop() : new TrackEntryState();
        entry.Begin(trackIndex, animation, loop);
        return entry;
    }

    /// <summary>Back to the pool once nothing of this state refers to the entry; its handles go stale.</summary>
    private void Release(TrackEntryState? entry)
    {
        if (entry is null)
        {
            return;
        }

        entry.Retire();
        (raising > 0 ? retiring : pool).Push(entry);
    }

    private void ReleaseQueue(TrackEntryState? first)
    {
        while (first is not null)
        {
            TrackEntryState? next = first.Next;
            Release(first);
            first = next;
        }
    }

    private TrackEntryState SetCurrent(int trackIndex, TrackEntryState entry, float mixDuration, bool keepQueue = false)
    {
        if (trackIndex < 0)
        {
            Log.Warning($"Track {trackIndex} is not a track; 0 is used");
            trackIndex = 0;
        }

        while (tracks.Count <= trackIndex)
        {
            tracks.Add(null);
        }

        TrackEntryState? previous = tracks[trackIndex];
        entry.MixDuration = mixDuration;
        entry.MixTime = 0f;
        entry.MixingFrom = previous is not null && mixDuration > 0f ? previous : null;
        if (previous is not null && !keepQueue)
        {
            // A new animation set now drops what was queued (never this entry: it is new).
            TrackEntryState? dropped = previous.Next;
            previous.Next = null;
            ReleaseQueue(dropped);
        }

        tracks[trackIndex] = entry;
        if (previous is not null)
        {
            TrackEntryState? oldFrom = previous.MixingFrom;
            EndEntry(oldFrom);
            previous.MixingFrom = null;
            Release(oldFrom);
            EndEntry(previous);
            if (entry.MixingFrom != previous)
            {
                Release(previous);
            }
        }

        entry.Started = true;
        Raise(entry, Signal.Start);
        return entry;
    }

    private TrackEntryState Queue(int trackIndex, TrackEntryState entry, float delay, float? mix)
    {
        TrackEntryState? last = Current(trackIndex);
        if (last is null)
        {
            SetCurrent(trackIndex, entry, mix ?? 0f);
            entry.Delay = Math.Max(0f, delay);
            return entry;
        }

        while (last.Next is not null)
        {
            last = last.Next;
        }

        float mixDuration = mix ?? Data.GetMix(last.Animation, entry.Animation);
        if (delay <= 0f)
        {
            float duration = last.Animation.Duration;
            if (duration > 0f)
            {
                delay += last.Loop ? duration * (1 + (int)(last.TrackTime / duration)) : Math.Max(duration, last.TrackTime);
                delay -= mixDuration;
            }
            else
            {
                delay = last.TrackTime;
            }
        }

        entry.Delay = Math.Max(0f, delay);
        entry.MixDuration = mixDuration;
        last.Next = entry;
        return entry;
    }

    private void RaiseTimeEvents(TrackEntryState entry)
    {
        float duration = entry.Animation.Duration;
        float last = entry.Updated ? entry.TrackLast : -1f;
        entry.Updated = true;
        float now = entry.TrackTime;
        events.Clear();
        entry.Animation.CollectEvents(last, now, entry.Loop, events);

        // Handlers may update this state again, which refills the list: they read a pooled copy.
        using (var passed = new ListSnapshot<SkeletonEvent>(events))
        {
            foreach (SkeletonEvent e in passed.Items)
            {
                RaiseEvent(entry, e);
            }
        }

        int target;
        if (entry.IsEmptyAnimation)
        {
            target = now >= entry.MixDuration ? 1 : 0;
        }
        else if (entry.Loop && duration > 0f)
        {
            target = (int)Math.Min(int.MaxValue, Math.Floor(now / duration));
        }
        else
        {
            target = now >= duration ? 1 : 0;
        }

        // A long frame over a tiny loop reports at most a bounded number of loops.
        entry.Completions = Math.Max(entry.Completions, target - 1000);
        while (entry.Completions < target && !entry.Ended)
        {
            entry.Completions++;
            Raise(entry, Signal.Complete);
        }
    }

    private void EndEntry(TrackEntryState? entry)
    {
        if (entry is null || entry.Ended)
        {
            return;
        }

        entry.Ended = true;
        Raise(entry, Signal.End);
    }

    // The entry's handlers, then the state's; each side is guarded on its own. No closures here:
    // this runs for every track every frame.
    private void Raise(TrackEntryState entry, Signal signal)
    {
        TrackEntry handle = entry.Handle;
        raising++;
        try
        {
            Action<TrackEntry>? own = signal switch
            {
                Signal.Start => entry.Start,
                Signal.End => entry.End,
                _ => entry.Complete,
            };
            own?.Invoke(handle);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        try
        {
            Action<TrackEntry>? handlers = signal switch
            {
                Signal.Start => Start,
                Signal.End => End,
                _ => Complete,
            };
            handlers?.Invoke(handle);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            EndRaise();
        }
    }

    private void RaiseEvent(TrackEntryState entry, SkeletonEvent skeletonEvent)
    {
        TrackEntry handle = entry.Handle;
        raising++;
        try
        {
            entry.Event?.Invoke(handle, skeletonEvent);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        try
        {
            Event?.Invoke(handle, skeletonEvent);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            EndRaise();
        }
    }

    private void EndRaise()
    {
        if (--raising == 0)
        {
            while (retiring.Count > 0)
            {
                pool.Push(retiring.Pop());
            }
        }
    }

    private enum Signal
    {
        Start,
        End,
        Complete,
    }
}
