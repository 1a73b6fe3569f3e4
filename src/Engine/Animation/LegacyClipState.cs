namespace Engine.Animation;

/// <summary>One clip of a legacy player: its speed and play position.</summary>
public sealed class LegacyClipState
{
    internal LegacyClipState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>1 plays forward at normal speed; negative plays backwards.</summary>
    public float Speed { get; set; } = 1f;

    public double Time { get; set; }

    public float Length => Clip.Length;

    public float NormalizedTime => Length <= 0f ? 1f : (float)(Time / Length);

    public bool IsPlaying { get; internal set; }

    internal bool Fresh { get; set; }
}
