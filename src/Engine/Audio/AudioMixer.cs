using Engine.Core;
using Engine.Logging;

namespace Engine.Audio;

/// <summary>
/// A mixer with named, exposed parameters in decibels (0 dB is full volume, -80 dB silence).
/// A group's volume follows one parameter; sources routed to the group play at that volume.
/// </summary>
public sealed class AudioMixer : EngineObject
{
    public const float SilentDecibels = -80f;

    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);
    private readonly List<AudioMixerGroup> groups = new();

    public AudioMixer(string name = "Mixer")
        : base(name)
    {
    }

    /// <summary>The game's mixer: groups "Music" and "SFX" on the exposed "MusicVolume" and "SFXVolume".</summary>
    public static AudioMixer CreateDefault()
    {
        var mixer = new AudioMixer("Master");
        mixer.AddGroup("Music", "MusicVolume");
        mixer.AddGroup("SFX", "SFXVolume");
        return mixer;
    }

    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    public IEnumerable<string> ExposedParameters => parameters.Keys;

    public AudioMixerGroup AddGroup(string name, string? volumeParameter)
    {
        if (volumeParameter is not null)
        {
            parameters.TryAdd(volumeParameter, 0f);
        }

        var group = new AudioMixerGroup(name, this, volumeParameter);
        groups.Add(group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => groups.FirstOrDefault(g => g.Name == name);

    public void Expose(string parameter, float decibels = 0f) => parameters[parameter] = Clamp(decibels);

    /// <summary>Sets an exposed parameter; false (logged) when the mixer does not expose it.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!parameters.ContainsKey(parameter))
        {
            Log.Warning($"Mixer '{Name}' has no exposed parameter '{parameter}'");
            return false;
        }

        parameters[parameter] = float.IsFinite(decibels) ? Clamp(decibels) : SilentDecibels;
        return true;
    }

    public bool GetFloat(string parameter, out float decibels) => parameters.TryGetValue(parameter, out decibels);

    /// <summary>Decibels to a volume factor: 0 dB is 1, -80 dB and below is 0.</summary>
    public static float DecibelsToLinear(float decibels) => decibels <= SilentDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    public static float LinearToDecibels(float volume) => volume <= 0.0001f ? SilentDecibels : Math.Max(SilentDecibels, 20f * MathF.Log10(volume));

    private static float Clamp(float decibels) => Math.Clamp(decibels, SilentDecibels, 20f);

    internal override void DestroyNow() => MarkDestroyed();
}
