namespace SceneData.Audio;

/// <summary>
/// A mono sample buffer and the few sound makers the placeholder sounds are built from: tones
/// with a pitch glide, filtered noise, plucked notes. Every random choice comes from a seeded
/// generator, so a sound comes out the same on every run and machine.
/// </summary>
public sealed class Synth
{
    public const int SampleRate = 22050;

    private uint state;

    public Synth(float seconds, uint seed)
    {
        Samples = new float[Math.Max(1, (int)MathF.Round(seconds * SampleRate))];
        state = seed == 0 ? 0x9E3779B9u : seed;
    }

    public float[] Samples { get; }

    public float Seconds => Samples.Length / (float)SampleRate;

    public enum Wave
    {
        Sine,
        Triangle,
        Square,
        Saw,
    }

    /// <summary>A uniform number in [0, 1).</summary>
    public float Next()
    {
        // xorshift32: small, fast and the same everywhere.
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / 16777216f;
    }

    public float Range(float low, float high) => low + ((high - low) * Next());

    /// <summary>
    /// A tone from <paramref name="from"/> Hz gliding to <paramref name="to"/> Hz, with a quick
    /// attack and a decay to silence at its end; vibrato in Hz of depth at 6 per second.
    /// </summary>
    public void Tone(float start, float length, float from, float to, float gain, Wave wave = Wave.Sine, float vibrato = 0f, float attack = 0.005f)
    {
        int first = Index(start);
        int count = Math.Min(Index(length), Samples.Length - first);
        double phase = 0d;
        double glide = from;
        double glideStep = Math.Pow(to / from, 1d / Math.Max(1, count - 1));
        for (int i = 0; i < count; i++)
        {
            double frequency = glide + (vibrato == 0f ? 0f : vibrato * MathF.Sin(2f * MathF.PI * 6f * i / SampleRate));
            glide *= glideStep;
            phase += frequency / SampleRate;
            float envelope = Envelope(i, count, attack);
            Samples[first + i] += gain * envelope * Shape(wave, (float)(phase - Math.Floor(phase)));
        }
    }

    /// <summary>A plucked note: bright at once, fading away like a xylophone bar.</summary>
    public void Pluck(float start, float length, float frequency, float gain, Wave wave = Wave.Triangle)
    {
        int first = Index(start);
        int count = Math.Min(Index(length), Samples.Length - first);
        for (int i = 0; i < count; i++)
        {
            float time = i / (float)SampleRate;
            float decay = MathF.Exp(-time * 6f / Math.Max(0.05f, length)) * Envelope(i, count, 0.003f);
            float phase = frequency * time;
            float value = Shape(wave, phase - MathF.Floor(phase)) + (0.3f * MathF.Sin(4f * MathF.PI * phase));
            Samples[first + i] += gain * decay * value;
        }
    }

    /// <summary>
    /// Noise through a band around <paramref name="from"/> Hz moving to <paramref name="to"/> Hz
    /// (a simple resonant filter), shaped by an attack and a decay.
    /// </summary>
    public void Noise(float start, float length, float from, float to, float gain, float attack = 0.003f, float resonance = 0.5f)
    {
        int first = Index(start);
        int count = Math.Min(Index(length), Samples.Length - first);
        float low = 0f, band = 0f;
        double centre = from;
        double centreStep = Math.Pow(to / from, 1d / Math.Max(1, count - 1));
        for (int i = 0; i < count; i++)
        {
            centre *= centreStep;
            float f = Math.Min(1.2f, 2f * MathF.Sin(MathF.PI * (float)Math.Min(centre, SampleRate / 4d) / SampleRate));
            float input = (Next() * 2f) - 1f;
            low += f * band;
            float high = input - low - (resonance * band);
            band += f * high;
            Samples[first + i] += gain * Envelope(i, count, attack) * band;
        }
    }

    /// <summary>A soft fade at both ends of the whole buffer, so nothing starts or stops with a click.</summary>
    public void SoftEnds(float seconds = 0.004f)
    {
        int n = Math.Min(Index(seconds), Samples.Length / 2);
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            Samples[i] *= g;
            Samples[^(i + 1)] *= g;
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public void Normalise(float peak = 0.8f)
    {
        float max = 0f;
        foreach (float s in Samples)
        {
            max = Math.Max(max, MathF.Abs(s));
        }

        if (max <= 1e-6f)
        {
            return;
        }

        float scale = peak / max;
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= scale;
        }
    }

    /// <summary>How loud the buffer sounds: the RMS of its loudest 50 ms, so a short click and a long hum compare fairly.</summary>
    public float Loudness()
    {
        int window = Math.Min(Samples.Length, Index(0.05f));
        int step = Math.Max(1, Index(0.01f));
        double best = 0d;
        for (int start = 0; start + window <= Samples.Length; start += step)
        {
            double sum = 0d;
            for (int i = start; i < start + window; i++)
            {
                sum += Samples[i] * (double)Samples[i];
            }

            best = Math.Max(best, sum / window);
        }

        return (float)Math.Sqrt(best);
    }

    /// <summary>
    /// Scales the buffer to <paramref name="loudness"/> (see <see cref="Loudness"/>), as far as its
    /// loudest sample stays at or under <paramref name="peak"/>, so it never clips.
    /// </summary>
    public void Level(float loudness, float peak = 0.98f)
    {
        float now = Loudness();
        float max = 0f;
        foreach (float s in Samples)
        {
            max = Math.Max(max, MathF.Abs(s));
        }

        if (now <= 1e-6f)
        {
            return;
        }

        float scale = Math.Min(loudness / now, peak / max);
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= scale;
        }
    }

    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    private static float Shape(Wave wave, float phase) => wave switch
    {
        Wave.Triangle => phase < 0.5f ? (4f * phase) - 1f : 3f - (4f * phase),
        Wave.Square => phase < 0.5f ? 0.6f : -0.6f,
        Wave.Saw => ((2f * phase) - 1f) * 0.7f,
        _ => MathF.Sin(2f * MathF.PI * phase),
    };

    // Rises over the attack, then falls along a curve to silence at the end.
    private static float Envelope(int i, int count, float attack)
    {
        int rise = Math.Max(1, (int)(attack * SampleRate));
        float up = i < rise ? i / (float)rise : 1f;
        float left = 1f - (i / (float)Math.Max(1, count));
        return up * MathF.Min(1f, left * 4f) * (0.35f + (0.65f * left));
    }

    private static int Index(float seconds) => Math.Max(0, (int)(seconds * SampleRate));
}
