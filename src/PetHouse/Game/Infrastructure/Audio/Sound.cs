using Engine.Audio;

namespace PetHouse.Game.Infrastructure.Audio;

/// <summary>One clip set of the sound controller; one clip is picked at random per play.</summary>
[Serializable]
public sealed class Sound
{
    /// <summary>A label for the scene editor.</summary>
    public string name = string.Empty;

    public AudioClip[] clips = [];
}
