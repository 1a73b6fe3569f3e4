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

    internal void SetToSetupPose(Skeleton skeleton)
    {
        Color = Data.Color;
        Attachment = Data.AttachmentName is null ? null : skeleton.GetAttachment(Data.Index, Data.AttachmentName);
    }

    public override string ToString() => Name;
}
