using static SceneData.Audio.Synth;

namespace SceneData.Audio;

/// <summary>
/// The kinds of placeholder sound: each draws itself into the whole buffer it is given, so a clip
/// sounds for the length the game gives it (a loop fills its loop).
/// </summary>
public static class Recipes
{
    public static void Click(Synth s) => s.Tone(0f, 0.05f, 1400f, 900f, 0.8f, Wave.Triangle);

    public static void SoftClick(Synth s)
    {
        s.Tone(0f, 0.04f, 900f, 700f, 0.6f, Wave.Triangle);
        s.Noise(0f, 0.02f, 3000f, 2000f, 0.3f);
    }

    public static void Back(Synth s)
    {
        s.Tone(0f, 0.09f, Note(7), Note(7), 0.6f, Wave.Triangle);
        s.Tone(0.09f, 0.12f, Note(2), Note(2), 0.6f, Wave.Triangle);
    }

    public static void Pop(Synth s) => s.Tone(0f, Math.Min(0.12f, s.Seconds), 950f, 180f, 0.9f);

    public static void PopUp(Synth s) => s.Tone(0f, Math.Min(0.14f, s.Seconds), 300f, 1200f, 0.8f);

    public static void PopDown(Synth s) => s.Tone(0f, Math.Min(0.14f, s.Seconds), 1100f, 300f, 0.8f);

    /// <summary>A rising major arpeggio with a sparkle: coins, buying, winning.</summary>
    public static void Chime(Synth s)
    {
        int[] steps = [3, 7, 10, 15];
        float gap = Math.Min(0.08f, s.Seconds / 6f);
        for (int i = 0; i < steps.Length; i++)
        {
            s.Pluck(i * gap, s.Seconds - (i * gap), Note(steps[i] + 12), 0.5f, Wave.Sine);
        }

        s.Noise(steps.Length * gap, Math.Min(0.2f, s.Seconds / 3f), 7000f, 9000f, 0.08f);
    }

    /// <summary>A short bright ding.</summary>
    public static void Ding(Synth s)
    {
        s.Pluck(0f, s.Seconds, Note(19), 0.6f, Wave.Sine);
        s.Pluck(0.05f, s.Seconds - 0.05f, Note(26), 0.4f, Wave.Sine);
    }

    /// <summary>A fanfare: three notes up and a held chord (a birthday, a goal, a win).</summary>
    public static void Fanfare(Synth s)
    {
        float beat = s.Seconds / 6f;
        s.Tone(0f, beat, Note(3), Note(3), 0.4f, Wave.Square);
        s.Tone(beat, beat, Note(7), Note(7), 0.4f, Wave.Square);
        s.Tone(2 * beat, beat, Note(10), Note(10), 0.4f, Wave.Square);
        foreach (int step in new[] { 15, 19, 22 })
        {
            s.Tone(3 * beat, 3 * beat, Note(step), Note(step), 0.25f, Wave.Triangle, vibrato: 3f);
        }
    }

    /// <summary>Two low falling notes: not allowed, not enough coins.</summary>
    public static void Buzz(Synth s)
    {
        float half = s.Seconds / 2f;
        s.Tone(0f, half, 220f, 200f, 0.5f, Wave.Square);
        s.Tone(half, half, 165f, 140f, 0.5f, Wave.Square);
    }

    /// <summary>An egg cracking: a few dry snaps.</summary>
    public static void Crack(Synth s)
    {
        float[] at = [0f, 0.07f, 0.16f];
        foreach (float t in at)
        {
            s.Noise(t, 0.05f, 2600f, 1500f, 1f, resonance: 0.2f);
            s.Tone(t, 0.03f, 1800f, 900f, 0.3f, Wave.Triangle);
        }
    }

    /// <summary>An egg opening: a crack, then a happy rising chirp.</summary>
    public static void Hatch(Synth s)
    {
        s.Noise(0f, 0.08f, 2400f, 1200f, 1f, resonance: 0.2f);
        s.Tone(0.12f, s.Seconds * 0.4f, 500f, 1500f, 0.6f, Wave.Triangle);
        s.Pluck(s.Seconds * 0.5f, s.Seconds * 0.5f, Note(15), 0.4f, Wave.Sine);
    }

