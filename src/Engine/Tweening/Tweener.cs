namespace Engine.Tweening;

/// <summary>Moves one value from its start (read when the delay has passed) to an end value.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly TweenMath<T> math;
    private bool startGiven;
    private bool relative;
    private float speed;

    private Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, TweenMath<T> math)
        : base(Tween.DefaultEase)
    {
        this.getter = getter;
        this.setter = setter;
        this.math = math;
        EndValue = endValue;
        Duration = Math.Max(0f, duration);
    }

    public T StartValue { get; private set; } = default!;

    public T EndValue { get; private set; }

    /// <summary>Adjusts the end value once the start value is known (shortest-path rotation).</summary>
    internal Func<T, T, T>? PrepareEnd { get; set; }

    internal static Tweener<T> Create(Func<T> getter, Action<T> setter, T endValue, float duration, TweenMath<T> math)
    {
        var tweener = new Tweener<T>(getter, setter, endValue, duration, math);
        tweener.Register();
        return tweener;
    }

    /// <summary>
    /// Runs this tweener again towards <paramref name="endValue"/> once it has ended (completed or
    /// killed), keeping its settings and callbacks: for a caller that plays the same tween over and
    /// over. A tweener still running, or inside a sequence, is left alone and false returned.
    /// </summary>
    public bool Rerun(T endValue)
    {
        if (IsActive || Parent is not null)
        {
            return false;
        }

        EndValue = endValue;
        StartValue = default!;
        startGiven = false;
        relative = false;
        if (speed > 0f)
        {
            Duration = speed;
        }

        Revive();
        return true;
    }

    /// <summary>The end value is an offset added to the start value.</summary>
    public Tweener<T> SetRelative(bool isRelative = true)
    {
        relative = isRelative;
        return this;
    }

    /// <summary>The duration given was a speed in units per second.</summary>
    public Tweener<T> SetSpeedBased(bool isSpeedBased = true)
    {
        speed = isSpeedBased ? Duration : 0f;
        return this;
    }

    /// <summary>Runs from the given end value back to the current value; the start shows at once.</summary>
    public Tweener<T> From()
    {
        T current = getter();
        T start = relative ? math.Add(current, EndValue) : EndValue;
        relative = false;
        return FromValue(start, current);
    }

    /// <summary>Runs from <paramref name="startValue"/> to the end value; the start shows at once.</summary>
    public Tweener<T> From(T startValue) => FromValue(startValue, EndValue);

    private Tweener<T> FromValue(T start, T end)
    {
        StartValue = start;
        EndValue = end;
        startGiven = true;
        setter(start);
        return this;
    }

    protected override void Startup()
    {
        if (!startGiven)
        {
            StartValue = getter();
        }

        if (relative)
        {
            EndValue = math.Add(StartValue, EndValue);
            relative = false;
        }

        if (PrepareEnd is not null)
        {
            EndValue = PrepareEnd(StartValue, EndValue);
        }

        if (speed > 0f && Parent is null)
        {
            Duration = math.Distance(StartValue, EndValue) / speed;
        }
    }

    protected override void Apply(float eased, float fraction) => setter(math.Lerp(StartValue, EndValue, eased));
}
