using Engine.Core;

namespace Engine.Animation;

/// <summary>A named clip: its length, whether it loops, and its timed events.</summary>
public sealed class AnimationClip : EngineObject
{
    private readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop = false)
        : base(name)
    {
        Length = Math.Max(0f, length);
        Loop = loop;
    }

    public float Length { get; }

    public bool Loop { get; set; }

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    public AnimationClip AddEvent(float time, string functionName, int? intParameter = null)
    {
        var e = new AnimationEvent(Math.Clamp(time, 0f, Length), functionName, intParameter);
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > e.Time)
        {
            i--;
        }

        events.Insert(i, e);
        return this;
    }

    /// <summary>Events passed going from <paramref name="from"/> to <paramref name="to"/> seconds of play (loops unrolled); -1 includes time 0.</summary>
    internal void CollectEvents(double from, double to, List<AnimationEvent> into)
    {
        if (events.Count == 0 || to < from)
        {
            return;
        }

        if (!Loop || Length <= 0f)
        {
            foreach (AnimationEvent e in events)
            {
                if ((e.Time > from || (from < 0d && e.Time >= 0f)) && e.Time <= to)
                {
                    into.Add(e);
                }
            }

            return;
        }

        int first = from < 0d ? 0 : (int)Math.Floor(from / Length);
        int last = (int)Math.Floor(to / Length);
        for (int k = first; k <= last && k - first < 1000; k++)
        {
            foreach (AnimationEvent e in events)
            {
                // An event at the very end of a looping clip belongs to that loop, not the next start.
                double at = (double)k * Length + e.Time;
                if ((at > from || (from < 0d && at >= 0d)) && at <= to)
                {
                    into.Add(e);
                }
            }
        }
    }

    internal override void DestroyNow() => MarkDestroyed();
}