    /// <summary>A twinkle going up: something appears.</summary>
    public static void Sparkle(Synth s)
    {
        int notes = 6;
        float gap = s.Seconds / (notes + 2);
        for (int i = 0; i < notes; i++)
        {
            s.Pluck(i * gap, gap * 3f, Note(12 + (i * 4)), 0.35f, Wave.Sine);
        }
    }

    /// <summary>A spring: a wobbling glide up.</summary>
    public static void Boing(Synth s) => s.Tone(0f, s.Seconds, 180f, 600f, 0.7f, Wave.Sine, vibrato: 40f);

    /// <summary>Something soft landing.</summary>
    public static void Thump(Synth s)
    {
        s.Tone(0f, Math.Min(0.18f, s.Seconds), 160f, 50f, 1f);
        s.Noise(0f, Math.Min(0.06f, s.Seconds), 600f, 200f, 0.4f);
    }

    /// <summary>Wood knocked: a short hollow knock.</summary>
    public static void Knock(Synth s)
    {
        s.Tone(0f, 0.08f, 420f, 300f, 0.8f, Wave.Triangle);
        s.Noise(0f, 0.03f, 1500f, 800f, 0.4f);
    }

    /// <summary>A ball bounced or kicked.</summary>
    public static void Bounce(Synth s)
    {
        s.Tone(0f, 0.12f, 300f, 90f, 0.9f);
        s.Noise(0f, 0.02f, 2000f, 1000f, 0.4f);
    }

    /// <summary>A little animal voice: two or three chirps up and down, pitched by <paramref name="low"/>.</summary>
    public static void Chirp(Synth s, float low)
    {
        int count = 2 + (int)(s.Next() * 2f);
        float gap = s.Seconds / count;
        for (int i = 0; i < count; i++)
        {
            float from = low * s.Range(1f, 1.4f);
            float to = from * (i % 2 == 0 ? s.Range(1.5f, 2f) : s.Range(0.6f, 0.8f));
            s.Tone(i * gap, gap * 0.8f, from, to, 0.6f, Wave.Triangle, vibrato: 15f);
        }
    }

    /// <summary>A happy "wheee": one long rising call.</summary>
    public static void Whee(Synth s) => s.Tone(0f, s.Seconds, 400f, 1300f, 0.6f, Wave.Triangle, vibrato: 25f);

    /// <summary>"Ouch": a sharp call falling down.</summary>
    public static void Ouch(Synth s) => s.Tone(0f, s.Seconds, 1100f, 350f, 0.7f, Wave.Triangle, vibrato: 20f);

    /// <summary>Love: two soft rising "mmm-wah" tones.</summary>
    public static void Love(Synth s)
    {
        float half = s.Seconds / 2f;
        s.Tone(0f, half, Note(0), Note(4), 0.5f, Wave.Sine, vibrato: 6f);
        s.Tone(half, half, Note(4), Note(9), 0.5f, Wave.Sine, vibrato: 6f);
    }

    /// <summary>Munching: soft crunchy bites.</summary>
    public static void Munch(Synth s)
    {
        for (float t = 0f; t < s.Seconds - 0.05f; t += 0.18f)
        {
            s.Noise(t, 0.09f, 1200f, 700f, 0.8f, resonance: 0.3f);
            s.Tone(t, 0.06f, 220f, 140f, 0.3f);
        }
    }

    /// <summary>Little sucking sips of a newborn at the bottle.</summary>
    public static void Sip(Synth s)
    {
        for (float t = 0f; t < s.Seconds - 0.05f; t += 0.2f)
        {
            s.Tone(t, 0.1f, 500f, 900f, 0.5f);
        }
    }

