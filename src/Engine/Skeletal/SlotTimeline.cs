/*
 * Drives one slot from keys of a single kind, fixed by the factory method used. The frames are
 * filled by index first, in ascending time since the base class searches them by bisection; Apply
 * then finds the key for a time and writes the slot's attachment or colour.
 */
using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>A slot's attachment (stepped: each key holds until the next) or its colour (linear).</summary>
public sealed class SlotTimeline : Timeline
{
    private SlotTimeline(int slotIndex, int frameCount, bool isColor)
        : base(frameCount)
    {
        SlotIndex = slotIndex;
        IsColor = isColor;
        // Only the array of the chosen kind gets room, so setting a frame of the other kind
        // throws.
        AttachmentNames = new string?[isColor ? 0 : frameCount];
        Colors = new Color[isColor ? frameCount : 0];
    }

    public int SlotIndex { get; }

    public bool IsColor { get; }

    public string?[] AttachmentNames { get; }

    public Color[] Colors { get; }

    public static SlotTimeline ForAttachment(int slotIndex, int frameCount) => new(slotIndex, frameCount, isColor: false);

    public static SlotTimeline ForColor(int slotIndex, int frameCount) => new(slotIndex, frameCount, isColor: true);

    public void SetAttachmentFrame(int frame, float time, string? attachmentName)
    {
        Times[frame] = time;
        AttachmentNames[frame] = attachmentName;
    }

    public void SetColorFrame(int frame, float time, Color color)
    {
        Times[frame] = time;
        Colors[frame] = color;
    }

    public override void Apply(Skeleton skeleton, float time, float alpha, MixBlend blend, MixDirection direction)
    {
        Slot[] slots = skeleton.AllSlots;
        if (SlotIndex >= slots.Length)
        {
            return;
        }

        Slot slot = slots[SlotIndex];
        if (!IsColor)
        {
            // A name cannot be faded, so an animation mixing out leaves the attachment alone.
            if (direction == MixDirection.Out)
            {
                return;
            }

            int frame = FrameAt(time);
            string? name = frame < 0 ? slot.Data.AttachmentName : AttachmentNames[frame];
            // Before the first key, only the Setup blend restores the setup attachment; other
            // blends keep what the slot shows.
            if (frame >= 0 || blend == MixBlend.Setup)
            {
                slot.Attachment = name is null ? null : slot.LookUp(skeleton, SlotIndex, name);
            }

            return;
        }

        (int f, float percent) = Locate(time);
        if (f < 0)
        {
            if (blend == MixBlend.Setup)
            {
                slot.Color = slot.Data.Color;
            }

            return;
        }

        // The last key holds. With keys at 0 and 2, time 0.5 gives percent 0.25; alpha then moves
        // the starting colour that far towards this target.
        Color target = f < FrameCount - 1 ? Color.LerpUnclamped(Colors[f], Colors[f + 1], percent) : Colors[f];
        Color from = blend == MixBlend.Setup ? slot.Data.Color : slot.Color;
        slot.Color = Color.LerpUnclamped(from, target, alpha);
    }
}
