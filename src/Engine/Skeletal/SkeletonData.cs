namespace Engine.Skeletal;

/// <summary>The shared, read-only description of a skeleton: many skeletons are made from one.</summary>
public sealed class SkeletonData
{
    public string Name { get; set; } = string.Empty;

    public List<BoneData> Bones { get; } = new();

    public List<SlotData> Slots { get; } = new();

    public List<Skin> Skins { get; } = new();

    /// <summary>The skin named "default": attachments every skin falls back on.</summary>
    public Skin? DefaultSkin { get; set; }

    public List<EventData> Events { get; } = new();

    public List<SkeletalAnimation> Animations { get; } = new();

    public List<Atlas> Atlases { get; } = new();

    /// <summary>Mix seconds between any two animations without a mix of their own.</summary>
    public float DefaultMix { get; set; }

    public BoneData? FindBone(string name) => Bones.FirstOrDefault(b => b.Name == name);

    public SlotData? FindSlot(string name) => Slots.FirstOrDefault(s => s.Name == name);

    public Skin? FindSkin(string name) => Skins.FirstOrDefault(s => s.Name == name);

    public EventData? FindEvent(string name) => Events.FirstOrDefault(e => e.Name == name);

    /// <summary>Asked on every animation change: a plain loop, as a query would allocate its closure.</summary>
    public SkeletalAnimation? FindAnimation(string name)
    {
        List<SkeletalAnimation> animations = Animations;
        for (int i = 0; i < animations.Count; i++)
        {
            if (animations[i].Name == name)
            {
                return animations[i];
            }
        }

        return null;
    }

    public AtlasRegion? FindRegion(string name)
    {
        foreach (Atlas atlas in Atlases)
        {
            if (atlas.FindRegion(name) is { } region)
            {
                return region;
            }
        }

        return null;
    }
}
