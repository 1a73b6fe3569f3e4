namespace Platform.Video;

/// <summary>A failure of the video player: a non-zero code and a message.</summary>
public sealed record VideoError(int Code, string Message)
{
    public const int FileNotFound = 1;
    public const int BadPath = 2;
    public const int Unplayable = 3;
}
