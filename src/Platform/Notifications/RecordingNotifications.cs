using Engine.Logging;
using Engine.Timing;

namespace Platform.Notifications;

/// <summary>
/// The stand-in for the device's notifications: it keeps every request with its due time on the
/// engine's wall clock, so tests and the host can see what would show and when.
/// </summary>
public sealed class RecordingNotifications : INotifications
{
    private readonly List<ScheduledNotification> all = new();
    private readonly IWallClock clock;
    private int nextId = 1;

    public RecordingNotifications(IWallClock clock) => this.clock = clock;

    /// <summary>Every notification ever scheduled, cancelled ones included, in order.</summary>
    public IReadOnlyList<ScheduledNotification> Scheduled => all;

    /// <summary>Not cancelled and not yet shown.</summary>
    public IReadOnlyList<ScheduledNotification> Pending => all.Where(n => !n.Cancelled && n.DueUtc > clock.UtcNow).ToList();

    public int CancelAllCalls { get; private set; }

    public event Action<ScheduledNotification>? NotificationScheduled;

    public int Schedule(NotificationRequest request)
    {
        TimeSpan delay = request.Delay;
        if (delay < TimeSpan.Zero)
        {
            Log.Warning($"Notification \"{request.Title}\" had a negative delay; it is shown at once");
            delay = TimeSpan.Zero;
        }

        DateTime now = clock.UtcNow;
        var scheduled = new ScheduledNotification(nextId++, request with { Delay = delay }, now, now + delay);
        all.Add(scheduled);
        NotificationScheduled?.Invoke(scheduled);
        return scheduled.Id;
    }

    public void CancelAll()
    {
        CancelAllCalls++;
        DateTime now = clock.UtcNow;
        foreach (ScheduledNotification n in all)
        {
            if (n.DueUtc > now)
            {
                n.Cancelled = true;
            }
        }
    }
}
