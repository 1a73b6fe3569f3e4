using Engine.Hosting;
using Engine.Timing;

namespace Engine.Audio;

/// <summary>What played: every start of a source or one-shot, for tests and for the host to forward.</summary>
public static class AudioLog
{
    // Sized for the most it keeps, so a long session never grows it.
    private const int Kept = 4096;
    private static readonly List<PlayedSound> Played = new(Kept);

    static AudioLog() => StaticState.Register(static () =>
    {
        Played.Clear();
        SoundStarted = null;
        SourceStarted = null;
    });

    public static event Action<PlayedSound>? SoundStarted;

    /// <summary>Every start with its source and clip, so a listener can follow the sound while it lasts (volume, stop).</summary>
    public static event Action<PlayedSound, AudioSource, AudioClip>? SourceStarted;

    public static IReadOnlyList<PlayedSound> All => Played;

    public static void Clear() => Played.Clear();

    internal static void Record(AudioSource source, AudioClip clip, float volume, bool oneShot)
    {
        bool muted = source.Mute || AudioListener.Volume <= 0f;
        var sound = new PlayedSound(clip.Name, source.SceneObject.Name, volume * AudioListener.Volume, source.Pitch, source.Loop && !oneShot, oneShot, muted, Time.Elapsed);
        // A long session keeps only the recent past.
        if (Played.Count >= Kept)
        {
            Played.RemoveRange(0, 1024);
        }

        Played.Add(sound);
        SoundStarted?.Invoke(sound);
        SourceStarted?.Invoke(sound, source, clip);
    }
}

// A value, not an object: the house starts sounds every few frames and the log keeps thousands.
public readonly record struct PlayedSound(string Clip, string Source, float Volume, float Pitch, bool Loop, bool OneShot, bool Muted, float At);
