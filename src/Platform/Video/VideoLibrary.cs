using Engine.Hosting;

namespace Platform.Video;

/// <summary>
/// What the stand-in player is told of a video file in place of what the file says: its duration, or the error it gives.
/// Tests and the host configure it per path (relative to the persistent folder).
/// </summary>
public sealed class VideoLibrary
{
    private readonly Dictionary<string, long> durations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> errors = new(StringComparer.Ordinal);

    public static VideoLibrary Current => EngineRuntime.Current.GetService(static _ => new VideoLibrary());

    public void SetDuration(string relativePath, long milliseconds) => durations[Normalize(relativePath)] = Math.Max(0, milliseconds);

    public void SetError(string relativePath, int code) => errors[Normalize(relativePath)] = code;

    /// <summary>The configured duration, or null to read the file's own.</summary>
    internal long? DurationOf(string relativePath) => durations.TryGetValue(Normalize(relativePath), out long ms) ? ms : null;

    internal int? ErrorOf(string relativePath) => errors.TryGetValue(Normalize(relativePath), out int code) ? code : null;

    private static string Normalize(string path) => path.Replace('\\', '/').TrimStart('/');
}
