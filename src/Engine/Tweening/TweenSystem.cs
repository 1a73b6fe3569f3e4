/*
 * Holds the root tweens of the running engine and advances them each frame by scaled or unscaled
 * time. Tweens register themselves through Add; killing only marks them, and Prune later takes
 * them off the list. Both the frame step and the calls by id or target walk a copy, because
 * callbacks may add or kill tweens on the way.
 */
using System.Buffers;
using Engine.Hosting;
using Engine.Timing;

namespace Engine.Tweening;

/// <summary>Steps the root tweens once per frame, after routines and timed calls, and drops the finished ones.</summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> tweens = new();
    private readonly List<Tween> scratch = new();

    internal static TweenSystem Current => EngineRuntime.Current.GetSystem<TweenSystem>();

    /// <summary>Root tweens still alive, in creation order.</summary>
    public IReadOnlyList<Tween> Active => tweens;

    internal void Add(Tween tween) => tweens.Add(tween);

    internal void Remove(Tween tween) => tweens.Remove(tween);

    /// <summary>
    /// A null id matches every active tween. The result counts the matches, even those on which the
    /// action had no effect.
    /// </summary>
    internal int ForEachMatch(object? idOrTarget, Action<Tween> action)
    {
        // Not the frame's scratch list: a tween's callback may kill others while the frame walks that list.
        Tween[] matched = ArrayPool<Tween>.Shared.Rent(Math.Max(1, tweens.Count));
        int count = 0;
        foreach (Tween t in tweens)
        {
            if (t.IsActive && t.Matches(idOrTarget))
            {
                matched[count++] = t;
            }
        }

        try
        {
            for (int i = 0; i < count; i++)
            {
                action(matched[i]);
            }
        }
        finally
        {
            // Cleared so that the shared pool does not keep finished tweens and their targets
            // alive.
            Array.Clear(matched, 0, count);
            ArrayPool<Tween>.Shared.Return(matched);
        }

        Prune();
        return count;
    }

    public override void OnAfterUpdate()
    {
        if (tweens.Count == 0)
        {
            return;
        }

        float scaled = Time.DeltaTime;
        float unscaled = Time.UnscaledDeltaTime;
        scratch.Clear();
        // A tween created by a callback during this walk is first stepped next frame.
        scratch.AddRange(tweens);
        foreach (Tween t in scratch)
        {
            // An earlier callback in this walk may have killed this tween or put it in a sequence.
            if (!t.IsActive || t.Parent is not null)
            {
                continue;
            }

            // Tested before the playing check, so a paused tween also ends with its target.
            if (t.TargetIsGone)
            {
                t.MarkKilled();
                continue;
            }

            if (!t.IsPlaying)
            {
                continue;
            }

            t.Advance((t.IgnoreTimeScale ? unscaled : scaled) * t.TimeScale);
            if (t.IsComplete && t.AutoKill)
            {
                t.MarkKilled();
            }
        }

        scratch.Clear();
        Prune();
    }

    /// <summary>
    /// Tweens that joined a sequence leave the list too, since they are no longer roots.
    /// </summary>
    private void Prune() => tweens.RemoveAll(static t => !t.IsActive || t.Parent is not null);
}
