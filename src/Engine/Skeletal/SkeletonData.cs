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

    // Where each name first stands in Animations, built when asked; the list is filled by the
    // builder, so an answer is checked against it and the map rebuilt when the list has changed.
    private Dictionary<string, int>? animationIndex;
    private int indexedAnimations;

    /// <summary>Asked on every animation change, by every pet: a lookup, not a walk through the list.</summary>
    public SkeletalAnimation? FindAnimation(string name)
    {
        if (name is null)
        {
            return null;
        }

        List<SkeletalAnimation> animations = Animations;
        if (animationIndex is null || indexedAnimations != animations.Count)
        {
            IndexAnimations();
        }

        if (animationIndex!.TryGetValue(name, out int at) && at < animations.Count && animations[at].Name == name)
        {
            return animations[at];
        }

        // A miss, or a list changed at the same length: the list itself decides, and a name
        // found there means the map is behind.
        for (int i = 0; i < animations.Count; i++)
        {
            if (animations[i].Name == name)
            {
                IndexAnimations();
                return animations[i];
            }
        }

        return null;
    }

    private void IndexAnimations()
    {
        List<SkeletalAnimation> animations = Animations;
        var index = new Dictionary<string, int>(animations.Count, StringComparer.Ordinal);
        for (int i = 0; i < animations.Count; i++)
        {
            index.TryAdd(animations[i].Name, i);
        }

        animationIndex = index;
        indexedAnimations = animations.Count;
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
