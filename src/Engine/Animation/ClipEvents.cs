using System.Buffers;
using Engine.Core;

namespace Engine.Animation;

internal static class ClipEvents
{
    [ThreadStatic]
    private static List<AnimationEvent>? scratch;

    /// <summary>Calls the events passed between the two play times on the object's declared handlers.</summary>
    public static void Fire(SceneObject target, AnimationClip clip, double from, double to)
    {
        List<AnimationEvent> events = scratch ??= new List<AnimationEvent>();
        events.Clear();
        clip.CollectEvents(from, to, events);
        if (events.Count == 0)
        {
            return;
        }

        // A handler may step an animation of its own, which fills the scratch list again.
        int count = events.Count;
        AnimationEvent[] passed = ArrayPool<AnimationEvent>.Shared.Rent(count);
        events.CopyTo(passed);
        events.Clear();
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (!target)
                {
                    return;
                }

                target.SendMessage(passed[i].FunctionName, Boxes.Int(passed[i].IntParameter), requireReceiver: true);
            }
        }
        finally
        {
            Array.Clear(passed, 0, count);
            ArrayPool<AnimationEvent>.Shared.Return(passed);
        }
    }
}
