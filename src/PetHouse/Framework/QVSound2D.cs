/*
 * Plays music and effects through static calls that look up the current player with Live and work
 * on its audio sources. Music has a single source, made in Awake. An effect goes through
 * PlayNewEffect, which takes the first idle record or adds a source, files it under a fresh id and
 * returns that id for the later stop, pause, resume and query calls. A routine begun in Start runs
 * RecycleEffects to remove idle extra sources. Awake claims s_instance and OnDestroy releases it;
 * the mute setters save their value even with no player.
 */
using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Routines;
using Engine.Storage;
using Engine.Timing;

namespace PetHouse.Framework;

public delegate void OnMuteDelegate(bool isMute);

/// <summary>
/// The framework's flat audio player: one looping music source, effects on a small pool of
/// sources that grows on demand and shrinks again, one-shots, and three persistent mute switches.
/// Every operation acts on the live player and does nothing while there is none.
/// </summary>
public sealed class QVSound2D : Behaviour
{
    public const int EFFECT_SOURCE_POOL_SIZE = 2;
    /// <summary>
    /// Real seconds that must have passed since an effect started before its silent source counts
    /// as idle.
    /// </summary>
    public const float EFFECT_MIN_PLAY_TIME = 0.1f;
    public const string audioClipPathPrefix = "Audio/";

    public const string PREF_MUTE = "isSound2DMute";
    public const string PREF_MUTE_SOUND_EFFECT = "isSound2DMuteSoundEffect";
    public const string PREF_MUTE_BACKGROUND = "isSound2DMuteBackground";

    private const float RecyclingInterval = 1f;

    // Waits hold no state, so the every-second loop reuses one.
    private static readonly WaitForSeconds RecyclingWait = new(RecyclingInterval);
    /// <summary>
    /// The counter is raised before use, so the first id handed out is 1025; ids stay clear of -1,
    /// the "nothing played" result.
    /// </summary>
    private const int FirstEffectId = 1024;

    private static QVSound2D? s_instance;
    /// <summary>
    /// Name of the music last started by name. Pausing keeps it, stopping clears it.
    /// </summary>
    private static string s_lastPlayingBgMusicName = string.Empty;
    private static AudioClip? s_ClipBuffer;
    private static bool muteSoundEffect;
    /// <summary>
    /// Tells "not read yet" from "read and false", which the cached bool alone could not.
    /// </summary>
    private static bool muteSoundEffectGetted;
    private static bool muteBackground;
    private static bool muteBackgroundGetted;

    /// <summary>
    /// Keyed by effect id in insertion order. A reused record is removed and added again at the
    /// end, so a search from the front meets the earliest started effects first.
    /// </summary>
    private readonly OrderedDictionary<int, PlayingEffectInfo> m_allEffectDict = new();
    private AudioListener? m_audioListener;
    private AudioSource? m_bgAudioSource;
    private int m_lastEffectId = FirstEffectId;

    /// <summary>
    /// Puts the mutable statics back to their starting values, subscribers included; a new static
    /// field that holds state needs a line here too.
    /// </summary>
    static QVSound2D() => StaticState.Register(static () =>
    {
        s_instance = null;
        s_lastPlayingBgMusicName = string.Empty;
        s_ClipBuffer = null;
        muteSoundEffect = false;
        muteSoundEffectGetted = false;
        muteBackground = false;
        muteBackgroundGetted = false;
        OnMuteCallback = null;
    });

    /// <summary>
    /// Raised by the Mute setter; the separate effect and music switches do not raise it.
    /// </summary>
    public static event OnMuteDelegate? OnMuteCallback;

    /// <summary>The live player, or null.</summary>
    public static QVSound2D? Instance => s_instance != null ? s_instance : null;