    /// <summary>Food poured: a rattling stream of little grains.</summary>
    public static void Pour(Synth s)
    {
        int grains = (int)(s.Seconds * 60f);
        for (int i = 0; i < grains; i++)
        {
            s.Noise(s.Range(0f, s.Seconds - 0.03f), 0.02f, s.Range(1500f, 4000f), 1500f, 0.4f);
        }
    }

    /// <summary>A splash: a burst of water noise falling in pitch, with a few drops.</summary>
    public static void Splash(Synth s)
    {
        s.Noise(0f, Math.Min(0.5f, s.Seconds), 3500f, 500f, 1f, attack: 0.01f, resonance: 0.8f);
        for (int i = 0; i < 4; i++)
        {
            s.Tone(s.Range(0.05f, Math.Max(0.06f, s.Seconds - 0.1f)), 0.06f, s.Range(700f, 1200f), 1800f, 0.25f);
        }
    }

    /// <summary>Bubbles rising in the bath, for as long as the buffer.</summary>
    public static void Bubbles(Synth s)
    {
        s.Noise(0f, s.Seconds, 600f, 600f, 0.15f, attack: 0.05f, resonance: 1f);
        int count = (int)(s.Seconds * 10f);
        for (int i = 0; i < count; i++)
        {
            float f = s.Range(400f, 900f);
            // Round a loop's join the bubbles run on, so the join does not fall quiet.
            s.Tone(s.Range(0f, s.Looped ? s.Seconds : s.Seconds - 0.06f), 0.05f, f, f * 2.2f, 0.35f);
        }
    }

    /// <summary>A toilet flush: water rushing in, swirling down and away.</summary>
    public static void Flush(Synth s)
    {
        s.Noise(0f, s.Seconds, 1800f, 250f, 1f, attack: 0.15f, resonance: 0.9f);
        s.Noise(s.Seconds * 0.3f, s.Seconds * 0.7f, 500f, 150f, 0.6f, attack: 0.1f, resonance: 1.2f);
        s.Tone(s.Seconds * 0.6f, s.Seconds * 0.35f, 420f, 120f, 0.25f, Wave.Sine, vibrato: 30f);
    }

    /// <summary>A trickle of water.</summary>
    public static void Trickle(Synth s)
    {
        s.Noise(0f, s.Seconds, 3500f, 3000f, 0.5f, attack: 0.05f, resonance: 0.6f);
        for (float t = 0f; t < s.Seconds - 0.05f; t += 0.07f)
        {
            s.Tone(t, 0.04f, s.Range(1500f, 2200f), 2600f, 0.12f);
        }
    }

    /// <summary>A plop: something dropping into water, or a pet's dropping.</summary>
    public static void Plop(Synth s)
    {
        s.Tone(0f, Math.Min(0.16f, s.Seconds), 700f, 150f, 0.9f);
        s.Tone(0.1f, Math.Min(0.12f, s.Seconds), 300f, 600f, 0.3f);
    }

    /// <summary>A door: a short creak and a clack.</summary>
    public static void Door(Synth s, bool closing)
    {
        s.Tone(0f, s.Seconds * 0.6f, closing ? 500f : 350f, closing ? 350f : 500f, 0.25f, Wave.Saw, vibrato: 25f);
        s.Noise(s.Seconds * 0.6f, 0.05f, 1200f, 500f, 0.8f);
        s.Tone(s.Seconds * 0.6f, 0.08f, 200f, 120f, 0.6f);
    }

    /// <summary>A latch: two metal clicks.</summary>
    public static void Latch(Synth s)
    {
        s.Tone(0f, 0.04f, 2500f, 2000f, 0.6f, Wave.Square);
        s.Tone(0.08f, 0.05f, 1800f, 1500f, 0.6f, Wave.Square);
    }

    /// <summary>A bump, then a soft snore: a pet settling into bed.</summary>
    public static void Snore(Synth s)
    {
        s.Tone(0f, 0.15f, 140f, 60f, 0.6f);
        float breath = Math.Max(0.3f, (s.Seconds - 0.2f) / 2f);
        for (int i = 0; i < 2; i++)
        {
            float at = 0.2f + (i * breath);
            s.Noise(at, breath * 0.7f, 180f, 260f, 1f, attack: 0.15f, resonance: 1.5f);
            s.Tone(at, breath * 0.7f, 90f, 110f, 0.25f, Wave.Saw);
        }
    }

