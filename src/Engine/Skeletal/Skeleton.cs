using Engine.Logging;
using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>One posable instance of skeleton data: its bones, slots, skin and placement.</summary>
public sealed class Skeleton
{
    // Arrays, not lists: the pose and the drawing walk them for every pet at every frame.
    private readonly Bone[] bones;
    private readonly Slot[] slots;

    public Skeleton(SkeletonData data)
    {
        Data = data;
        bones = new Bone[data.Bones.Count];
        for (int i = 0; i < bones.Length; i++)
        {
            BoneData bd = data.Bones[i];
            bones[i] = new Bone(bd, bd.Parent is null ? null : bones[bd.Parent.Index]);
        }

        slots = new Slot[data.Slots.Count];
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i] = new Slot(data.Slots[i], bones[data.Slots[i].Bone.Index], this);
        }

        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    public IReadOnlyList<Bone> Bones => bones;

    public IReadOnlyList<Slot> Slots => slots;

    /// <summary>Slots in drawing order (back to front).</summary>
    public IReadOnlyList<Slot> DrawOrder => slots;

    internal Bone[] AllBones => bones;

    /// <summary>The slots, which are also the drawing order.</summary>
    internal Slot[] AllSlots => slots;

    public Bone? RootBone => bones.Length > 0 ? bones[0] : null;

    public Skin? Skin { get; private set; }

    public Color Color { get; set; } = Color.White;

    public float X
    {
        get => x;
        set
        {
            x = value;
            PoseVersion++;
        }
    }

    public float Y
    {
        get => y;
        set
        {
            y = value;
            PoseVersion++;
        }
    }

    private float x;
    private float y;

    /// <summary>
    /// Moves on whenever what the skeleton shows may have changed in skeleton space: the bones'
    /// world transforms, a slot's attachment or the skeleton's place. What is worked out from the
    /// pose (its box) is kept while this stays the same.
    /// </summary>
    internal int PoseVersion { get; private set; }

    internal void PoseChanged() => PoseVersion++;

    /// <summary>-1 flips horizontally.</summary>
    public float ScaleX { get; set; } = 1f;

    /// <summary>-1 flips vertically.</summary>
    public float ScaleY { get; set; } = 1f;

    public void UpdateWorldTransform()
    {
        foreach (Bone bone in bones)
        {
            bone.UpdateWorldTransform(this);
        }

        PoseVersion++;
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (Bone bone in bones)
        {
            bone.SetToSetupPose();
        }
    }

    public void SetSlotsToSetupPose()
    {
        foreach (Slot slot in slots)
        {
            slot.SetToSetupPose(this);
        }
    }

    public Bone? FindBone(string name) => bones.FirstOrDefault(b => b.Data.Name == name);

    public Slot? FindSlot(string name) => slots.FirstOrDefault(s => s.Data.Name == name);

    /// <summary>Selects a skin by name; false (skin unchanged) when the data has none by that name.</summary>
    public bool SetSkin(string skinName)
    {
        Skin? skin = Data.FindSkin(skinName);
        if (skin is null)
        {
            Log.Warning($"Skin not found: {skinName}");
            return false;
        }

        SetSkin(skin);
        return true;
    }

    /// <summary>
    /// Selects a skin. Slots showing an attachment of the old skin switch to the new skin's
    /// attachment of the same name, so choices made under the old skin carry over; without an old
    /// skin the slots take their setup attachments from the new one.
    /// </summary>
    public void SetSkin(Skin? newSkin)
    {
        if (ReferenceEquals(newSkin, Skin))
        {
            return;
        }

        if (newSkin is not null)
        {
            if (Skin is not null)
            {
                newSkin.AttachAll(this, Skin);
            }
            else
            {
                foreach (Slot slot in slots)
                {
                    if (slot.Data.AttachmentName is { } name && newSkin.GetAttachment(slot.Index, name) is { } attachment)
                    {
                        slot.Attachment = attachment;
                    }
                }
            }
        }

        Skin = newSkin;
    }

    /// <summary>The attachment under (slot, name) in the current skin, else in the default skin.</summary>
    public Attachment? GetAttachment(int slotIndex, string attachmentName) =>
        Skin?.GetAttachment(slotIndex, attachmentName) ?? Data.DefaultSkin?.GetAttachment(slotIndex, attachmentName);

    public Attachment? GetAttachment(string slotName, string attachmentName) =>
        FindSlot(slotName) is { } slot ? GetAttachment(slot.Index, attachmentName) : null;

    /// <summary>Shows an attachment by name in a slot, or none when <paramref name="attachmentName"/> is null. False when either is missing.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        Slot? slot = FindSlot(slotName);
        if (slot is null)
        {
            Log.Warning($"Slot not found: {slotName}");
            return false;
        }

        if (attachmentName is null)
        {
            slot.Attachment = null;
            return true;
        }

        Attachment? attachment = GetAttachment(slot.Index, attachmentName);
        if (attachment is null)
        {
            Log.Warning($"Attachment not found: {attachmentName}, for slot: {slotName}");
            return false;
        }

        slot.Attachment = attachment;
        return true;
    }
}
