using Engine.Audio;

namespace PetHouse.Framework;

/// <summary>One effect source of the 2D sound player and what it last played.</summary>
public sealed class PlayingEffectInfo
{
    public PlayingEffectInfo(AudioSource source, bool isInPool)
    {
        Source = source;
        IsInPool = isInPool;
    }

    public AudioSource Source { get; }

    /// <summary>Real seconds since start-up when the effect was started.</summary>
    public float StartTime { get; set; }

    /// <summary>One of the kept pool sources, which are reused and never destroyed.</summary>
    public bool IsInPool { get; }

    public int KeyEffectId { get; set; }

    public bool IsPause { get; set; }
}
