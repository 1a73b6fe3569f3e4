/*
 * Collects keyed bone, slot and event changes through chainable calls and turns them into one
 * SkeletalAnimation. Each bone or slot call looks its target up by name in the shared
 * SkeletonData, sorts the keys by time and adds one finished timeline, so the target must be
 * defined before the call. Events are gathered singly and become a timeline only in Build. An
 * unknown name is logged and its keys are dropped, while the chain goes on.
 */
using Engine.Logging;
using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>Keys of one animation, for <see cref="SkeletonBuilder.Animation"/>.</summary>
public sealed class AnimationBuilder
{
    private readonly SkeletonData data;
    private readonly List<Timeline> timelines = new();
    private readonly List<SkeletonEvent> events = new();
    /// <summary>
    /// Greatest key time so far, never below 0; Build takes it as the length when no positive
    /// duration is given. Skipped keys don't count.
    /// </summary>
    private float lastKey;

    internal AnimationBuilder(SkeletonData data) => this.data = data;

    /// <summary>Degrees added to the bone's setup rotation, per key time.</summary>
    public AnimationBuilder Rotate(string bone, params (float Time, float Degrees)[] keys) =>
        BoneKeys(BoneProperty.Rotate, bone, keys.Select(k => (k.Time, k.Degrees, 0f)).ToArray());

    /// <summary>Offsets added to the bone's setup position, per key time.</summary>
    public AnimationBuilder Translate(string bone, params (float Time, float X, float Y)[] keys) =>
        BoneKeys(BoneProperty.Translate, bone, keys);

    /// <summary>Factors of the bone's setup scale, per key time.</summary>
    public AnimationBuilder Scale(string bone, params (float Time, float X, float Y)[] keys) =>
        BoneKeys(BoneProperty.Scale, bone, keys);

    /// <summary>The slot's attachment from each key time on (null shows none).</summary>
    public AnimationBuilder Attachment(string slot, params (float Time, string? Name)[] keys)
    {
        if (Slot(slot) is not { } s)
        {
            return this;
        }

        SlotTimeline timeline = SlotTimeline.ForAttachment(s.Index, keys.Length);
        int i = 0;
        // The sort is stable, so keys of equal time keep the order in which they were passed.
        foreach ((float time, string? name) in keys.OrderBy(k => k.Time))
        {
            timeline.SetAttachmentFrame(i++, time, name);
            lastKey = Math.Max(lastKey, time);
        }

        timelines.Add(timeline);
        return this;
    }

    /// <summary>
    /// Sets the slot's colour by key time; a second call for the same slot adds another timeline
    /// and leaves the first in place.
    /// </summary>
    public AnimationBuilder Color(string slot, params (float Time, Color Color)[] keys)
    {
        if (Slot(slot) is not { } s)
        {
            return this;
        }

        SlotTimeline timeline = SlotTimeline.ForColor(s.Index, keys.Length);
        int i = 0;
        foreach ((float time, Color color) in keys.OrderBy(k => k.Time))
        {
            timeline.SetColorFrame(i++, time, color);
            lastKey = Math.Max(lastKey, time);
        }

        timelines.Add(timeline);
        return this;
    }

    /// <summary>Fires a data event at <paramref name="time"/>, with values of its own if given.</summary>
    public AnimationBuilder Event(float time, string name, int? intValue = null, float? floatValue = null, string? stringValue = null)
    {
        EventData? eventData = data.FindEvent(name);
        if (eventData is null)
        {
            Log.Error($"Skeleton '{data.Name}': event '{name}' is not defined; key skipped");
            return this;
        }

        // A negative time is moved to 0. Only null falls back to the event's defaults, so an
        // explicit 0 or empty string is kept.
        events.Add(new SkeletonEvent(Math.Max(0f, time), eventData)
        {
            Int = intValue ?? eventData.Int,
            Float = floatValue ?? eventData.Float,
            String = stringValue ?? eventData.String,
        });
        lastKey = Math.Max(lastKey, time);
        return this;
    }

    internal SkeletalAnimation Build(string name, float duration)
    {
        // The event timeline goes into a copy, so building again doesn't add it twice.
        var all = new List<Timeline>(timelines);
        if (events.Count > 0)
        {
            var timeline = new EventTimeline(events.Count);
            int i = 0;
            foreach (SkeletonEvent e in events.OrderBy(e => e.Time))
            {
                timeline.SetFrame(i++, e);
            }

            all.Add(timeline);
        }

        // With keys at 0, 0.5 and 1.2, a duration of 0 gives a length of 1.2, and a duration of 2
        // gives 2.
        return new SkeletalAnimation(name, duration > 0f ? duration : lastKey, all);
    }

    /// <summary>
    /// Shared by the three bone calls; Rotate passes its degrees as X and 0 as Y.
    /// </summary>
    private AnimationBuilder BoneKeys(BoneProperty property, string bone, (float Time, float X, float Y)[] keys)
    {
        BoneData? boneData = data.FindBone(bone);
        if (boneData is null)
        {
            Log.Error($"Skeleton '{data.Name}': animated bone '{bone}' is not defined; keys skipped");
            return this;
        }

        var timeline = new BoneTimeline(property, boneData.Index, keys.Length);
        int i = 0;
        foreach ((float time, float x, float y) in keys.OrderBy(k => k.Time))
        {
            timeline.SetFrame(i++, time, x, y);
            lastKey = Math.Max(lastKey, time);
        }

        timelines.Add(timeline);
        return this;
    }

    /// <summary>
    /// Logs an unknown slot itself, so callers only have to return on null.
    /// </summary>
    private SlotData? Slot(string name)
    {
        SlotData? slot = data.FindSlot(name);
        if (slot is null)
        {
            Log.Error($"Skeleton '{data.Name}': animated slot '{name}' is not defined; keys skipped");
        }

        return slot;
    }
}
