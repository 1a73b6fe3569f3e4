using Engine.Core;

namespace Engine.Audio;

/// <summary>A sound: a name and a length in seconds (the samples are not needed to play it here).</summary>
public sealed class AudioClip : EngineObject
{
    public AudioClip(string name, float length)
        : base(name) => Length = Math.Max(0f, length);

    public float Length { get; }

    internal override void DestroyNow() => MarkDestroyed();
}
