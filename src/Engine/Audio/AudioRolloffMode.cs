namespace Engine.Audio;

public enum AudioRolloffMode
{
    /// <summary>Full volume up to the minimum distance, silent from the maximum, a straight line between.</summary>
    Linear,
}
