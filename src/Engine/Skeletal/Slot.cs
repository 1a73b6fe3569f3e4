using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>A slot of a skeleton: the attachment it shows now and its colour.</summary>
public sealed class Slot
{
    private readonly Skeleton skeleton;
    private Attachment? attachment;

    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        Color = data.Color;
        this.skeleton = skeleton;
    }

    public SlotData Data { get; }

    public Bone Bone { get; }

    public string Name => Data.Name;

    public int Index => Data.Index;

    public Color Color { get; set; }

    public Attachment? Attachment
    {
        get => attachment;
        set
        {
            // The timelines set the same attachment again at every frame: only a new one changes the pose.
            if (!ReferenceEquals(attachment, value))
            {
                attachment = value;
                skeleton.PoseChanged();
            }
        }
    }

    // The last attachment a timeline looked up by name here, and what it was looked up in: a
    // timeline names the same attachment at every frame, and the look-up hashes the name each time.
    private string? lookedUpName;
    private Skin? lookedUpSkin;
    private Skin? lookedUpDefault;
    private int lookedUpEdits;
    private Attachment? lookedUp;

    /// <summary><see cref="Skeleton.GetAttachment(int, string)"/> for this slot (always asked under the same index), kept while the name, the skins and their entries stay the same.</summary>
    internal Attachment? LookUp(Skeleton skeleton, int slotIndex, string name)
    {
        int edits = Skin.Edits;
        Skin? skin = skeleton.Skin;
        Skin? fallback = skeleton.Data.DefaultSkin;
        if (!ReferenceEquals(name, lookedUpName) || !ReferenceEquals(skin, lookedUpSkin) || !ReferenceEquals(fallback, lookedUpDefault) || edits != lookedUpEdits)
        {
            lookedUp = skeleton.GetAttachment(slotIndex, name);
            lookedUpName = name;
            lookedUpSkin = skin;
            lookedUpDefault = fallback;
            lookedUpEdits = edits;
        }

        return lookedUp;
    }

    internal void SetToSetupPose(Skeleton skeleton)
    {
        Color = Data.Color;
        Attachment = Data.AttachmentName is null ? null : skeleton.GetAttachment(Data.Index, Data.AttachmentName);
    }

    public override string ToString() => Name;
}
