namespace Engine.Skeletal;

/// <summary>
/// A handle to one animation placed on a track: its own time, time scale and loop flag, the entry
/// queued after it, and its events. The state behind it is pooled by its <see cref="AnimationState"/>
/// and reused once the entry has ended and nothing of the state refers to it any more; a handle kept
/// past that is stale: it reads as a finished empty entry, and what it sets or subscribes is dropped,
/// so an old holder can never change the entry that reuses its place.
/// </summary>
public readonly struct TrackEntry : IEquatable<TrackEntry>
{
    private readonly TrackEntryState? state;
    private readonly int generation;

    internal TrackEntry(TrackEntryState state)
    {
        this.state = state;
        generation = state.Generation;
    }

    /// <summary>False once the entry's place has been reused (or for a default handle).</summary>
    public bool IsLive => state is not null && state.Generation == generation;

    public int TrackIndex => Live?.TrackIndex ?? -1;

    public SkeletalAnimation Animation => Live?.Animation ?? SkeletalAnimation.Empty;

    public bool Loop
    {
        get => Live?.Loop ?? false;
        set => Live?.Loop = value;
    }

    /// <summary>Seconds (of the previous entry's track time) before this entry starts; 0 once it has.</summary>
    public float Delay
    {
        get => Live?.Delay ?? 0f;
        set => Live?.Delay = value;
    }

    /// <summary>Seconds this entry has played, scaled by its time scale.</summary>
    public float TrackTime
    {
        get => Live?.TrackTime ?? 0f;
        set => Live?.TrackTime = value;
    }

    public float TimeScale
    {
        get => Live?.TimeScale ?? 1f;
        set => Live?.TimeScale = value;
    }

    public float MixDuration
    {
        get => Live?.MixDuration ?? 0f;
        set => Live?.MixDuration = value;
    }

    public float MixTime => Live?.MixTime ?? 0f;

    /// <summary>The entry this one is mixing in from, while the mix lasts.</summary>
    public TrackEntry? MixingFrom => Live?.MixingFrom is { } from ? new TrackEntry(from) : null;

    /// <summary>The entry queued after this one.</summary>
    public TrackEntry? Next => Live?.Next is { } next ? new TrackEntry(next) : null;

    /// <summary>The animation has played once through (any loop after that stays complete); a stale entry is complete.</summary>
    public bool IsComplete => Live?.IsComplete ?? true;

    public bool IsEmptyAnimation => Animation.IsEmpty;

    /// <summary>The time within the animation: wrapped when looping, held at the end otherwise.</summary>
    public float AnimationTime => Live?.AnimationTime ?? 0f;

    private TrackEntryState? Live => state is not null && state.Generation == generation ? state : null;

    public event Action<TrackEntry>? Start
    {
        add => Live?.Start += value;
        remove => Live?.Start -= value;
    }

    public event Action<TrackEntry>? End
    {
        add => Live?.End += value;
        remove => Live?.End -= value;
    }

    /// <summary>At the end of each loop (and once at the end of an entry that does not loop).</summary>
    public event Action<TrackEntry>? Complete
    {
        add => Live?.Complete += value;
        remove => Live?.Complete -= value;
    }

    public event Action<TrackEntry, SkeletonEvent>? Event
    {
        add => Live?.Event += value;
        remove => Live?.Event -= value;
    }

    public static bool operator ==(TrackEntry left, TrackEntry right) => left.Equals(right);

    public static bool operator !=(TrackEntry left, TrackEntry right) => !left.Equals(right);

    public bool Equals(TrackEntry other) => ReferenceEquals(state, other.state) && generation == other.generation;

    public override bool Equals(object? obj) => obj is TrackEntry other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(state, generation);

    public override string ToString() => Live?.Animation.Name ?? "<ended>";
}

/// <summary>What a track entry holds; pooled by its animation state, one generation per use.</summary>
internal sealed class TrackEntryState
{
    public int Generation { get; private set; }

    public int TrackIndex { get; private set; }

    public SkeletalAnimation Animation { get; private set; } = SkeletalAnimation.Empty;

    public bool Loop { get; set; }

    public float Delay { get; set; }

    public float TrackTime { get; set; }

    public float TrackLast { get; set; }

    public float TimeScale { get; set; } = 1f;

    public float MixDuration { get; set; }

    public float MixTime { get; set; }

    public TrackEntryState? MixingFrom { get; set; }

    public TrackEntryState? Next { get; set; }

    public bool IsComplete => TrackTime >= Animation.Duration;

    public bool IsEmptyAnimation => Animation.IsEmpty;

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

    public bool Started { get; set; }

    public bool Updated { get; set; }

    public int Completions { get; set; }

    public bool Ended { get; set; }

    public Action<TrackEntry>? Start { get; set; }

    public Action<TrackEntry>? End { get; set; }

    public Action<TrackEntry>? Complete { get; set; }

    public Action<TrackEntry, SkeletonEvent>? Event { get; set; }

    public TrackEntry Handle => new(this);

    /// <summary>Readies the state for a new entry; handles to its previous use go stale.</summary>
    public void Begin(int trackIndex, SkeletalAnimation animation, bool loop)
    {
        Generation++;
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        Delay = 0f;
        TrackTime = 0f;
        TrackLast = 0f;
        TimeScale = 1f;
        MixDuration = 0f;
        MixTime = 0f;
        MixingFrom = null;
        Next = null;
        Started = false;
        Updated = false;
        Completions = 0;
        Ended = false;
        Start = null;
        End = null;
        Complete = null;
        Event = null;
    }

    /// <summary>Makes every handle to this use stale; the state waits in the pool.</summary>
    public void Retire()
    {
        Generation++;
        MixingFrom = null;
        Next = null;
        Start = null;
        End = null;
        Complete = null;
        Event = null;
    }
}
