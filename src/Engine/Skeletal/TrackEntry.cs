namespace Engine.Skeletal;

/// <summary>
/// One animation placed on a track: its own time, time scale and loop flag, the entry queued
/// after it, and its events. Handlers attach and detach themselves.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, SkeletalAnimation animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; }

    public SkeletalAnimation Animation { get; }

    public bool Loop { get; set; }

    /// <summary>Seconds (of the previous entry's track time) before this entry starts; 0 once it has.</summary>
    public float Delay { get; set; }

    /// <summary>Seconds this entry has played, scaled by its time scale.</summary>
    public float TrackTime { get; set; }

    internal float TrackLast { get; set; }

    public float TimeScale { get; set; } = 1f;

    public float MixDuration { get; set; }

    public float MixTime { get; internal set; }

    /// <summary>The entry this one is mixing in from, while the mix lasts.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>The entry queued after this one.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>The animation has played once through (any loop after that stays complete).</summary>
    public bool IsComplete => TrackTime >= Animation.Duration;

    public bool IsEmptyAnimation => Animation.IsEmpty;

    /// <summary>The time within the animation: wrapped when looping, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            float duration = Animation.Duration;
            if (Loop && duration > 0f)
            {
                return TrackTime % duration;
            }

            return Math.Min(TrackTime, duration);
        }
    }

    internal bool Started { get; set; }

    internal bool Updated { get; set; }

    internal int Completions { get; set; }

    internal bool Ended { get; set; }

    public event Action<TrackEntry>? Start;

    public event Action<TrackEntry>? End;

    /// <summary>At the end of each loop (and once at the end of an entry that does not loop).</summary>
    public event Action<TrackEntry>? Complete;

    public event Action<TrackEntry, SkeletonEvent>? Event;

    internal void RaiseStart() => Start?.Invoke(this);

    internal void RaiseEnd() => End?.Invoke(this);

    internal void RaiseComplete() => Complete?.Invoke(this);

    internal void RaiseEvent(SkeletonEvent e) => Event?.Invoke(this, e);

    public override string ToString() => Animation.Name;
}
