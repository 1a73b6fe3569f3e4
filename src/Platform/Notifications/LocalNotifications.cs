using Engine.Hosting;

namespace Platform.Notifications;

/// <summary>
/// The game's door to local notifications: the running engine's <see cref="INotifications"/>
/// (a recording stand-in unless the host or a test set another at start with SetService).
/// </summary>
public static class LocalNotifications
{
    public static INotifications Current =>
        EngineRuntime.Current.GetService<INotifications>(static r => new RecordingNotifications(r.WallClock));

    /// <summary>The stand-in, when that is what runs.</summary>
    public static RecordingNotifications? Recorder => Current as RecordingNotifications;

    public static int Schedule(NotificationRequest request) => Current.Schedule(request);

    public static void CancelAll() => Current.CancelAll();
}
