using Engine.Logging;

namespace Host;

/// <summary>
/// A page's pointer inputs in the order the page made them. A press goes by a request of its own,
/// and what the finger does after it comes by the socket at once, naming the press it follows: it
/// may come before the press and waits here until the press has come (by its request, or by the
/// socket where the request was not taken). So the moves of a swipe reach the game as soon as the
/// socket brings them, not once the press's answer is back on the page.
/// </summary>
internal sealed class PressOrder(TimeSpan? holdLimit = null)
{
    /// <summary>A press this late is not coming: what waited on it goes on, in its order.</summary>
    internal static readonly TimeSpan DefaultHoldLimit = TimeSpan.FromSeconds(10);

    /// <summary>More waiting than a page's finger makes in the hold limit: it goes on without the press.</summary>
    internal const int MaxHeld = 2000;

    private readonly TimeSpan holdLimit = holdLimit ?? DefaultHoldLimit;
    private readonly Lock gate = new();
    private readonly Queue<(int Number, int After, Action Apply)> held = new();
    private int taken;
    private int holds;

    /// <summary>The inputs waiting for a press.</summary>
    public int Held
    {
        get
        {
            lock (gate)
            {
                return held.Count;
            }
        }
    }

    /// <summary>
    /// Takes the page's input numbered <paramref name="number"/>: <paramref name="apply"/> runs now,
    /// or, where it follows a press (<paramref name="after"/>, 0 for none) not yet come or comes
    /// behind inputs that wait, once those have gone.
    /// </summary>
    public void Take(int number, int after, Action apply)
    {
        lock (gate)
        {
            // The press itself goes first, before what waited on it.
            bool waits = held.Count > 0 ? number != held.Peek().After : after > taken && number > after;
            if (waits)
            {
                held.Enqueue((number, after, apply));
                if (held.Count == 1)
                {
                    int hold = ++holds;
                    _ = Task.Delay(holdLimit).ContinueWith(_ => GiveUp(hold), TaskScheduler.Default);
                }
                else if (held.Count > MaxHeld)
                {
                    Release($"more than {MaxHeld} inputs waited");
                }

                return;
            }

            Run(number, apply);
            while (held.Count > 0 && held.Peek().After <= taken)
            {
                (int next, _, Action then) = held.Dequeue();
                Run(next, then);
            }
        }
    }

    private void Run(int number, Action apply)
    {
        taken = Math.Max(taken, number);
        apply();
    }

    private void GiveUp(int hold)
    {
        lock (gate)
        {
            if (hold == holds && held.Count > 0)
            {
                Release($"the press they follow did not come within {holdLimit.TotalSeconds:0.#} s");
            }
        }
    }

    // Called under the gate.
    private void Release(string why)
    {
        Log.Warning($"Page inputs taken without the press they follow ({held.Peek().After}): {why}");
        holds++;
        while (held.TryDequeue(out (int Number, int After, Action Apply) next))
        {
            Run(next.Number, next.Apply);
        }
    }
}
