/*
 * Track requests set targetTrack and start their clip, while Update moves fade and copies it to
 * the source as its volume. As long as track differs from targetTrack the fade falls; at 0 track
 * takes the new value and the fade rises again. The first live instance survives scene loads, and
 * later ones remove themselves in Start. PlayBasketballOther also sets trackPending, which sends
 * Update back to the basketball playlist once the source falls silent.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Timing;

namespace PetHouse.Game.Infrastructure.Audio;

/// <summary>
/// The run's one music player. A switch changes the clip at once and hides it with a volume dip:
/// down to 0 at 1 per second, then back up to <see cref="MaxVolume"/>.
/// </summary>
public class MusicController : Behaviour
{
    public const float MaxVolume = 0.6f;

    public static MusicController? instance;

    public AudioSource? sourceMusic;
    public AudioClip?[] tracks = [];
    public AudioClip?[] basketball = [];
    public AudioClip?[] football = [];
    public AudioClip? jumper;
    public AudioClip?[] basketballOther = [];
    public Track track = Track.None;
    public Track targetTrack = Track.None;
    /// <summary>
    /// Both the dip's progress and the volume: from 0.6, a switch takes about 0.6 seconds down and
    /// as long up again.
    /// </summary>
    public float fade;
    public int currentBasketballSound;
    public bool trackPending;

    static MusicController() => StaticState.Register(static () => instance = null);

    protected override void Start()
    {
        currentBasketballSound = 0;
        track = Track.None;
        if (IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            AudioClip? playing = instance.sourceMusic?.Clip;
            string? ours = tracks.Length > 0 ? tracks[0]?.Name : null;
            // When the surviving player already has this scene's main clip, it is left alone so
            // the music does not restart.
            if (playing is null || playing.Name != ours)
            {
                instance.PlayMainSoundtrack();
            }

            DestroyImmediate(this);
            return;
        }

        instance = this;
        SceneObject.KeepAcrossLoads(SceneObject);
        PlayMainSoundtrack();
    }

    protected override void OnDestroy()
    {
        // A duplicate that goes away must not clear the reference to the surviving player.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void PlayMainSoundtrack()
    {
        targetTrack = track;
        Play(tracks.Length > 0 ? tracks[0] : null);
    }

    public void PlayBasketballSoundtrack()
    {
        targetTrack = Track.Basketball;
        if (basketball.Length == 0)
        {
            Log.Warning("MusicController: no basketball playlist");
            return;
        }

        // Wraps an index beyond the playlist. With three clips, index 2 plays the last one and the
        // next call starts again at 0.
        currentBasketballSound %= basketball.Length;
        Play(basketball[currentBasketballSound]);
        currentBasketballSound = (currentBasketballSound + 1) % basketball.Length;
    }

    public void PlayBasketballOther(int id)
    {
        if (IsAlive(sourceMusic))
        {
            // Without looping the clip can end, which is what Update waits for. An id other than 0
            // or 1 leaves the current clip to play out first.
            sourceMusic.Loop = false;
        }

        trackPending = true;
        if (id is 0 or 1)
        {
            targetTrack = id == 0 ? Track.BasketballOther01 : Track.BasketballOther02;
            Play(id < basketballOther.Length ? basketballOther[id] : null);
        }
    }

    public void PlayJumperSoundtrack()
    {
        targetTrack = Track.Jumper;
        Play(jumper);
    }

    public void PlayFootballSoundtrackLayer(int intensity)
    {
        targetTrack = Track.Football;
        Play(intensity >= 0 && intensity < football.Length ? football[intensity] : null);
    }

    protected override void Update()
    {
        if (track != targetTrack)
        {
            fade -= Time.DeltaTime;
            if (fade <= 0f)
            {
                track = targetTrack;
            }
        }
        else if (fade < MaxVolume)
        {
            fade += Time.DeltaTime;
        }

        if (!IsAlive(sourceMusic))
        {
            return;
        }

        sourceMusic.Volume = fade;
        if (trackPending && !sourceMusic.IsPlaying)
        {
            trackPending = false;
            // Turns looping back on before the playlist clip starts, since PlayBasketballOther
            // switched it off.
            sourceMusic.Loop = true;
            PlayBasketballSoundtrack();
        }
    }

    /// <summary>
    /// A null clip is logged but still replaces the current one.
    /// </summary>
    private void Play(AudioClip? clip)
    {
        if (!IsAlive(sourceMusic))
        {
            return;
        }

        if (clip is null)
        {
            Log.Warning("MusicController: no clip for " + targetTrack);
        }

        sourceMusic.Clip = clip;
        sourceMusic.Play();
    }
}
