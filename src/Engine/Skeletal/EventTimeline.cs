namespace Engine.Skeletal;

/// <summary>Events keyed in time; collected for the span an animation's time passed.</summary>
public sealed class EventTimeline : Timeline
{
    public EventTimeline(int frameCount)
        : base(frameCount) => Events = new SkeletonEvent[frameCount];

    public SkeletonEvent[] Events { get; }

    public void SetFrame(int frame, SkeletonEvent e)
    {
        Times[frame] = e.Time;
        Events[frame] = e;
    }

    public override void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend, MixDirection direction)
    {
    }

    /// <summary>Events with last &lt; time &lt;= now (at the very start, time 0 included).</summary>
    public void Collect(float lastTime, float time, List<SkeletonEvent> into)
    {
        for (int i = 0; i < Events.Length; i++)
        {
            float t = Times[i];
            if ((t > lastTime || (lastTime < 0f && t >= 0f)) && t <= time)
            {
                into.Add(Events[i]);
            }
        }
    }
}
