namespace Platform.Notifications;

/// <summary>The device's local notifications.</summary>
public interface INotifications
{
    /// <summary>Schedules a notification; returns its id.</summary>
    int Schedule(NotificationRequest request);

    /// <summary>Cancels every notification still pending.</summary>
    void CancelAll();
}
