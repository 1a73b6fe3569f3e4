using Engine.Hosting;

namespace Engine.Device;

/// <summary>The running app: folders, build and platform facts, the frame-rate setting, quitting and links.</summary>
public static class Application
{
    private static EngineRuntime Runtime => EngineRuntime.Current;

    private static DeviceProfile Profile => Runtime.Options.Device;

    public static string PersistentDataPath => Runtime.Options.Folders.PersistentData;

    public static string StreamingAssetsPath => Runtime.StreamingAssetsPath;

    public static string TemporaryCachePath => Runtime.Options.Folders.TemporaryCache;

    public static RuntimePlatform Platform => Profile.Platform;

    public static bool IsEditor => Profile.IsEditor;

    public static bool IsDevelopmentBuild => Profile.IsDevelopmentBuild;

    public static string Identifier => Profile.AppIdentifier;

    public static string Version => Profile.AppVersion;

    public static SystemLanguage SystemLanguage => Profile.SystemLanguage;

    public static NetworkReachability InternetReachability => Profile.NetworkReachability;

    /// <summary>Frames per second the host aims for; -1 for the platform default.</summary>
    public static int TargetFrameRate
    {
        get => Runtime.Time.TargetFrameRate;
        set => Runtime.Time.TargetFrameRate = value;
    }

    public static bool RunInBackground { get; set; }

    public static bool IsPlaying => EngineRuntime.CurrentOrNull is { HasQuit: false };

    public static bool IsQuitting => Runtime.IsQuitting;

    /// <summary>Asks the app to quit at the end of this frame.</summary>
    public static void Quit() => Runtime.RequestQuit();

    /// <summary>Raised when something asks the device to open a link; the host decides what that means.</summary>
    public static event Action<string>? UrlOpened;

    public static void OpenUrl(string url)
    {
        Runtime.OpenedUrls.Add(url);
        UrlOpened?.Invoke(url);
    }

    static Application() => StaticState.Register(static () =>
    {
        UrlOpened = null;
        RunInBackground = false;
    });
}
