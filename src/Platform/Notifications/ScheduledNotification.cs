namespace Platform.Notifications;

/// <summary>A notification as the device holds it: its id, request and when it shows (UTC).</summary>
public sealed record ScheduledNotification(int Id, NotificationRequest Request, DateTime ScheduledAtUtc, DateTime DueUtc)
{
    public bool Cancelled { get; internal set; }
}
