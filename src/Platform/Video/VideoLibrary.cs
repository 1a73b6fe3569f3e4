using Engine.Hosting;

namespace Platform.Video;

/// <summary>
/// What the stand-in player knows of each video file: its duration, or the error it gives.
/// Tests and the host configure it per path (relative to the persistent folder).
/// </summary>
public sealed class VideoLibrary
{
    private readonly Dictionary<string, long> durations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> errors = new(StringComparer.Ordinal);

    public static VideoLibrary Current => EngineRuntime.Current.GetService(static _ => new VideoLibrary());

    /// <summary>Duration of a file that exists but was not configured.</summary>
    public long DefaultDurationMs { get; set; } = 15000;

    public void SetDuration(string relativePath, long milliseconds) => durations[Normalize(relativePath)] = Math.Max(0, milliseconds);

    public void SetError(string relativePath, int code) => errors[Normalize(relativePath)] = code;

    internal long DurationOf(string relativePath) => durations.TryGetValue(Normalize(relativePath), out long ms) ? ms : DefaultDurationMs;

    internal int? ErrorOf(string relativePath) => errors.TryGetValue(Normalize(relativePath), out int code) ? code : null;

    private static string Normalize(string path) => path.Replace('\\', '/').TrimStart('/');
}
