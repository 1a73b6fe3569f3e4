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
        using var passed = new ListSnapshot<AnimationEvent>(events);
        events.Clear();
        foreach (AnimationEvent e in passed.Items)
        {
            if (!target)
            {
                return;
            }

            target.SendMessage(e.FunctionName, Boxes.Int(e.IntParameter), requireReceiver: true);
        }
    }
}
