namespace Engine.Audio;

/// <summary>A mixer output that sources route to; its volume is its mixer's parameter.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(string name, AudioMixer mixer, string? volumeParameter)
    {
        Name = name;
        Mixer = mixer;
        VolumeParameter = volumeParameter;
    }

    public string Name { get; }

    public AudioMixer Mixer { get; }

    public string? VolumeParameter { get; }

    /// <summary>The group's volume factor now (1 without a parameter).</summary>
    public float Volume =>
        VolumeParameter is not null && Mixer.GetFloat(VolumeParameter, out float db) ? AudioMixer.DecibelsToLinear(db) : 1f;

    public override string ToString() => $"{Mixer.Name}/{Name}";
}
