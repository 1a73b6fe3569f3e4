using Engine.Core;
using Engine.Timing;

namespace Engine.Audio;

/// <summary>
/// Plays clips. Nothing is audible here: a source is playing from its start until its clip's
/// length of scaled time has passed (or for ever when looping), and every start is recorded.
/// </summary>
public class AudioSource : Behaviour
{
    private double startedAt = double.NaN;
    private double pausedAt = double.NaN;
    private float playLength;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    public bool Mute { get; set; }

    public bool PlayOnAwake { get; set; } = true;

    public bool IsPlaying
    {
        get
        {
            if (double.IsNaN(startedAt) || !double.IsNaN(pausedAt) || Clip is null)
            {
                return false;
            }

            return Loop || Time.ElapsedAsDouble - startedAt < playLength;
        }
    }

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime => double.IsNaN(startedAt) || Clip is null ? 0f : (float)((Time.ElapsedAsDouble - startedAt) % Math.Max(Clip.Length, 1e-6f));

    public void Play() => Play(0f);

    public void PlayDelayed(float delay) => Play(Math.Max(0f, delay));

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) =>
        AudioLog.Record(this, clip, Volume * volumeScale, oneShot: true);

    public void Stop()
    {
        startedAt = double.NaN;
        pausedAt = double.NaN;
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            pausedAt = Time.ElapsedAsDouble;
        }
    }

    public void UnPause()
    {
        if (!double.IsNaN(pausedAt))
        {
            startedAt += Time.ElapsedAsDouble - pausedAt;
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

    private void Play(float delay)
    {
        if (Clip is null)
        {
            return;
        }

        startedAt = Time.ElapsedAsDouble + delay;
        pausedAt = double.NaN;
        playLength = Clip.Length / Math.Max(0.01f, MathF.Abs(Pitch));
        AudioLog.Record(this, Clip, Volume, oneShot: false);
    }
}
