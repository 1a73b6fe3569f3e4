using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Randomness;
using PetHouse.Framework;

namespace PetHouse.Game.Infrastructure.Audio;

/// <summary>
/// The scene's sound effects by <see cref="Sounds"/>: flat one-shots on one shared source, or
/// spatial sounds on short-lived objects, each with a slightly random pitch and a random clip of
/// its set; looping sounds stay remembered by name until stopped.
/// </summary>
public class SoundController : Behaviour
{
    public const float MinPitch = 0.95f;
    public const float MaxPitch = 1.05f;

    public static readonly Vector3 SpatialPlace = new(0f, 2.2f, -6f);

    public static SoundController? instance;

    public AudioSource? source;
    public SceneObject? prefabSound;
    public Sound[] sounds = [];
    public List<CustomAudioSource> loopingSounds = [];

    // Objects made at the start for sounds nobody keeps: more than the house ever plays at once,
    // so steady play makes none.
    public const int SoundObjectsAtStart = 16;

    // Ended objects of sounds nobody kept, waiting for the next one.
    private readonly Stack<SoundSource> idleSounds = new();

    // Entries of ended lent loops, for the next one.
    private readonly Stack<CustomAudioSource> idleLoopEntries = new();

    static SoundController() => StaticState.Register(static () => instance = null);

    protected override void Awake()
    {
        instance = this;
        loopingSounds = [];
    }

    protected override void Start()
    {
        while (idleSounds.Count < SoundObjectsAtStart && prefabSound?.GetComponent<SoundSource>() is not null)
        {
            if (MakeLendable(0f)?.GetComponent<SoundSource>() is not { } made)
            {
                break;
            }

            Return(made);
        }
    }

    public static float RandomPitch() => Rng.Range(MinPitch, MaxPitch);

    public AudioSource? PlaySound(Sounds sound, float volume, bool isSpatial, float positionX, float delay)
    {
        AudioClip? clip = RandomClip(sound);
        if (clip is null)
        {
            return isSpatial ? null : source;
        }

        if (isSpatial)
        {
            return PlaySpatial(clip, RandomPitch(), delay, positionX);
        }

        if (!IsAlive(source))
        {
            return null;
        }

        source.Pitch = RandomPitch();
        source.PlayOneShot(clip, volume);
        return source;
    }

    public AudioSource? PlaySound(AudioClip? clip, bool isSpatial, float positionX)
    {
        _ = isSpatial;
        _ = positionX;
        if (clip is null || !IsAlive(source))
        {
            return source;
        }

        source.Pitch = RandomPitch();
        source.PlayOneShot(clip);
        return source;
    }

    public AudioSource? PlaySound(AudioClip[]? clips, bool isSpatial, float positionX) =>
        PlaySound(clips is { Length: > 0 } ? clips[Rng.Range(0, clips.Length)] : null, isSpatial, positionX);

    public void PlaySoundCustomPitch(AudioClip? clip, float customPitch, float delay, float positionX)
    {
        if (clip is not null)
        {
            PlaySpatial(clip, customPitch, delay, positionX);
        }
    }

    public void PlaySoundCustomPitch(Sounds sound, float customPitch)
    {
        AudioClip[] clips = ClipsOf(sound);
        if (clips.Length == 0 || !IsAlive(source))
        {
            return;
        }

        source.Pitch = customPitch;
        source.PlayOneShot(clips[0], 1f);
    }

    /// <summary>Starts a looping sound on its own object; several of one value may run at once.</summary>
    public AudioSource? PlayLoopSound(Sounds sound, bool isSpatial, float positionX, float volume)
    {
        _ = isSpatial;
        AudioClip? clip = RandomClip(sound);
        SceneObject? go = clip is null ? null : CreateSoundObject(positionX);
        AudioSource? src = go?.GetComponent<AudioSource>();
        if (go is null || src is null)
        {
            return null;
        }

        if (go.GetComponent<SoundSource>() is { } selfRemoving)
        {
            // A looping sound is removed by StopLoopSound only.
            selfRemoving.Enabled = false;
        }

        StartLoop(src, clip!, volume, sound, new CustomAudioSource());
        return src;
    }

    private void StartLoop(AudioSource src, AudioClip clip, float volume, Sounds sound, CustomAudioSource entry)
    {
        src.Pitch = RandomPitch();
        src.Clip = clip;
        src.Play();
        src.Loop = true;
        src.Volume = volume;
        entry.src = src;
        entry.identifier = EnumText<Sounds>.Of(sound);
        loopingSounds.Add(entry);
    }

    /// <summary>
    /// A looping sound nobody keeps: it plays on a lent object, which goes back to the controller
    /// when <see cref="StopLoopSound"/> ends it.
    /// </summary>
    public void PlayLoopSoundAt(Sounds sound, float positionX, float volume)
    {
        AudioClip? clip = RandomClip(sound);
        SceneObject? go = clip is null ? null : LendSoundObject(positionX);
        if (go?.GetComponent<SoundSource>() is not { } lent || !IsAlive(lent.source))
        {
            return;
        }

        // The lent object stays until stopped, as a looping sound's own object does.
        lent.Enabled = false;
        StartLoop(lent.source, clip!, volume, sound, idleLoopEntries.TryPop(out CustomAudioSource? spare) ? spare : new CustomAudioSource());
    }

