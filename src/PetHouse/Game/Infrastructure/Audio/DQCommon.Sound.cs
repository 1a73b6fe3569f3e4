/*
 * Resolves a text key to a SoundTemplate row, picks one of the row's clip names at random and
 * hands the loaded clip to QVSound2D. Plays that are not one-shots store the returned id in
 * s_soundIds under their key, and the stop, pause, resume, fade and is-playing methods that take a
 * key look it up there, so they act on that key's latest play. One-shots leave no id and cannot be
 * reached by key. The 3D methods bypass this map and work on the AudioSource components of the
 * object passed in, chosen by index.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Tweening;
using PetHouse.Framework;
using PetHouse.Game.Infrastructure.Config;

namespace PetHouse.Game.Infrastructure.Audio;

/// <summary>Sounds by table key, on top of the framework's 2D sound player.</summary>
public static partial class DQCommon
{
    public const string s_default_audio_path = "Audio/";

    // Both the plain and the full-width colon separate clip names: two rows were typed with the latter.
    private static readonly char[] ClipSeparators = [':', '\uFF1A'];

    /// <summary>
    /// Holds one id per key, compared by exact case. A new play overwrites it and the end of the
    /// sound does not remove it, so finding an id does not mean that the sound is still running.
    /// </summary>
    private static Dictionary<string, int> s_soundIds = new(StringComparer.Ordinal);
    private static string? s_localization_audio_path;

    /// <summary>
    /// The registered callback empties the ids and forgets the language folder, so the next play
    /// after it works the folder out again.
    /// </summary>
    static DQCommon() => StaticState.Register(static () =>
    {
        s_soundIds = new Dictionary<string, int>(StringComparer.Ordinal);
        s_localization_audio_path = null;
    });

    /// <summary>The language folder, fixed at the first play; null before it.</summary>
    public static string? LocalizationAudioPath => s_localization_audio_path;

    /// <summary>
    /// Takes delay, loop and volume from the row. Returns -1 when the play is refused or no clip is
    /// found, otherwise the player's id.
    /// </summary>
    public static int PlaySoundEffect(string key)
    {
        SoundTemplate? row = SoundTemplate.Tem(key);
        if (row is null)
        {
            Log.Warning("not found SoundEffect key:" + key);
            return -1;
        }

        return PlaySoundEffect(key, row.Delay, row.IsLoop, row.Volume, false, row);
    }

    /// <summary>
    /// Of the row's settings only the volume reaches the player on this path.
    /// </summary>
    public static void PlaySoundEffectOneShot(string key)
    {
        SoundTemplate? row = SoundTemplate.Tem(key);
        if (row is null)
        {
            Log.Warning("not found SoundEffect key:" + key);
            return;
        }

        PlaySoundEffect(key, row.Delay, row.IsLoop, row.Volume, true, row);
    }

    /// <summary>
    /// The caller's delay, loop and volume win over the row's; the row supplies the clip names and
    /// the mutex lists. A null row is looked up by key.
    /// </summary>
    public static int PlaySoundEffect(string key, float delay, bool isLoop, float volume, bool bOneShot, SoundTemplate? row)
    {
        row ??= SoundTemplate.Tem(key);
        if (row is null)
        {
            Log.Warning("not found SoundEffect key:" + key);
            return -1;
        }

        string clipName = PickClip(row.Name);
        // An empty pick comes from a row without a name, or from a stray separator: "a:" splits
        // into "a" and "".
        if (clipName.Length == 0)
        {
            Log.Warning("没有指定的音效资源-播放失败:" + key);
            return -1;
        }

        // One playing sound from this list is enough to refuse the new one. The check comes before
        // the stop loop below, so a play refused here stops nothing.
        foreach (string mutex in SplitKeys(row.MutexSoundID))
        {
            if (IsPlaySoundEffect(mutex))
            {
                Log.Info("播放声音失败[被互斥掉了!]: " + mutex);
                return -1;
            }
        }

        foreach (string stop in SplitKeys(row.MutexAndStopSoundID))
        {
            StopSoundEffect(stop);
        }

        // Built once and then reused, so a later change of language has no effect until the reset.
        // Without settings the folder is "Audio/English/".
        s_localization_audio_path ??= s_default_audio_path + (SettingReader.ScriptableObject?.Language ?? Engine.Device.SystemLanguage.English) + "/";
        string localPath = s_localization_audio_path + clipName;
        string commonPath = s_default_audio_path + clipName;
        // The localized clip wins and the common one is the fallback: "door" is tried as
        // "Audio/English/door", then as "Audio/door".
        AudioClip? clip = FrameworkResources.Load<AudioClip>(localPath) ?? FrameworkResources.Load<AudioClip>(commonPath);
        if (clip is null)
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "未找到  Audio Clip :{0} 和 {1}", localPath, commonPath));
            return -1;
        }

        // Stays -1 for a one-shot even when it plays, because that call yields no id.
        int result = -1;
        if (bOneShot)
        {
            QVSound2D.PlayEffectOneShot(clip, volume);
        }
        else
        {
            result = QVSound2D.PlayEffect(clip, isLoop, volume, delay);
            // A failed start keeps the key's earlier id in the map.
            if (result != -1)
            {
                s_soundIds[key] = result;
            }
        }

        Log.Warning("PlaySoundEffect " + key + " -> " + result);
        return result;
    }

    /// <summary>
    /// False for a key without a stored id, which includes a key played only as a one-shot.
    /// </summary>
    public static bool IsPlaySoundEffect(string key) => s_soundIds.TryGetValue(key, out int id) && QVSound2D.IsPlaying(id);

    public static bool IsPlaySoundEffect(int soundId) => QVSound2D.IsPlaying(soundId);

    public static void StopSoundEffect(string key)
    {
        if (s_soundIds.TryGetValue(key, out int id))
        {
            QVSound2D.StopEffect(id);
        }
    }

    public static void StopSoundEffect(int soundId) => QVSound2D.StopEffect(soundId);

    public static void stopAllEffect()
    {
        // Loops over a copy, so the map may change while sounds are being stopped. Reaches just
        // the latest id of each key, not one-shots, background music or 3D sounds.
        foreach (int id in s_soundIds.Values.ToArray())
        {
            QVSound2D.StopEffect(id);
        }
    }

    public static void PauseEffect(string key)
    {
        if (s_soundIds.TryGetValue(key, out int id))
        {
            QVSound2D.PauseEffect(id);
        }
    }

    public static void PauseEffect(int soundId) => QVSound2D.PauseEffect(soundId);

    public static void ResumeEffect(string key)
    {
        if (s_soundIds.TryGetValue(key, out int id))
        {
            QVSound2D.ResumeEffect(id);
        }
    }

    public static void ResumeEffect(int soundId) => QVSound2D.ResumeEffect(soundId);

    /// <summary>Plays the key silently at once, then fades it in.</summary>
    public static void playSoundFadeIn(string key, bool isLoop, float fadeTime)
    {
        // The null row makes the call look it up by key; volume 0 keeps the start silent until the
        // tween raises it.
        PlaySoundEffect(key, 0f, isLoop, 0f, false, null);
        playSoundFadeIn(key, fadeTime);
    }

    public static void playSoundFadeIn(string key, float fadeTime)
    {
        if (s_soundIds.TryGetValue(key, out int id) && QVSound2D.FindEffect(id)?.Source is { } source && source != null)
        {
            // The fade ends at volume 1, whatever volume the row holds.
            Tween.To(() => source.Volume, v => source.Volume = v, 1f, fadeTime).SetTarget(source);
        }
    }

    public static void stopSoundFadeOut(string key, float fadeTime)
    {
        if (!s_soundIds.TryGetValue(key, out int id) || QVSound2D.FindEffect(id)?.Source is not { } source || source == null)
        {
            return;
        }

        // The sound keeps running while it fades and is stopped only once the tween completes.
        Tween.To(() => source.Volume, v => source.Volume = v, 0f, fadeTime).SetTarget(source).OnComplete(() => StopSoundEffect(key));
    }

    public static void PlayBackground(string key, float volume)
    {
        SoundTemplate? row = SoundTemplate.Tem(key);
        if (row is null)
        {
            // The callers pass fixed keys; a missing row is a data fault, not a reason to stop.
            Log.Warning("not found background key:" + key);
            return;
        }

        QVSound2D.PlayBackgroundMusic(PickClip(row.Name), volume, 0f);
    }

    public static void stopBackgroundMusic() => QVSound2D.StopBackgroundMusic();

    /// <summary>
    /// An index within the object's sources reuses that source; any other adds a new one. With two
    /// sources, index 1 takes the second, while 2 or -1 adds a third.
    /// </summary>
    public static void PlaySoundEffect3D(SceneObject? go, string key, bool isLoop, float minDis, float maxDis, float volume, float delay, int audioSourceIndex)
    {
        if (!EngineObject.IsAlive(go))
        {
            return;
        }

        List<AudioSource> sources = go.GetComponents<AudioSource>();
        AudioSource source;
        if (audioSourceIndex >= 0 && audioSourceIndex < sources.Count)
        {
            source = sources[audioSourceIndex];
        }
        else
        {
            source = go.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
        }

        SoundTemplate? row = SoundTemplate.Tem(key);
        if (row is null)
        {
            Log.Info("not found SoundEffect key:" + key);
            return;
        }

        string[] names = row.Name.Split(ClipSeparators);
        string clipName = names[QVUtils.RandomInt(names.Length)];
        // The picked name is the whole resource path here, with no "Audio/" or language folder put
        // before it.
        AudioClip? clip = clipName.Length == 0 ? null : FrameworkResources.Load<AudioClip>(clipName);
        if (clip is null)
        {
            Log.Warning("PlaySoundEffect3D: no clip '" + clipName + "' for " + key);
            return;
        }

        source.Clip = clip;
        source.Loop = isLoop;
        source.Volume = volume;
        source.RolloffMode = AudioRolloffMode.Linear;
        source.MinDistance = minDis;
        source.MaxDistance = maxDis;
        source.PlayDelayed(delay);
    }

    /// <summary>
    /// Index -1 stops every source on the object; any other index out of range does nothing.
    /// </summary>
    public static void StopSoundEffect3D(SceneObject? go, int audioSourceIndex)
    {
        if (!EngineObject.IsAlive(go))
        {
            return;
        }

        List<AudioSource> sources = go.GetComponents<AudioSource>();
        if (audioSourceIndex == -1)
        {
            sources.ForEach(s => s.Stop());
        }
        else if (audioSourceIndex >= 0 && audioSourceIndex < sources.Count)
        {
            sources[audioSourceIndex].Stop();
        }
    }

    /// <summary>
    /// Split returns at least one part, so there is always something to pick; an empty input gives
    /// an empty name, which callers must expect.
    /// </summary>
    private static string PickClip(string names)
    {
        string[] parts = names.Split(ClipSeparators);
        return parts[Engine.Randomness.Rng.Range(0, parts.Length)];
    }

    /// <summary>
    /// Blank entries are dropped and spaces trimmed: "a, ,b" gives "a" and "b".
    /// </summary>
    private static IEnumerable<string> SplitKeys(string keys) =>
        keys.Length == 0 ? [] : keys.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
