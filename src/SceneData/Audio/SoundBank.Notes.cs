/*
 * Gives numbered xylophone and drum clip names a recipe at that number's pitch. RecipeOf calls
 * NoteRecipe once its fixed names have failed, and NoteNumber turns the name's 1-based number into
 * an index into the pitch array.
 */
using System.Globalization;
using static SceneData.Audio.Synth;
using SceneData.House.Toys;

namespace SceneData.Audio;

public static partial class SoundBank
{
    // The xylophone climbs a major pentatonic scale from C5; the drums are low, middle and high toms.
    private static readonly float[] XylophoneHertz = [523.25f, 587.33f, 659.25f, 783.99f, 880f, 1046.5f];
    /// <summary>
    /// The length is also the highest drum number accepted, so adding a pitch admits another name.
    /// </summary>
    private static readonly float[] DrumHertz = [110f, 150f, 200f];

    private static Recipe? NoteRecipe(string name)
    {
        if (NoteNumber(name, HouseMusic.XylophoneNoteSound, XylophoneHertz.Length) is { } key)
        {
            float hertz = XylophoneHertz[key];
            return new("Xylophone", HouseMusic.NoteSeconds, s =>
            {
                s.Pluck(0f, s.Seconds, hertz, 0.7f, Wave.Sine);
                // Two octaves above the note (523.25 Hz gives 2093 Hz) and confined to the first
                // 40% of the clip, so it colours just the strike.
                s.Pluck(0f, s.Seconds * 0.4f, hertz * 4f, 0.15f, Wave.Sine);
            });
        }

        if (NoteNumber(name, HouseMusic.DrumNoteSound, DrumHertz.Length) is { } drum)
        {
            float hertz = DrumHertz[drum];
            return new("Drum", HouseMusic.NoteSeconds, s =>
            {
                // The pitch falls to the drum's own, 176 to 110 Hz for the first drum.
                s.Tone(0f, Math.Min(0.35f, s.Seconds), hertz * 1.6f, hertz, 1f);
                s.Noise(0f, 0.05f, 2500f, 900f, 0.35f);
            });
        }

        // Null sends RecipeOf on to EffectRecipe, then FamilyRecipe.
        return null;
    }

    // "XylophoneNote3" is key 2 of the xylophone.
    private static int? NoteNumber(string name, string family, int count) =>
        name.StartsWith(family, StringComparison.Ordinal)
        && int.TryParse(name.AsSpan(family.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
        && n >= 1 && n <= count
            ? n - 1
            : null;
}