    public void StopLoopSound(Sounds sound)
    {
        string name = EnumText<Sounds>.Of(sound);
        int index = 0;
        while (index < loopingSounds.Count && loopingSounds[index].identifier != name)
        {
            index++;
        }

        if (index == loopingSounds.Count)
        {
            return;
        }

        CustomAudioSource running = loopingSounds[index];
        loopingSounds.RemoveAt(index);
        if (running.src == null)
        {
            return;
        }

        if (running.src.GetComponent<SoundSource>() is { } lent && ReferenceEquals(lent.lender, this))
        {
            running.src.Stop();
            lent.Enabled = true;
            Return(lent);
            running.src = null;
            running.identifier = string.Empty;
            idleLoopEntries.Push(running);
            return;
        }

        Destroy(running.src.SceneObject);
    }

    /// <summary>
    /// A spatial sound that no caller keeps: its object comes back to the controller once the
    /// sound has ended and carries the next such sound, so the toys' many bumps and hops make no
    /// new objects. A source handed to a caller (<see cref="PlaySound(Sounds, float, bool, float, float)"/>)
    /// is never reused, so a kept one still reads as gone when its sound is over.
    /// </summary>
    public void PlaySoundAt(Sounds sound, float positionX, float delay)
    {
        AudioClip? clip = RandomClip(sound);
        if (clip is not null)
        {
            _ = PlaySpatial(clip, RandomPitch(), delay, positionX, reusable: true);
        }
    }

    /// <summary>Takes back an ended sound's object lent by <see cref="PlaySoundAt"/>.</summary>
    internal void Return(SoundSource ended)
    {
        ended.canDestroy = false;
        ended.SceneObject.SetActive(false);
        idleSounds.Push(ended);
    }

    private SceneObject? LendSoundObject(float positionX)
    {
        while (idleSounds.TryPop(out SoundSource? idle))
        {
            if (IsAlive(idle))
            {
                idle.Transform.Position = SpatialPlace with { X = positionX };
                if (IsAlive(idle.source))
                {
                    ResetToTemplate(idle.source);
                }

                idle.SceneObject.SetActive(true);
                return idle.SceneObject;
            }
        }

        return MakeLendable(positionX);
    }

    private SceneObject? MakeLendable(float positionX)
    {
        SceneObject? made = CreateSoundObject(positionX);
        if (made?.GetComponent<SoundSource>() is { } lent)
        {
            lent.lender = this;
        }

        return made;
    }

    // The sound before carried its own loop and volume: the next one starts as a new object would.
    private void ResetToTemplate(AudioSource src)
    {
        AudioSource? template = prefabSound?.GetComponent<AudioSource>();
        src.Stop();
        src.Loop = template?.Loop ?? false;
        src.Volume = template?.Volume ?? 1f;
        src.Clip = null;
    }

    private AudioSource? PlaySpatial(AudioClip clip, float pitch, float delay, float positionX, bool reusable = false)
    {
        SceneObject? go = reusable ? LendSoundObject(positionX) : CreateSoundObject(positionX);
        AudioSource? src = go?.GetComponent<AudioSource>();
        if (go is null || src is null)
        {
            return null;
        }

        src.Pitch = pitch;
        src.Clip = clip;
        if (delay > 0f)
        {
            src.PlayDelayed(delay);
        }
        else
        {
            src.Play();
            if (go.GetComponent<SoundSource>() is { } soundSource)
            {
                soundSource.canDestroy = true;
            }
        }

        return src;
    }

    private SceneObject? CreateSoundObject(float positionX)
    {
        if (prefabSound == null)
        {
            Log.Warning("SoundController: no sound template");
            return null;
        }

        SceneObject made = SceneObject.Instantiate(prefabSound!, SpatialPlace with { X = positionX }, Quaternion.Identity);
        if (made.GetComponent<AudioSource>() is { } madeSource)
        {
            Route(madeSource);
        }

        return made;
    }

    /// <summary>
    /// Sends a source that has no output of its own (a template's, a pet's) to the controller's
    /// effects output, so the house's sound switch silences it with the rest.
    /// </summary>
    public void Route(AudioSource other)
    {
        if (other.OutputAudioMixerGroup is null && IsAlive(source))
        {
            other.OutputAudioMixerGroup = source.OutputAudioMixerGroup;
        }
    }

    private AudioClip[] ClipsOf(Sounds sound)
    {
        int index = (int)sound;
        return index >= 0 && index < sounds.Length && sounds[index]?.clips is { } clips ? clips : [];
    }

    /// <summary>A uniformly chosen clip of the value's set; a value without clips is a scene-data gap and stays silent with a warning.</summary>
    public AudioClip? RandomClip(Sounds sound, bool warn = true)
    {
        AudioClip[] clips = ClipsOf(sound);
        if (clips.Length == 0)
        {
            if (warn)
            {
                Log.Warning("SoundController: no clips for " + sound);
            }

            return null;
        }

        return clips[Rng.Range(0, clips.Length)];
    }

    /// <summary>
    /// Plays a game sound flat, at full volume and now: the one call the house's own code plays a
    /// sound with. Without a controller in the scene the request is only logged.
    /// </summary>
    public static void Play(Sounds sound)
    {
        if (instance == null)
        {
            Log.Info($"House sound '{sound}' (no sound controller)");
            return;
        }

        instance.PlaySound(sound, 1f, false, 0f, 0f);
    }

    /// <summary>As <see cref="Play(Sounds)"/>, for a sound named by text fixed outside the code (data, a script).</summary>
    public static void Play(string name)
    {
        if (instance == null)
        {
            Log.Info($"House sound '{name}' (no sound controller)");
        }
        else if (Enum.TryParse(name, out Sounds sound))
        {
            Play(sound);
        }
        else
        {
            Log.Warning("SoundController: no sound named " + name);
        }
    }
}