    /// <summary>A slide whistle going down (or up).</summary>
    public static void Slide(Synth s, bool up) => s.Tone(0f, s.Seconds, up ? 400f : 1400f, up ? 1400f : 400f, 0.5f, Wave.Sine, vibrato: 8f);

    /// <summary>A squeaky toy squeezed.</summary>
    public static void Squeak(Synth s)
    {
        s.Tone(0f, s.Seconds * 0.45f, 1400f, 2400f, 0.5f, Wave.Square);
        s.Tone(s.Seconds * 0.5f, s.Seconds * 0.45f, 2400f, 1300f, 0.5f, Wave.Square);
    }

    /// <summary>A toy car's horn: two short beeps of a two-note chord.</summary>
    public static void Honk(Synth s)
    {
        float beep = s.Seconds * 0.42f;
        for (int i = 0; i < 2; i++)
        {
            float at = i * s.Seconds * 0.5f;
            s.Tone(at, beep, 392f, 392f, 0.45f, Wave.Square, attack: 0.01f);
            s.Tone(at, beep, 494f, 494f, 0.35f, Wave.Saw, attack: 0.01f);
        }
    }

    /// <summary>Paper crumpled: dense little crackles.</summary>
    public static void Crumple(Synth s)
    {
        int crackles = (int)(s.Seconds * 90f);
        for (int i = 0; i < crackles; i++)
        {
            s.Noise(s.Range(0f, s.Seconds - 0.02f), 0.012f, s.Range(2500f, 6000f), 3000f, 0.6f, resonance: 0.3f);
        }
    }

    /// <summary>A swing or seesaw creak.</summary>
    public static void Creak(Synth s) => s.Tone(0f, s.Seconds, 300f, 420f, 0.35f, Wave.Saw, vibrato: 40f);

    /// <summary>A cannon: a boom with a rush of air.</summary>
    public static void Boom(Synth s)
    {
        s.Tone(0f, Math.Min(0.4f, s.Seconds), 120f, 35f, 1f);
        s.Noise(0f, Math.Min(0.4f, s.Seconds), 1500f, 150f, 0.8f, resonance: 0.3f);
    }

    /// <summary>Something breaking: a noisy crash of bits.</summary>
    public static void Crash(Synth s)
    {
        s.Noise(0f, s.Seconds, 3000f, 600f, 1f, resonance: 0.3f);
        for (int i = 0; i < 6; i++)
        {
            s.Tone(s.Range(0f, s.Seconds * 0.6f), 0.05f, s.Range(1500f, 3000f), 1000f, 0.3f, Wave.Square);
        }
    }

    /// <summary>A whoosh of air: something thrown or swept.</summary>
    public static void Whoosh(Synth s) => s.Noise(0f, s.Seconds, 400f, 2500f, 1f, attack: s.Seconds * 0.4f, resonance: 0.7f);

    /// <summary>A metal rim ringing.</summary>
    public static void Ring(Synth s)
    {
        foreach (float f in new[] { 620f, 1130f, 1730f })
        {
            s.Pluck(0f, s.Seconds, f, 0.3f, Wave.Sine);
        }
    }

    /// <summary>A net swished.</summary>
    public static void Swish(Synth s) => s.Noise(0f, s.Seconds, 5000f, 2500f, 0.9f, attack: 0.02f, resonance: 0.5f);

    /// <summary>A crowd cheering: a swell of many voices.</summary>
    public static void Cheer(Synth s)
    {
        s.Noise(0f, s.Seconds, 900f, 1400f, 0.8f, attack: s.Seconds * 0.3f, resonance: 1.5f);
        for (int i = 0; i < 12; i++)
        {
            float f = s.Range(300f, 700f);
            s.Tone(s.Range(0f, s.Seconds * 0.6f), s.Seconds * 0.4f, f, f * 1.5f, 0.08f, Wave.Saw, vibrato: 10f);
        }
    }

