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

    /// <summary>The overlap of a steady bed's end with its start in a looped buffer.</summary>
    public const float Seam = 0.15f;

    public Synth(float seconds, uint seed, bool looped = false)
    {
        Samples = new float[Math.Max(1, (int)MathF.Round(seconds * SampleRate))];
        state = seed == 0 ? 0x9E3779B9u : seed;
        Looped = looped;
    }

    public float[] Samples { get; }

    /// <summary>
    /// A looped buffer is played end to start over and over: what is drawn past its end goes on at
    /// its start, and a sound as long as the whole buffer is a steady bed that comes round without
    /// a fade, so the end joins the start without a gap or a click.
    /// </summary>
    public bool Looped { get; }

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
        if (IsBed(start, length))
        {
            ToneBed(from, to, gain, wave, vibrato);
            return;
        }

        int first = Index(start);
        int count = Count(first, length);
        double phase = 0d;
        double glide = from;
        double glideStep = Math.Pow(to / from, 1d / Math.Max(1, count - 1));
        for (int i = 0; i < count; i++)
        {
            double frequency = glide + (vibrato == 0f ? 0f : vibrato * MathF.Sin(2f * MathF.PI * 6f * i / SampleRate));
            glide *= glideStep;
            phase += frequency / SampleRate;
            float envelope = Envelope(i, count, attack);
            Add(first + i, gain * envelope * Shape(wave, (float)(phase - Math.Floor(phase))));
        }
    }

    // A steady tone through the whole loop: it glides there and back, and its pitch is nudged so a
    // whole number of cycles (and of vibrato wobbles) fits, so the last sample runs on into the first.
    private void ToneBed(float from, float to, float gain, Wave wave, float vibrato)
    {
        int count = Samples.Length;
        var frequencies = new double[count];
        double total = 0d;
        for (int i = 0; i < count; i++)
        {
            double there = 1d - Math.Abs((2d * i / count) - 1d);
            frequencies[i] = from * Math.Pow(to / from, there);
            total += frequencies[i];
        }

        double cycles = Math.Max(1d, Math.Round(total / SampleRate));
        double scale = cycles * SampleRate / total;
        double wobbles = Math.Max(1d, Math.Round(6d * count / SampleRate));
        double phase = 0d;
        for (int i = 0; i < count; i++)
        {
            double wobble = vibrato == 0f ? 0d : vibrato * Math.Sin(2d * Math.PI * wobbles * i / count);
            Samples[i] += gain * Shape(wave, (float)(phase - Math.Floor(phase)));
            phase += ((frequencies[i] * scale) + wobble) / SampleRate;
        }
    }

    /// <summary>A plucked note: bright at once, fading away like a xylophone bar.</summary>
    public void Pluck(float start, float length, float frequency, float gain, Wave wave = Wave.Triangle)
    {
        int first = Index(start);
        int count = Count(first, length);
        for (int i = 0; i < count; i++)
        {
            float time = i / (float)SampleRate;
            float decay = MathF.Exp(-time * 6f / Math.Max(0.05f, length)) * Envelope(i, count, 0.003f);
            float phase = frequency * time;
            float value = Shape(wave, phase - MathF.Floor(phase)) + (0.3f * MathF.Sin(4f * MathF.PI * phase));
            Add(first + i, gain * decay * value);
        }
    }

    /// <summary>
    /// Noise through a band around <paramref name="from"/> Hz moving to <paramref name="to"/> Hz
    /// (a simple resonant filter), shaped by an attack and a decay.
    /// </summary>
    public void Noise(float start, float length, float from, float to, float gain, float attack = 0.003f, float resonance = 0.5f)
    {
        bool bed = IsBed(start, length);
        int first = bed ? 0 : Index(start);
        int count = bed ? Samples.Length + Index(Seam) : Count(first, length);
        int seam = Index(Seam);
        float low = 0f, band = 0f;
        for (int i = 0; i < count; i++)
        {
            // A bed's centre moves there and back; a sound's moves once.
            double along = bed ? 1d - Math.Abs((2d * Math.Min(i, Samples.Length) / Samples.Length) - 1d) : i / (double)Math.Max(1, count - 1);
            double centre = from * Math.Pow(to / (double)from, along);
            float f = Math.Min(1.2f, 2f * MathF.Sin(MathF.PI * (float)Math.Min(centre, SampleRate / 4d) / SampleRate));
            float input = (Next() * 2f) - 1f;
            low += f * band;
            float high = input - low - (resonance * band);
            band += f * high;

            // Noise never repeats, so a bed overlaps its start with its end, each faded in step
            // with the other at equal power, and nothing falls quiet at the join.
            float envelope = !bed ? Envelope(i, count, attack)
                : i < seam ? MathF.Sin(0.5f * MathF.PI * i / seam)
                : i >= Samples.Length ? MathF.Cos(0.5f * MathF.PI * (i - Samples.Length) / seam)
                : 1f;
            Add(first + i, gain * envelope * band);
        }
    }

    /// <summary>A soft fade at both ends of the whole buffer, so nothing starts or stops with a click; a looped buffer has no ends.</summary>
    public void SoftEnds(float seconds = 0.004f)
    {
        if (Looped)
        {
            return;
        }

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

    // In a looped buffer a sound may run past the end (once round at most); otherwise it stops there.
    private int Count(int first, float length) =>
        Looped ? Math.Min(Index(length), Samples.Length) : Math.Max(0, Math.Min(Index(length), Samples.Length - first));

    private void Add(int index, float value)
    {
        if (index < Samples.Length)
        {
            Samples[index] += value;
        }
        else if (Looped)
        {
            Samples[index % Samples.Length] += value;
        }
    }

    private bool IsBed(float start, float length) => Looped && start <= 0f && Index(length) >= Samples.Length;

    private static int Index(float seconds) => Math.Max(0, (int)(seconds * SampleRate));
}
