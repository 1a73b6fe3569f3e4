using Engine.Audio;
using Engine.Core;

namespace PetHouse.Game.Infrastructure.Audio;

/// <summary>A running looping sound, remembered by the name of its <see cref="Sounds"/> value.</summary>
public sealed class CustomAudioSource
{
    public AudioSource? src;
    public string identifier = string.Empty;
    public SceneObject? gameObject;
}