    /// <summary>The murmur of a crowd, for as long as the buffer.</summary>
    public static void Murmur(Synth s) => s.Noise(0f, s.Seconds, 700f, 700f, 0.6f, attack: 0.1f, resonance: 1.8f);

    /// <summary>A motor humming with a steady beat, for as long as the buffer.</summary>
    public static void Hum(Synth s, float pitch)
    {
        s.Tone(0f, s.Seconds, pitch, pitch, 0.35f, Wave.Saw, attack: 0.05f);
        for (float t = 0f; t < s.Seconds - 0.1f; t += 0.25f)
        {
            s.Noise(t, 0.08f, 900f, 600f, 0.4f);
        }
    }

    /// <summary>A motor starting (or stopping): the hum gliding up (or down).</summary>
    public static void Motor(Synth s, bool up)
    {
        s.Tone(0f, s.Seconds, up ? 60f : 160f, up ? 160f : 50f, 0.5f, Wave.Saw, vibrato: 5f);
        s.Noise(0f, s.Seconds, up ? 300f : 900f, up ? 900f : 300f, 0.3f);
    }

    /// <summary>Things rattling.</summary>
    public static void Rattle(Synth s)
    {
        for (float t = 0f; t < s.Seconds - 0.04f; t += 0.05f)
        {
            s.Noise(t, 0.03f, s.Range(1000f, 2500f), 800f, 0.7f);
        }
    }

    /// <summary>A toy plane droning by, for as long as the buffer.</summary>
    public static void Drone(Synth s)
    {
        s.Tone(0f, s.Seconds, 110f, 130f, 0.4f, Wave.Saw, vibrato: 6f, attack: 0.1f);
        s.Tone(0f, s.Seconds, 220f, 260f, 0.2f, Wave.Square, vibrato: 6f, attack: 0.1f);
    }

    /// <summary>Wheels rolling, for as long as the buffer.</summary>
    public static void Rumble(Synth s) => s.Noise(0f, s.Seconds, 250f, 300f, 1f, attack: 0.05f, resonance: 1.2f);

    /// <summary>Balls rustling about a pet in the ball pit.</summary>
    public static void Rustle(Synth s)
    {
        for (float t = 0f; t < s.Seconds - 0.05f; t += 0.06f)
        {
            s.Tone(t + s.Range(0f, 0.03f), 0.04f, s.Range(500f, 900f), 300f, 0.3f);
        }
    }

    /// <summary>A crayon scribbling (or an eraser rubbing), for as long as the buffer.</summary>
    public static void Scribble(Synth s, float centre)
    {
        // Strokes evenly spread over the whole buffer, so a loop keeps their beat across its join.
        int strokes = Math.Max(1, (int)MathF.Round(s.Seconds / 0.12f));
        float gap = s.Seconds / strokes;
        for (int i = 0; i < strokes; i++)
        {
            s.Noise(i * gap, 0.1f, centre, centre * 1.3f, 0.7f, attack: 0.02f);
        }
    }

    /// <summary>A camera shutter.</summary>
    public static void Shutter(Synth s)
    {
        s.Noise(0f, 0.04f, 4000f, 3000f, 0.8f);
        s.Noise(0.08f, 0.05f, 2500f, 1500f, 0.8f);
    }

    /// <summary>Speech-like babble: a run of syllables with a rising and falling voice, for a character's voice line.</summary>
    public static void Babble(Synth s, float pitch)
    {
        float syllable = 0.16f;
        int count = Math.Max(1, (int)((s.Seconds - 0.1f) / syllable));
        for (int i = 0; i < count; i++)
        {
            float f = pitch * s.Range(0.9f, 1.3f) * (1f + (0.15f * MathF.Sin(i * 1.3f)));
            s.Tone(i * syllable, syllable * 0.85f, f, f * s.Range(0.85f, 1.2f), 0.5f, Wave.Triangle, vibrato: 8f, attack: 0.02f);
            s.Tone(i * syllable, syllable * 0.85f, f * 2.5f, f * 2.7f, 0.12f, Wave.Sine, attack: 0.02f);
        }
    }

