/*
 * Plays one of two looping soundtracks on the scene's source and steps its volume fades. SetUp
 * picks the clip and starts it; a fade call only stores a VolumeFade, which Update then advances
 * until it reports its end.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;

namespace PetHouse.Game.Minigames.Football;

/// <summary>The scene's own music layer over the persistent music player; it fades out when a run ends.</summary>
public sealed class FootballMusicHandler : Behaviour
{
    public static FootballMusicHandler? instance;

    public AudioSource? musicSource;
    public AudioClip? normalSoundtrack;
    public AudioClip? intenseSoundtrack;

    private VolumeFade? fade;

    static FootballMusicHandler() => StaticState.Register(static () => instance = null);

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it still points here, so a late destroy can't drop a newer
        // handler that has since woken.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void SetUp(bool intense)
    {
        if (musicSource is null)
        {
            return;
        }

        musicSource.Clip = intense ? intenseSoundtrack : normalSoundtrack;
        musicSource.Loop = true;
        musicSource.Play();
    }

    /// <summary>
    /// A new fade replaces a running one and goes on from the source's current volume.
    /// </summary>
    public void StartFadeOut() => fade = VolumeFade.Out(0f);

    public void StartFadeIn() => fade = VolumeFade.In();

    protected override void Update()
    {
        if (fade is not null && !fade.Advance(musicSource))
        {
            fade = null;
        }
    }
}
