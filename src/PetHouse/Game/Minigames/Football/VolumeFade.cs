using Engine.Audio;

namespace PetHouse.Game.Minigames.Football;

/// <summary>
/// A volume fade of one source, stepped once per frame by a fixed amount: in, up to 1; or out, down to
/// an end volume, where a fade to above 0 holds until another fade replaces it.
/// </summary>
public sealed class VolumeFade
{
    public const float Step = 0.01f;

    private readonly bool fadeIn;
    private readonly float end;

    private VolumeFade(bool fadeIn, float end)
    {
        this.fadeIn = fadeIn;
        this.end = end;
    }

    public static VolumeFade In() => new(true, 1f);

    public static VolumeFade Out(float endVolume) => new(false, endVolume);

    /// <summary>One frame of the fade; false once it has ended.</summary>
    public bool Advance(AudioSource? source)
    {
        if (source is null)
        {
            return false;
        }

        if (fadeIn)
        {
            if (source.Volume < 1f)
            {
                source.Volume = MathF.Min(1f, source.Volume + Step);
            }

            return source.Volume < 1f;
        }

        if (source.Volume > 0f)
        {
            source.Volume -= Step;
        }

        if (source.Volume <= end)
        {
            source.Volume = end;
        }

        return end > 0f;
    }
}
