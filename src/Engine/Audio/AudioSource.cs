using System.Numerics;
using Engine.Core;
using Engine.Timing;

namespace Engine.Audio;

/// <summary>
/// Plays clips. Nothing is audible here: a source is playing from its start until its clip's
/// length of scaled time has passed (or for ever when looping), and every start is recorded.
/// One-shots count as playing for their own length. An object may carry several sources.
/// </summary>
public class AudioSource : Behaviour
{
    // Room for a few one-shots at once from the start: a pet's first overlapping sounds come in play.
    private readonly List<double> oneShotEnds = new(8);
    private double startedAt = double.NaN;
    private double pausedAt = double.NaN;
    private float playLength;
    private bool pendingStart;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    public bool Mute { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 plays the same everywhere; 1 fades with the distance to the listener.</summary>
    public float SpatialBlend { get; set; }

    public AudioRolloffMode RolloffMode { get; set; } = AudioRolloffMode.Linear;

    public float MinDistance { get; set; } = 1f;

    public float MaxDistance { get; set; } = 500f;

    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    public bool IsPlaying
    {
        get
        {
            if (!double.IsNaN(pausedAt))
            {
                return false;
            }

            // Asked every frame by many sources: a plain loop, as a lambda here would allocate its closure.
            double now = Time.ElapsedAsDouble;
            for (int i = 0; i < oneShotEnds.Count; i++)
            {
                if (now < oneShotEnds[i])
                {
                    return true;
                }
            }

            if (double.IsNaN(startedAt) || Clip is null)
            {
                return false;
            }

            return Loop || now - startedAt < playLength;
        }
    }

    public bool IsPaused => !double.IsNaN(pausedAt);

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime
    {
        get
        {
            if (double.IsNaN(startedAt) || Clip is null)
            {
                return 0f;
            }

            double now = double.IsNaN(pausedAt) ? Time.ElapsedAsDouble : pausedAt;
            double played = Math.Max(0d, now - startedAt) * Math.Abs(Pitch);
            return (float)(Loop ? played % Math.Max(Clip.Length, 1e-6f) : Math.Min(played, Clip.Length));
        }
    }

    /// <summary>The factor of distance roll-off: 1 inside the minimum distance, 0 beyond the maximum.</summary>
    public float DistanceFactor
    {
        get
        {
            AudioListener? listener = AudioListener.Current;
            if (SpatialBlend <= 0f || listener is null)
            {
                return 1f;
            }

            float distance = Vector3.Distance(Transform.Position, listener.Transform.Position);
            float min = Math.Max(0f, MinDistance);
            float max = Math.Max(min, MaxDistance);
            float factor = distance <= min ? 1f : distance >= max ? 0f : (max - distance) / (max - min);
            return 1f + (factor - 1f) * Math.Clamp(SpatialBlend, 0f, 1f);
        }
    }

    /// <summary>
    /// Where the listener hears the source between its left (−1) and right (+1) ear: the sideways share of
    /// the way from the listener to the source, as far as the source is spatial; 0 without a listener.
    /// </summary>
    public float StereoPan
    {
        get
        {
            AudioListener? listener = AudioListener.Current;
            if (SpatialBlend <= 0f || listener is null)
            {
                return 0f;
            }

            Vector3 way = Transform.Position - listener.Transform.Position;
            float length = way.Length();
            if (length <= 1e-4f)
            {
                return 0f;
            }

            float side = Vector3.Dot(way, listener.Transform.Right) / length;
            return Math.Clamp(side, -1f, 1f) * Math.Clamp(SpatialBlend, 0f, 1f);
        }
    }

    /// <summary>What reaches the listener at volume scale <paramref name="scale"/>: source volume, mixer group and distance (not the listener's volume).</summary>
    public float AudibleVolume(float scale = 1f) =>
        Math.Max(0f, Volume * scale) * (OutputAudioMixerGroup?.Volume ?? 1f) * DistanceFactor;

    public void Play() => Play(0f);

    public void PlayDelayed(float delay) => Play(Math.Max(0f, delay));

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            return;
        }

        oneShotEnds.RemoveAll(end => end <= Time.ElapsedAsDouble);
        oneShotEnds.Add(Time.ElapsedAsDouble + clip.Length / Math.Max(0.01f, MathF.Abs(Pitch)));
        AudioLog.Record(this, clip, AudibleVolume(volumeScale), oneShot: true);
    }

    public void Stop()
    {
        startedAt = double.NaN;
        pausedAt = double.NaN;
        pendingStart = false;
        oneShotEnds.Clear();
    }

    public void Pause()
    {
        if (IsPlaying || pendingStart)
        {
            pausedAt = Time.ElapsedAsDouble;
        }
    }

    public void UnPause()
    {
        if (!double.IsNaN(pausedAt))
        {
            double paused = Time.ElapsedAsDouble - pausedAt;
            startedAt += paused;
            for (int i = 0; i < oneShotEnds.Count; i++)
            {
                oneShotEnds[i] += paused;
            }

            pausedAt = double.NaN;
        }
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    internal bool HasPendingStart => pendingStart;

    internal bool StartDue(double now) => pendingStart && double.IsNaN(pausedAt) && now + 1e-6 >= startedAt;

    internal void RecordStart()
    {
        pendingStart = false;
        if (Clip is not null)
        {
            AudioLog.Record(this, Clip, AudibleVolume(), oneShot: false);
        }
    }

    private void Play(float delay)
    {
        if (Clip is null)
        {
            return;
        }

        startedAt = Time.ElapsedAsDouble + delay;
        pausedAt = double.NaN;
        playLength = Clip.Length / Math.Max(0.01f, MathF.Abs(Pitch));
        if (delay > 0f)
        {
            // Recorded when it starts to sound.
            pendingStart = true;
            AudioSystem.Current.Wait(this);
        }
        else
        {
            pendingStart = false;
            RecordStart();
        }
    }
}
