namespace SceneData.Audio;

/// <summary>What a clip is: the kind of sound it is (a honk, a splash, a coin), how long that sound naturally lasts, and how it is drawn.</summary>
/// <param name="Kind">The recipe's name; clips of one kind are one family of waveform.</param>
/// <param name="Seconds">The clip's natural length, given to the game as the clip's length unless the data names another.</param>
/// <param name="Draw">Draws the sound into a buffer of the clip's length.</param>
/// <param name="Music">Music sits under the effects, at a lower level.</param>
/// <param name="Loop">The game plays the clip over and over, so it is drawn to come round without a join.</param>
public sealed record Recipe(string Kind, float Seconds, Action<Synth> Draw, bool Music = false, bool Loop = false);