    /// <summary>
    /// A cheerful tune built from notes: a bouncy bass, a plucked chord pattern and a melody over
    /// I-V-vi-IV, its phrase repeating to fill the buffer so the loop comes round whole.
    /// <paramref name="key"/> shifts it, so each track has its own.
    /// </summary>
    public static void Tune(Synth s, int key)
    {
        // Chords as semitones above the key's root (C major around A4 - 9).
        int[][] chords = [[0, 4, 7], [7, 11, 14], [9, 12, 16], [5, 9, 12]];
        int[] scale = [0, 2, 4, 5, 7, 9, 11, 12, 14, 16];
        int phrases = Math.Max(1, (int)MathF.Round(s.Seconds / 10f));
        float phrase = s.Seconds / phrases;
        float beat = phrase / 16f;
        int root = -9 + key;
        int[] melody = new int[32];
        for (int i = 0; i < melody.Length; i++)
        {
            // A melody that steps more than it leaps, resting now and then.
            melody[i] = s.Next() < 0.15f ? -1 : scale[(int)(s.Next() * scale.Length)];
        }

        for (int p = 0; p < phrases; p++)
        {
            float start = p * phrase;
            for (int bar = 0; bar < 4; bar++)
            {
                int[] chord = chords[bar];
                float barStart = start + (bar * 4 * beat);
                foreach (int step in chord)
                {
                    // A soft held chord under the notes, so the tune never drops out.
                    s.Tone(barStart, 4 * beat, Note(root + step - 12), Note(root + step - 12), 0.05f, Wave.Sine, attack: 0.05f);
                }

                for (int b = 0; b < 4; b++)
                {
                    float at = barStart + (b * beat);
                    s.Pluck(at, beat * 0.9f, Note(root + chord[0] - 24 + (b % 2 == 1 ? 7 : 0)), 0.35f, Wave.Triangle);
                    s.Pluck(at + (beat / 2f), beat * 0.45f, Note(root + chord[(b + 1) % 3] - 12), 0.15f, Wave.Sine);
                    s.Pluck(at + (beat / 2f), beat * 0.45f, Note(root + chord[(b + 2) % 3] - 12), 0.12f, Wave.Sine);
                }

                for (int n = 0; n < 8; n++)
                {
                    int step = melody[(bar * 8) + n];
                    if (step >= 0)
                    {
                        // On the strong eighths the melody takes a chord note, so it always fits.
                        int pitch = n % 2 == 0 ? chord[n / 2 % 3] + 12 : step + 12;
                        s.Pluck(barStart + (n * beat / 2f), beat * 0.6f, Note(root + pitch), 0.25f, Wave.Square);
                    }
                }
            }
        }
    }

    /// <summary>An owl's soft "hoo-hoo".</summary>
    public static void Hoot(Synth s)
    {
        float half = s.Seconds / 2f;
        s.Tone(0f, half * 0.8f, 420f, 380f, 0.7f, Wave.Sine, vibrato: 6f);
        s.Tone(half, half * 0.9f, 400f, 340f, 0.7f, Wave.Sine, vibrato: 6f);
    }

    /// <summary>A short bright jingle: the title.</summary>
    public static void Jingle(Synth s)
    {
        int[] steps = [0, 4, 7, 12, 7, 12, 16];
        float gap = s.Seconds / (steps.Length + 3);
        for (int i = 0; i < steps.Length; i++)
        {
            s.Pluck(i * gap, gap * (i == steps.Length - 1 ? 4f : 1.5f), Note(steps[i] + 3), 0.45f, Wave.Square);
            s.Pluck(i * gap, gap * 1.5f, Note(steps[i] - 9), 0.3f, Wave.Triangle);
        }
    }
}
