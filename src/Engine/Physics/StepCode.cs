namespace Engine.Physics;

/// <summary>
/// The code a world's step makes for its own types on first use (the sorts of its sweep and of its
/// trigger pairs, its warm-start tables), run once on data of its own by a thread with time to
/// spare: the first step, in the frame that first shows a scene of colliders, then finds it made.
/// </summary>
internal static class StepCode
{
    // More than the sort's short run of 16, so each of its paths is taken.
    private const int Count = 24;

    public static void Prepare<TBox, TTrigger, TWarm>(Func<long, TTrigger> trigger)
        where TTrigger : IPairRecord, new()
    {
        var keys = new long[Count];
        var boxes = new TBox[Count];
        var triggers = new ContactDiff<TTrigger>();
        var warm = new Dictionary<long, TWarm>(PairKeyComparer.Instance);
        for (int i = 0; i < Count; i++)
        {
            keys[i] = Count - i;
            triggers.Add(trigger(Count - i));
            warm[i] = default!;
        }

        Array.Sort(keys, boxes, 0, Count);
        keys.AsSpan().Sort(boxes.AsSpan());
        triggers.SortByKey();
        foreach (TWarm _ in warm.Values)
        {
        }

        _ = warm.TryGetValue(1, out _);
        _ = warm.Remove(2, out _);
    }
}
