using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>A slot of a skeleton: the attachment it shows now and its colour.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        Color = data.Color;
    }

    public SlotData Data { get; }

    public Bone Bone { get; }

    public string Name => Data.Name;

    public int Index => Data.Index;

    public Color Color { get; set; }

    public Attachment? Attachment { get; set; }

    internal void SetToSetupPose(Skeleton skeleton)
    {
        Color = Data.Color;
        Attachment = Data.AttachmentName is null ? null : skeleton.GetAttachment(Data.Index, Data.AttachmentName);
    }

    public override string ToString() => Name;
}
