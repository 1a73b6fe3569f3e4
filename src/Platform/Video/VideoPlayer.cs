using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;

namespace Platform.Video;

/// <summary>
/// The stand-in video player: it opens a file of the persistent folder, becomes prepared on the
/// next frame with the duration the <see cref="VideoLibrary"/> gives or else the file's own (a file that
/// is no video gives an error), plays on unscaled time and
/// reports the end and errors. Nothing is decoded: the display surface shows the stand-in's own
/// short cartoon (<see cref="StandInClip"/>), its first frame until the video plays, moving while it plays.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private string? path;
    private bool preparing;
    private bool playRequested;
    private int shownFrame;

    /// <summary>The path given to <see cref="Open"/>, relative to the persistent folder.</summary>
    public string? Url => path;

    public bool IsPrepared { get; private set; }

    public bool IsPlaying { get; private set; }

    public bool Mute { get; set; }

    /// <summary>Media duration in milliseconds; 0 until the player knows it.</summary>
    public long DurationMs { get; private set; }

    /// <summary>Seconds played.</summary>
    public double Time { get; private set; }

    public VideoError? LastError { get; private set; }

    /// <summary>What the video draws into; UI images and renderers show it.</summary>
    public Texture2D Surface { get; private set; } = Poster();

    public event Action<VideoPlayer, VideoError>? ErrorReceived;

    public event Action<VideoPlayer>? Prepared;

    public event Action<VideoPlayer>? Finished;

    /// <summary>Opens a file by a path relative to the persistent folder; paths that leave the folder are refused.</summary>
    public void Open(string relativePath)
    {
        Stop();
        path = relativePath;
        IsPrepared = false;
        DurationMs = 0;
        LastError = null;
        preparing = true;
    }

    public void Play()
    {
        if (path is null)
        {
            Log.Warning("Video player: nothing is open", this);
            return;
        }

        playRequested = true;
        if (IsPrepared)
        {
            IsPlaying = true;
        }
    }

    public void Pause()
    {
        playRequested = false;
        IsPlaying = false;
    }

    public void Stop()
    {
        playRequested = false;
        IsPlaying = false;
        Time = 0d;
    }

    public void SetMute(bool mute) => Mute = mute;

    protected override void Update()
    {
        if (preparing)
        {
            preparing = false;
            Prepare();
            return;
        }

        if (!IsPlaying)
        {
            return;
        }

        Time += Engine.Timing.Time.UnscaledDeltaTime;
        ShowFrame();
        if (Time * 1000d >= DurationMs)
        {
            Time = DurationMs / 1000d;
            IsPlaying = false;
            playRequested = false;
            Finished?.Invoke(this);
        }
    }

    protected override void OnCloned(Component original)
    {
        // Each copy draws into a surface of its own.
        Surface = Poster();
        ErrorReceived = null;
        Prepared = null;
        Finished = null;
    }

    private void Prepare()
    {
        string persistent = EngineRuntime.Current.Options.Folders.PersistentData;
        string? full = Resolve(persistent, path!);
        if (full is null)
        {
            Fail(VideoError.BadPath, $"Video path leaves the data folder: {path}");
            return;
        }

        if (!File.Exists(full))
        {
            Fail(VideoError.FileNotFound, $"Video file not found: {path}");
            return;
        }

        if (VideoLibrary.Current.ErrorOf(path!) is { } code && code != 0)
        {
            Fail(code, $"Video cannot be played: {path}");
            return;
        }

        long? duration = VideoLibrary.Current.DurationOf(path!) ?? ReadDuration(full);
        if (duration is not { } known)
        {
            Fail(VideoError.Unplayable, $"Video file holds no video: {path}");
            return;
        }

        DurationMs = known;
        IsPrepared = true;
        shownFrame = -1;
        ShowFrame();
        Prepared?.Invoke(this);
        if (playRequested)
        {
            IsPlaying = true;
        }
    }

    // A file's own length, read from its header; null for a file that is no video.
    private static long? ReadDuration(string full)
    {
        try
        {
            return Mp4Header.DurationMs(File.ReadAllBytes(full));
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static Texture2D Poster()
    {
        var surface = new Texture2D(StandInClip.Width, StandInClip.Height, "video");
        StandInClip.Show(surface, 0);
        return surface;
    }

    // The surface changes only when the clip reaches a new frame, so the page is sent a few pictures a second.
    private void ShowFrame()
    {
        int frame = StandInClip.FrameAt(Time);
        if (frame != shownFrame)
        {
            shownFrame = frame;
            StandInClip.Show(Surface, frame);
        }
    }

    private void Fail(int code, string message)
    {
        LastError = new VideoError(code, message);
        IsPlaying = false;
        playRequested = false;
        Log.Warning(message, this);
        ErrorReceived?.Invoke(this, LastError);
    }

    /// <summary>The full path inside <paramref name="root"/>, or null for rooted paths and paths that climb out.</summary>
    internal static string? Resolve(string root, string relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative))
        {
            return null;
        }

        string baseDir = Path.GetFullPath(root);
        string full = Path.GetFullPath(Path.Combine(baseDir, relative));
        string prefix = baseDir.EndsWith(Path.DirectorySeparatorChar) ? baseDir : baseDir + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
