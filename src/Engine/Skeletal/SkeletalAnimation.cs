namespace Engine.Skeletal;

/// <summary>A named animation of a skeleton: its duration and timelines.</summary>
public sealed class SkeletalAnimation
{
    /// <summary>The runtime's empty animation: no keys, no length. Tracks mix into it to return to the setup pose.</summary>
    public static readonly SkeletalAnimation Empty = new("<empty>", 0f, Array.Empty<Timeline>());

    public SkeletalAnimation(string name, float duration, IReadOnlyList<Timeline> timelines)
    {
        Name = name;
        Duration = Math.Max(0f, duration);
        // An array: every track of every pet walks them at every frame, and a list behind the
        // interface costs a dispatch per count and per item.
        this.timelines = [.. timelines];
        EventTimeline = this.timelines.OfType<EventTimeline>().FirstOrDefault();
    }

    public string Name { get; }

    public float Duration { get; }

    private readonly Timeline[] timelines;

    public IReadOnlyList<Timeline> Timelines => timelines;

    public EventTimeline? EventTimeline { get; }

    public bool IsEmpty => ReferenceEquals(this, Empty);

    /// <summary>
    /// Poses <paramref name="skeleton"/> at <paramref name="time"/> (wrapped when looping) and adds
    /// the events keyed after <paramref name="lastTime"/> up to <paramref name="time"/> to <paramref name="events"/>.
    /// </summary>
    public void Apply(Skeleton skeleton, float lastTime, float time, bool loop, List<SkeletonEvent>? events, float alpha = 1f,
        MixBlend blend = MixBlend.Replace, MixDirection direction = MixDirection.In)
    {
        if (events is not null)
        {
            CollectEvents(lastTime, time, loop, events);
        }

        float at = loop && Duration > 0f ? time % Duration : time;
        Timeline[] all = timelines;
        for (int i = 0; i < all.Length; i++)
        {
            all[i].Apply(skeleton, at, alpha, blend, direction);
        }
    }

    /// <summary>Events passed going from <paramref name="lastTime"/> to <paramref name="time"/>, loop wraps included.</summary>
    public void CollectEvents(float lastTime, float time, bool loop, List<SkeletonEvent> into)
    {
        if (EventTimeline is null || time < lastTime)
        {
            return;
        }

        if (!loop || Duration <= 0f)
        {
            EventTimeline.Collect(lastTime, Math.Min(time, Math.Max(Duration, EventTimeline.LastTime)), into);
            return;
        }

        // Each loop pass reports its own events, in time order.
        int first = lastTime < 0f ? 0 : (int)Math.Floor(lastTime / Duration);
        int last = (int)Math.Floor(time / Duration);
        for (int k = first; k <= last && k - first < 1000; k++)
        {
            for (int i = 0; i < EventTimeline.FrameCount; i++)
            {
                double at = (double)k * Duration + EventTimeline.Times[i];
                if ((at > lastTime || (lastTime < 0f && at >= 0d)) && at <= time)
                {
                    into.Add(EventTimeline.Events[i]);
                }
            }
        }
    }

    public override string ToString() => Name;
}
