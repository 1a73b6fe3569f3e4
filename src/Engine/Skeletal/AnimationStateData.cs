/*
 * Looks up how long the change from one animation to another takes, keyed by their two names in
 * order, with DefaultMix as the fallback.
 */
namespace Engine.Skeletal;

/// <summary>Mix durations between pairs of animations, with the data's default for the rest.</summary>
public sealed class AnimationStateData
{
    private readonly Dictionary<(string, string), float> mixes = new();

    public AnimationStateData(SkeletonData skeletonData)
    {
        SkeletonData = skeletonData;
        DefaultMix = skeletonData.DefaultMix;
    }

    public SkeletonData SkeletonData { get; }

    public float DefaultMix { get; set; }

    public void SetMix(string from, string to, float duration) => mixes[(from, to)] = Math.Max(0f, duration);

    public float GetMix(SkeletalAnimation? from, SkeletalAnimation to)
    {
        // Starting from nothing, or going to or from the shared Empty animation, gives 0 even when
        // DefaultMix is larger.
        if (from is null || from.IsEmpty || to.IsEmpty)
        {
            return 0f;
        }

        return mixes.TryGetValue((from.Name, to.Name), out float mix) ? mix : DefaultMix;
    }
}
