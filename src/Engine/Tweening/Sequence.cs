/*
 * Builds and plays a list of timed entries. While building, Adopt takes a tween away from
 * TweenSystem, Add files it by start time, and Duration grows to cover it. While playing, Apply
 * turns eased progress into a time on that line, seeks the children it has reached and fires the
 * callbacks passed since lastTime. Tweens must be added before the sequence starts, since Adopt
 * refuses them afterwards.
 */
using Engine.Logging;

namespace Engine.Tweening;

/// <summary>
/// Tweens, intervals and callbacks laid out on one timeline. The sequence's ease bends its
/// whole timeline, leading intervals included; children are seeked, never stepped on their own.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> entries = new();
    /// <summary>
    /// Start time that Join lines up with. Join itself leaves it alone, so several joins in a row
    /// share one start.
    /// </summary>
    private double lastAppendAt;
    /// <summary>
    /// Timeline position of the previous Apply. Entry times are at least 0, so -1 lets a callback
    /// at 0 count as newly reached.
    /// </summary>
    private double lastTime = -1d;
    private int nextOrder;

    public Sequence()
        : base(Ease.Linear) => Register();

    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Runs beside the tween or callback added last.</summary>
    public Sequence Join(Tween tween) => Place(lastAppendAt, tween, move: false);

    public Sequence Insert(float atPosition, Tween tween) => Place(atPosition, tween, move: true);

    public Sequence Prepend(Tween tween)
    {
        if (!Adopt(tween))
        {
            return this;
        }

        // Shifting comes before adding, or the new tween would move too: with 1 s put before 2 s,
        // the old tween starts at 1 and Duration becomes 3.
        Shift(tween.FullDuration);
        Add(new Entry(0d, tween, null, nextOrder++));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        // No entry is made, so a Join after the interval still starts with the entry before it.
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        Shift(Math.Max(0f, seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        double at = Math.Max(0f, atPosition);
        Add(new Entry(at, null, callback, nextOrder++));
        lastAppendAt = at;
        Duration = (float)Math.Max(Duration, at);
        return this;
    }

    private Sequence Place(double at, Tween tween, bool move)
    {
        if (!Adopt(tween))
        {
            return this;
        }

        at = Math.Max(0d, at);
        Add(new Entry(at, tween, null, nextOrder++));
        if (move)
        {
            lastAppendAt = at;
        }

        // Duration grows only when the tween ends past it: 1 s placed at 0.5 leaves a 3 s sequence
        // at 3 s.
        Duration = (float)Math.Max(Duration, at + tween.FullDuration);
        return this;
    }

    private bool Adopt(Tween tween)
    {
        if (ReferenceEquals(tween, this) || tween.Parent is not null || !tween.IsActive || HasStarted)
        {
            Log.Warning("A tween can join one sequence once, before that sequence starts");
            return false;
        }

        if (tween.Loops < 0)
        {
            Log.Warning("An endless tween inside a sequence plays one loop");
            tween.Loops = 1;
        }

        TweenSystem.Current.Remove(tween);
        tween.Parent = this;
        return true;
    }

    private void Add(Entry entry)
    {
        int i = entries.Count;
        // Searching from the back puts an entry behind those with the same start, so equal times
        // play in the order they were added.
        while (i > 0 && entries[i - 1].At > entry.At)
        {
            i--;
        }

        entries.Insert(i, entry);
    }

    private void Shift(double by)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            entries[i] = entries[i] with { At = entries[i].At + by };
        }

        lastAppendAt += by;
        Duration += (float)by;
    }

    protected override void OnRewind()
    {
        // Last to first, so where children animate the same value, the earliest one writes last
        // and its start value stays.
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].Tween is { HasStarted: true } child)
            {
                child.Goto(0d);
            }
        }

        lastTime = -1d;
    }

    protected override void Apply(float eased, float fraction)
    {
        double time = eased * (double)Duration;
        if (time >= lastTime)
        {
            // IsActive is checked on each round because a callback may kill the sequence.
            for (int i = 0; i < entries.Count && IsActive; i++)
            {
                Entry e = entries[i];
                if (e.Callback is not null)
                {
                    if (e.At > lastTime && e.At <= time + Epsilon)
                    {
                        Fire(e.Callback);
                    }
                }
                else if (time + Epsilon >= e.At || e.Tween!.HasStarted)
                {
                    // A child is held at its full length once past it: 1 s placed at 2 is sought
                    // to 0.5 at time 2.5 and to 1 at time 4.
                    e.Tween!.Goto(Math.Min(time - e.At, e.Tween.FullDuration));
                }
            }
        }
        else
        {
            // Backwards, callbacks stay silent and a child whose start lies ahead is held at 0.
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                if (entries[i].Tween is { HasStarted: true } child)
                {
                    child.Goto(Math.Max(0d, time - entries[i].At));
                }
            }
        }

        lastTime = time;
    }

    private readonly record struct Entry(double At, Tween? Tween, Action? Callback, int Order);
}
