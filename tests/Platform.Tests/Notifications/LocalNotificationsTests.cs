/*
 * Checks that scheduled notifications reach the recording back end with the right due time, and
 * that cancelling and replacing the back end work. Hatch builds a fully filled request in which
 * only the delay varies. Time moves only when a test advances the harness clock, so due times can
 * be compared exactly.
 */
using Engine.Rendering;
using Engine.Testing;
using Platform.Notifications;
using Xunit;

namespace Platform.Tests.Notifications;

public sealed class LocalNotificationsTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public void Dispose() => game.Dispose();

    private static NotificationRequest Hatch(TimeSpan delay) => new()
    {
        Title = "Ridivido", Text = "Egg is ready!", Delay = delay, BackgroundColor = Color.White,
        Sound = true, Vibrate = true, Lights = true, SmallIcon = "notify_icon_small", SoundName = "notif", Channel = "default",
    };

    [Fact]
    public void ScheduledNotificationsAreRecordedWithTheirDueTimeAndCancelAllClearsThePending()
    {
        // Read before scheduling: the due time is this moment plus the delay.
        DateTime start = game.Clock.UtcNow;
        int first = LocalNotifications.Schedule(Hatch(TimeSpan.FromMinutes(30)));
        int second = LocalNotifications.Schedule(Hatch(TimeSpan.FromMinutes(5)));
        RecordingNotifications recorder = LocalNotifications.Recorder!;
        Assert.NotEqual(first, second);
        ScheduledNotification n = recorder.Scheduled[0];
        Assert.Equal(start.AddMinutes(30), n.DueUtc);
        Assert.Equal(("Ridivido", "Egg is ready!", "notify_icon_small", "notif", "default"),
            (n.Request.Title, n.Request.Text, n.Request.SmallIcon, n.Request.SoundName, n.Request.Channel));

        game.AdvanceClock(TimeSpan.FromMinutes(10)); // the second one has shown
        // At 10 minutes the 5-minute notification is past due and no longer pending, which leaves
        // the 30-minute one.
        Assert.Single(recorder.Pending);
        LocalNotifications.CancelAll();
        Assert.Empty(recorder.Pending);
        // Cancelling marks the entry and keeps it in Scheduled. The one already shown is not
        // marked, so Cancelled tells the two apart.
        Assert.True(recorder.Scheduled[0].Cancelled);
        Assert.False(recorder.Scheduled[1].Cancelled);
        Assert.Equal(1, recorder.CancelAllCalls);
    }

    [Fact]
    public void ANegativeDelayShowsAtOnceAndAHostCanSupplyItsOwnBackEnd()
    {
        LocalNotifications.Schedule(Hatch(TimeSpan.FromSeconds(-5)));
        // The stored request itself has its delay raised from -5 seconds to zero, and the log
        // tells of it.
        Assert.Equal(TimeSpan.Zero, LocalNotifications.Recorder!.Scheduled[0].Request.Delay);
        Assert.True(game.LogContains("negative delay"));

        var own = new RecordingNotifications(game.Clock);
        // The service must be set before Schedule is called, since the request goes to the back
        // end registered at that moment.
        game.Runtime.SetService<INotifications>(own);
        LocalNotifications.Schedule(Hatch(TimeSpan.FromHours(1)));
        Assert.Single(own.Scheduled);
    }
}
