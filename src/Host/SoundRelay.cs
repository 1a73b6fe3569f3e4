using System.Globalization;
using Engine.Audio;
using Engine.Core;
using Engine.Logging;
using Engine.Timing;
using SceneData.Audio;

namespace Host;

/// <summary>
/// Tells the page what the engine plays: "play" (clip, address, volume, pitch, loop, pan) when a sound
/// starts to be heard, the same "play" again when its volume or pan changes, and "stop" when it ends or
/// falls silent. A sound that nobody could hear (a switch off, a muted source, volume 0) is never
/// sent. Runs on the engine thread: sources start during the frame and are followed at its end.
/// </summary>
public sealed class SoundRelay : IDisposable
{
    /// <summary>Where the page fetches a clip's sound: this plus the clip's name.</summary>
    public const string Route = "/sounds/";

    // Small volume steps of a fade are gathered until they add up to this, or the fade settles.
    private const float VolumeStep = 0.05f;
    private const float PanStep = 0.05f;
    private const float Silent = 0.001f;

    private readonly Action<string> publish;
    private readonly Action<string, string> hold;
    private readonly Action<string> release;
    private readonly List<Voice> voices = new();
    private readonly HashSet<string> unknown = new(StringComparer.Ordinal);
    private int nextId;

    /// <param name="publish">Sends an event to every open page.</param>
    /// <param name="hold">Sends an event by key and keeps offering it to pages that open later.</param>
    /// <param name="release">Stops offering a held event.</param>
    public SoundRelay(Action<string> publish, Action<string, string> hold, Action<string> release)
    {
        this.publish = publish;
        this.hold = hold;
        this.release = release;
        AudioLog.SourceStarted += Started;

        // The table is built here on the engine thread; the house music, long to make, is made
        // meanwhile, so it is ready when the house starts it.
        _ = SoundBank.Clips.Count;
        _ = Task.Run(() => SoundBank.Wav(SceneData.Content.PackedContent.HouseMusicSound));
    }

    /// <summary>The sounds being followed now.</summary>
    public int Following => voices.Count;

    /// <summary>Answers a request for the clip <paramref name="name"/> with its WAV file; a name the game does not ship is not found.</summary>
    public static Task Serve(HttpContext context, string name) =>
        (SoundBank.Wav(name) is { } wav ? Results.File(wav, "audio/wav") : Results.NotFound()).ExecuteAsync(context);

    public void Dispose() => AudioLog.SourceStarted -= Started;

    /// <summary>After every frame: start, update and stop what the page plays.</summary>
    public void Frame()
    {
        double now = Time.ElapsedAsDouble;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            Voice voice = voices[i];
            if (!Follow(voice, now))
            {
                voices.RemoveAt(i);
            }
        }
    }

    private void Started(PlayedSound sound, AudioSource source, AudioClip clip)
    {
        if (!SoundBank.Has(clip.Name))
        {
            if (unknown.Add(clip.Name))
            {
                Log.Warning($"SoundRelay: no sound for clip '{clip.Name}'");
            }

            return;
        }

        if (!sound.OneShot)
        {
            // A source plays one clip at a time: a new start ends what it played before.
            int old = voices.FindIndex(v => !v.OneShot && ReferenceEquals(v.Source, source));
            if (old >= 0)
            {
                End(voices[old]);
                voices.RemoveAt(old);
            }
        }
        else if (sound.Muted || sound.Volume <= Silent)
        {
            return;
        }

        double ends = Time.ElapsedAsDouble + (clip.Length / Math.Max(0.01f, MathF.Abs(sound.Pitch)));
        voices.Add(new Voice(++nextId, source, clip, sound.OneShot, sound.Pitch, sound.Volume, source.StereoPan, ends));
    }

    // False once the voice has ended.
    private bool Follow(Voice voice, double now)
    {
        if (voice.OneShot)
        {
            bool heard = EngineObject.IsAlive(voice.Source) && voice.Source.IsPlaying && !Hushed(voice.Source);
            if (!voice.Sent)
            {
                // A one-shot keeps the volume and the place it started at.
                Send(voice, voice.StartVolume, voice.StartPan, loop: false, at: 0f);
            }

            if (heard && now < voice.Ends)
            {
                return true;
            }

            if (!heard && now < voice.Ends)
            {
                End(voice);
            }

            return false;
        }

        AudioSource source = voice.Source;
        if (!EngineObject.IsAlive(source) || !ReferenceEquals(source.Clip, voice.Clip) || !(source.IsPlaying || source.IsPaused))
        {
            End(voice);
            return false;
        }

        float volume = source.IsPaused || Hushed(source) ? 0f : source.AudibleVolume() * AudioListener.Volume;
        float pan = source.StereoPan;
        if (volume <= Silent)
        {
            End(voice);
        }
        else if (!voice.Sent
            || MathF.Abs(volume - voice.SentVolume) >= VolumeStep
            || (volume != voice.SentVolume && volume == voice.LastVolume)
            || MathF.Abs(pan - voice.SentPan) >= PanStep
            || (pan != voice.SentPan && pan == voice.LastPan))
        {
            Send(voice, volume, pan, source.Loop, source.PlaybackTime);
        }

        voice.LastVolume = volume;
        voice.LastPan = pan;
        return true;
    }

    // A switch that silences the source whatever its own volume: its mute, its output's, the listener's.
    private static bool Hushed(AudioSource source) =>
        AudioListener.Paused || source.Mute || AudioListener.Volume <= 0f || (source.OutputAudioMixerGroup is { } group && group.Volume <= Silent);

    // At: seconds into the clip, so a sound heard again after a switch goes on where the engine is.
    private void Send(Voice voice, float volume, float pan, bool loop, float at)
    {
        string json = PageMessages.Event(
            PageMessages.ToPage.Sound,
            ("op", PageMessages.SoundOp.Play),
            ("id", voice.Id),
            ("clip", voice.Clip.Name),
            ("url", Route + Uri.EscapeDataString(voice.Clip.Name)),
            ("volume", MathF.Round(volume, 3)),
            ("pitch", MathF.Round(voice.Pitch, 3)),
            ("loop", loop),
            ("pan", MathF.Round(pan, 3)),
            ("at", MathF.Round(at, 3)));
        if (voice.OneShot)
        {
            publish(json);
        }
        else
        {
            // A page that opens later still hears the music and loops that are playing.
            hold(Key(voice), json);
        }

        voice.Sent = true;
        voice.SentVolume = volume;
        voice.SentPan = pan;
    }

    private void End(Voice voice)
    {
        if (!voice.Sent)
        {
            return;
        }

        if (!voice.OneShot)
        {
            release(Key(voice));
        }

        publish(PageMessages.Event(PageMessages.ToPage.Sound, ("op", PageMessages.SoundOp.Stop), ("id", voice.Id)));
        voice.Sent = false;
    }

    private static string Key(Voice voice) => "sound " + voice.Id.ToString(CultureInfo.InvariantCulture);

    private sealed class Voice(int id, AudioSource source, AudioClip clip, bool oneShot, float pitch, float startVolume, float startPan, double ends)
    {
        public int Id { get; } = id;

        public AudioSource Source { get; } = source;

        public AudioClip Clip { get; } = clip;

        public bool OneShot { get; } = oneShot;

        public float Pitch { get; } = pitch;

        public float StartVolume { get; } = startVolume;

        public float StartPan { get; } = startPan;

        public double Ends { get; } = ends;

        public bool Sent { get; set; }

        public float SentVolume { get; set; }

        public float LastVolume { get; set; } = -1f;

        public float SentPan { get; set; }

        public float LastPan { get; set; } = float.NaN;
    }
}