    /// <summary>Everything muted; read from the preferences every time.</summary>
    public static bool Mute
    {
        // A preference that was never saved reads as 0, which means not muted.
        get => Preferences.GetInt(PREF_MUTE, 0) == 1;
        set
        {
            Preferences.SetInt(PREF_MUTE, value ? 1 : 0);
            Preferences.Save();
            // Works on the listener's volume, so the mute flag of the music source and its own
            // volume keep their values.
            AudioListener.Volume = value ? 0f : 1f;
            OnMuteDelegate? callback = OnMuteCallback;
            if (callback is not null)
            {
                // The preference and the volume are already set at this point, so a subscriber
                // that throws is logged without undoing the change.
                try
                {
                    callback(value);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
    }

    /// <summary>Effects muted; read once per run, then cached. Effects already playing keep playing.</summary>
    public static bool MuteSoundEffect
    {
        get
        {
            if (!muteSoundEffectGetted)
            {
                muteSoundEffect = Preferences.GetInt(PREF_MUTE_SOUND_EFFECT, 0) == 1;
                muteSoundEffectGetted = true;
            }

            return muteSoundEffect;
        }
        set
        {
            muteSoundEffect = value;
            // Marks the cache as filled, so a later read does not go back to the preferences.
            muteSoundEffectGetted = true;
            Preferences.SetInt(PREF_MUTE_SOUND_EFFECT, value ? 1 : 0);
            Preferences.Save();
        }
    }

    /// <summary>Music muted; read once per run, then cached. Setting it mutes the music source at once.</summary>
    public static bool MuteBackground
    {
        get
        {
            if (!muteBackgroundGetted)
            {
                muteBackground = Preferences.GetInt(PREF_MUTE_BACKGROUND, 0) == 1;
                muteBackgroundGetted = true;
            }

            return muteBackground;
        }
        set
        {
            muteBackground = value;
            muteBackgroundGetted = true;
            Preferences.SetInt(PREF_MUTE_BACKGROUND, value ? 1 : 0);
            Preferences.Save();
            // With no player the value is still cached and saved, and the next player takes it
            // over in Awake.
            if (Live(out QVSound2D player) && player.m_bgAudioSource != null)
            {
                player.m_bgAudioSource!.Mute = value;
            }
        }
    }

    public static string LastPlayingBgMusicName => s_lastPlayingBgMusicName;

    /// <summary>The clip the last one-shot by name loaded.</summary>
    public static AudioClip? ClipBuffer => s_ClipBuffer;

    /// <summary>Effect records in reuse order (pool and extra sources, idle ones included).</summary>
    public IReadOnlyCollection<PlayingEffectInfo> Effects => m_allEffectDict.Values;

    public AudioSource? BackgroundSource => m_bgAudioSource;

    public AudioListener? Listener => m_audioListener;

    // Lifecycle ------------------------------------------------------------------------------

    protected override void Awake()
    {
        if (s_instance != null && !ReferenceEquals(s_instance, this))
        {
            // A second player stays inert.
            return;
        }

        s_instance = this;
        // A listener already on the object is reused, so a second one is not added beside it.
        m_audioListener = GetComponent<AudioListener>() ?? SceneObject.AddComponent<AudioListener>();
        AudioListener.Volume = Mute ? 0f : 1f;
        m_bgAudioSource = SceneObject.AddComponent<AudioSource>();
        m_bgAudioSource.PlayOnAwake = false;
        m_bgAudioSource.Loop = true;
        // Applies the saved switch before any music is played through this source.
        m_bgAudioSource.Mute = MuteBackground;
    }

    protected override void Start()
    {
        // A second player did not claim s_instance in Awake, so it does not start a recycling loop
        // either.
        if (ReferenceEquals(s_instance, this))
        {
            StartRoutine(Recycling());
        }
    }

    // The sources are the player's own: they go with it, so the object it leaves behind carries none.
    protected override void OnDestroy()
    {
        // A second player going away must leave the records and the reference of the live one
        // alone.
        if (!ReferenceEquals(s_instance, this))
        {
            return;
        }

        foreach (PlayingEffectInfo info in m_allEffectDict.Values)
        {
            if (info.Source != null)
            {
                Destroy(info.Source);
            }
        }

        m_allEffectDict.Clear();
        if (m_bgAudioSource != null)
        {
            Destroy(m_bgAudioSource);
            m_bgAudioSource = null;
        }

        // From here Live returns false, so the static calls do nothing until another player wakes.
        s_instance = null;
    }

    private IEnumerator Recycling()
    {
        while (true)
        {
            // The wait comes first, so the first sweep happens about a second after Start. The
            // loop has no exit of its own.
            yield return RecyclingWait;
            RecycleEffects();
        }
    }

    // Music ----------------------------------------------------------------------------------

    /// <summary>Plays music by name; the same name as the music playing does not restart it.</summary>
    public static void PlayBackgroundMusic(string name, float volume, float delay)
    {
        // This also holds for paused music: ResumeBackgroundMusic continues it, while asking for
        // the same name here does not.
        if (name == s_lastPlayingBgMusicName)
        {
            return;
        }

        AudioClip? clip = LoadClip(name);
        Log.Info("PlayBackgroundMusic " + audioClipPathPrefix + name);
        if (clip is null)
        {
            Log.Info("QVSound2D: not found audio clip " + name);
            return;
        }

        // Stored after the clip was found, so a missing clip leaves the current music and its name
        // as they were and a later call can try again.
        s_lastPlayingBgMusicName = name;
        PlayBackgroundMusic(clip, volume, delay);
    }

    public static void PlayBackgroundMusic(AudioClip clip, float volume, float delay)
    {
        if (!Live(out QVSound2D player) || player.m_bgAudioSource == null)
        {
            return;
        }

        AudioSource source = player.m_bgAudioSource!;
        source.Clip = clip;
        source.Volume = volume;
        // The switch is applied to the source on each start, so muted music still runs, silently,
        // and can be heard once unmuted.
        source.Mute = MuteBackground;
        source.PlayDelayed(delay);
    }

    public static void SetBackgroundMusicVolume(float volume)
    {
        if (Live(out QVSound2D player) && player.m_bgAudioSource != null)
        {
            player.m_bgAudioSource!.Volume = volume;
        }
    }

    public static void PauseBackgroundMusic()
    {
        if (Live(out QVSound2D player) && player.m_bgAudioSource != null)
        {
            player.m_bgAudioSource!.Pause();
        }
    }

    public static void ResumeBackgroundMusic()
    {
        if (Live(out QVSound2D player) && player.m_bgAudioSource != null)
        {
            PlayAgain(player.m_bgAudioSource!);
        }
    }

    public static void StopBackgroundMusic()
    {
        // Without this, the name check in PlayBackgroundMusic would refuse to start the same music
        // again after a stop.
        s_lastPlayingBgMusicName = string.Empty;
        if (Live(out QVSound2D player) && player.m_bgAudioSource != null)
        {
            player.m_bgAudioSource!.Stop();
        }
    }

    // Effects --------------------------------------------------------------------------------

    /// <summary>Plays the clip "Audio/" + name; the effect id, or -1 when nothing was played.</summary>
    public static int PlayEffect(string name, bool loop, float volume, float delay)
    {
        // Checked before loading, so no clip is loaded when there is no player to use it.
        if (!Live(out _))
        {
            return -1;
        }

        AudioClip? clip = LoadClip(name);
        if (clip is null)
        {
            Log.Warning("QVSound2D: not found audio clip " + name);
            return -1;
        }

        return PlayEffect(clip, loop, volume, delay);
    }

    public static int PlayEffect(AudioClip clip, bool loop, float volume, float delay)
    {
        // While effects are muted a new one is not started at all, rather than played silently, so
        // unmuting does not bring it back.
        if (!Live(out QVSound2D player) || MuteSoundEffect)
        {
            return -1;
        }

        return player.PlayNewEffect(clip, loop, volume, delay);
    }

    public static void PlayEffectOneShot(string name, float volume)
    {
        // The mute switch is tested before the load here, so a muted one-shot leaves the clip
        // buffer unchanged.
        if (!Live(out _) || MuteSoundEffect)
        {
            return;
        }

        // A failed load also empties the buffer, replacing the clip of an earlier one-shot.
        s_ClipBuffer = LoadClip(name);
        if (s_ClipBuffer is null)
        {
            Log.Warning("QVSound2D: not found audio clip " + name);
            return;
        }

        PlayEffectOneShot(s_ClipBuffer, volume);
    }

    /// <summary>Plays once on the music source, so one-shots also fall silent while the music is muted.</summary>
    public static void PlayEffectOneShot(AudioClip clip, float volume)
    {
        if (!Live(out QVSound2D player) || MuteSoundEffect || player.m_bgAudioSource == null)
        {
            return;
        }

        player.m_bgAudioSource!.PlayOneShot(clip, volume);
    }

    public static void StopEffect(int effectId)
    {
        // Lets callers pass on the -1 of a failed PlayEffect without checking it first.
        if (effectId < 0 || !Live(out QVSound2D player))
        {
            return;
        }

        if (player.m_allEffectDict.TryGetValue(effectId, out PlayingEffectInfo? info))
        {
            player.Stop(effectId, info);
        }
    }

    public static void StopAllEffect()
    {
        if (!Live(out QVSound2D player))
        {
            return;
        }

        // Works on a copy, because Stop removes the records of extra sources from the dictionary
        // during the walk.
        foreach (KeyValuePair<int, PlayingEffectInfo> entry in player.m_allEffectDict.ToArray())
        {
            player.Stop(entry.Key, entry.Value);
        }
    }

    /// <summary>
    /// An id whose source has since been reused or recycled is no longer in the dictionary and
    /// gives false.
    /// </summary>
    public static bool IsPlaying(int effectId) =>
        Live(out QVSound2D player) && player.m_allEffectDict.TryGetValue(effectId, out PlayingEffectInfo? info) && info.Source != null && info.Source.IsPlaying;

    public static void PauseEffect(int effectId)
    {
        if (Live(out QVSound2D player) && player.m_allEffectDict.TryGetValue(effectId, out PlayingEffectInfo? info))
        {
            info.Source.Pause();
            // A paused source reports that it is not playing; this flag keeps IsIdle from offering
            // it for reuse or recycling.
            info.IsPause = true;
        }
    }

    public static void ResumeEffect(int effectId)
    {
        if (Live(out QVSound2D player) && player.m_allEffectDict.TryGetValue(effectId, out PlayingEffectInfo? info))
        {
            PlayAgain(info.Source);
            info.IsPause = false;
        }
    }

    /// <summary>The record of an effect id; null when there is no player or no such effect.</summary>
    public static PlayingEffectInfo? FindEffect(int effectId) =>
        Live(out QVSound2D player) && player.m_allEffectDict.TryGetValue(effectId, out PlayingEffectInfo? info) ? info : null;

    // Listener -------------------------------------------------------------------------------

    public static void RemoveAudioListener()
    {
        if (Live(out QVSound2D player) && player.m_audioListener != null)
        {
            Destroy(player.m_audioListener);
            player.m_audioListener = null;
        }
    }

    public static void CreateAudioListener()
    {
        // Does nothing while a listener is held, so repeated calls do not add more.
        if (Live(out QVSound2D player) && player.m_audioListener == null)
        {
            player.m_audioListener = player.GetComponent<AudioListener>() ?? player.SceneObject.AddComponent<AudioListener>();
        }
    }

    // Pool -----------------------------------------------------------------------------------

    private int PlayNewEffect(AudioClip clip, bool loop, float volume, float delay)
    {
        // Real time, so the idle check does not depend on the game's time scale.
        float now = Time.RealtimeSinceStartup;
        PlayingEffectInfo? info = null;
        foreach (KeyValuePair<int, PlayingEffectInfo> entry in m_allEffectDict)
        {
            if (IsIdle(entry.Value, now))
            {
                info = entry.Value;
                // Dropping the old id means a caller still holding it cannot stop or pause the new
                // effect on this source. Removing inside the loop works because the break ends the
                // walk at once.
                m_allEffectDict.Remove(entry.Key);
                break;
            }
        }

        if (info is null)
        {
            var source = SceneObject.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            // The count is taken before this record is added: with 0 or 1 records the source joins
            // the pool, with 2 or more it is an extra that can be destroyed later.
            info = new PlayingEffectInfo(source, isInPool: m_allEffectDict.Count < EFFECT_SOURCE_POOL_SIZE);
        }

        info.StartTime = now;
        info.IsPause = false;
        // A reused source gets a new id as well, so an id stands for one playback and not for a
        // source.
        m_lastEffectId++;
        info.KeyEffectId = m_lastEffectId;
        info.Source.Loop = loop;
        info.Source.Clip = clip;
        info.Source.Volume = volume;
        info.Source.PlayDelayed(delay);
        // The key is new, so the record goes to the end of the order.
        m_allEffectDict[m_lastEffectId] = info;
        return m_lastEffectId;
    }

    /// <summary>
    /// Silences an effect. A pool record stays under its id with no clip, ready for reuse; an extra
    /// source is destroyed at once instead of waiting for the next sweep.
    /// </summary>
    private void Stop(int effectId, PlayingEffectInfo info)
    {
        // A record left marked as paused would never count as idle, and its pool source could not
        // be reused.
        info.IsPause = false;
        if (info.Source != null)
        {
            info.Source.Stop();
            info.Source.Clip = null;
        }

        if (!info.IsInPool)
        {
            Destroy(info.Source);
            m_allEffectDict.Remove(effectId);
        }
    }

    /// <summary>Destroys idle extra sources once more than the pool is recorded; pool sources stay.</summary>
    internal void RecycleEffects()
    {
        // With two records or fewer there is nothing beyond the pool size to remove.
        if (m_allEffectDict.Count <= EFFECT_SOURCE_POOL_SIZE)
        {
            return;
        }

        float now = Time.RealtimeSinceStartup;
        // The copy allows removal during the walk. With two pool records and three extras, one of
        // them still playing, the two idle extras go and three records remain.
        foreach (KeyValuePair<int, PlayingEffectInfo> entry in m_allEffectDict.ToArray())
        {
            // A record whose source is gone is dropped even when it belongs to the pool, since it
            // can no longer play anything.
            if (entry.Value.Source == null || (!entry.Value.IsInPool && IsIdle(entry.Value, now)))
            {
                Destroy(entry.Value.Source);
                m_allEffectDict.Remove(entry.Key);
            }
        }
    }

    /// <summary>
    /// Idle means not paused, not playing and started more than 0.1 seconds ago. An effect started
    /// at 10.0 is still busy at 10.05 even if its source is silent, but free at 10.2. A record
    /// without a source is not idle, so PlayNewEffect passes over it.
    /// </summary>
    private static bool IsIdle(PlayingEffectInfo info, float now) =>
        !info.IsPause && info.Source != null && !info.Source.IsPlaying && now - info.StartTime > EFFECT_MIN_PLAY_TIME;

    private static void PlayAgain(AudioSource source)
    {
        // Continues a paused source where it stopped. If the source is still not playing
        // afterwards, because it had ended or been stopped, it is started with Play.
        source.UnPause();
        if (!source.IsPlaying)
        {
            source.Play();
        }
    }

    /// <summary>
    /// The name "click" is loaded as "Audio/click". A missing clip gives null, which the callers by
    /// name check for.
    /// </summary>
    private static AudioClip? LoadClip(string name) => FrameworkResources.Load<AudioClip>(audioClipPathPrefix + name);

    private static bool Live(out QVSound2D player)
    {
        // The value may be null despite its type, so callers use it after a true result.
        player = s_instance!;
        return s_instance != null;
    }
}
