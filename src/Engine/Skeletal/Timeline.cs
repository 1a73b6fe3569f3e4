namespace Engine.Skeletal;

/// <summary>Keys of one property over an animation's time; values between keys are linear.</summary>
public abstract class Timeline
{
    protected Timeline(int frameCount) => Times = new float[frameCount];

    public float[] Times { get; }

    public int FrameCount => Times.Length;

    public float LastTime => Times.Length == 0 ? 0f : Times[^1];

    public abstract void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend, MixDirection direction);

    /// <summary>The key at or before <paramref name="time"/>; -1 when time is before the first key.</summary>
    protected int FrameAt(float time)
    {
        if (Times.Length == 0 || time < Times[0])
        {
            return -1;
        }

        int i = Search(Times, time);
        if (i < 0)
        {
            i = ~i - 1;
        }

        return Math.Min(i, Times.Length - 1);
    }

    /// <summary>
    /// <see cref="Array.BinarySearch{T}(T[], T)"/> written out, the same steps and the same index
    /// among equal keys: it runs for every timeline of every pet at every frame, and the library's
    /// checks and comparer cost more than the few keys a timeline has.
    /// </summary>
    private static int Search(float[] keys, float value)
    {
        int lo = 0;
        int hi = keys.Length - 1;
        while (lo <= hi)
        {
            int i = lo + ((hi - lo) >> 1);
            int c = keys[i].CompareTo(value);
            if (c == 0)
            {
                return i;
            }

            if (c < 0)
            {
                lo = i + 1;
            }
            else
            {
                hi = i - 1;
            }
        }

        return ~lo;
    }

    /// <summary>The frame and how far (0..1) the time is towards the next key.</summary>
    protected (int Frame, float Percent) Locate(float time)
    {
        int frame = FrameAt(time);
        if (frame < 0 || frame >= Times.Length - 1)
        {
            return (frame, 0f);
        }

        float span = Times[frame + 1] - Times[frame];
        return (frame, span <= 0f ? 0f : (time - Times[frame]) / span);
    }

    protected static float Blend(float setup, float current, float target, float alpha, MixBlend blend) =>
        blend == MixBlend.Setup ? setup + (target - setup) * alpha : current + (target - current) * alpha;
}
