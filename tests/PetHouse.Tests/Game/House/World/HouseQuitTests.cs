/*
 * Checks what the house does when the app quits or goes to the background: it schedules a
 * notification for the egg that is ready first, and writes the exit time and the save file.
 * CountdownOn gives an egg a timer with a known time left, and RecordingNotifications keeps what
 * was scheduled. Quit and Pause are raised through the harness runtime, as the platform would, and
 * resuming must cancel the notification.
 */
using Engine.Core;
using PetHouse.Game.House;
using PetHouse.Game.House.Eggs;
using Platform.Notifications;
using Quoxabee;
using Xunit;
using Timer = PetHouse.Game.House.Timers.Timer;

namespace PetHouse.Tests.Game.House;

public sealed class HouseQuitTests
{
    /// <summary>
    /// Adds a timer to the egg and points the egg at it in place of the one it had, so it has to
    /// run after the eggs have started their own.
    /// </summary>
    private static Timer CountdownOn(AnimalBabyBehaviour egg, TimeSpan left, bool showing)
    {
        Timer timer = egg.SceneObject.AddComponent<Timer>();
        timer.targetTime = Engine.Timing.Clock.Now + left;
        timer.showing = showing;
        egg.timer = timer;
        return timer;
    }

    /// <summary>
    /// The template is cloned under the game parent, beside the egg the house already has.
    /// </summary>
    private static AnimalBabyBehaviour AddEgg(TestHouse house)
    {
        SceneObject egg = SceneObject.Instantiate(house.EggTemplate, house.World.gameParent!.Transform);
        return egg.GetComponent<AnimalBabyBehaviour>()!;
    }

    [Fact]
    public void QuitSchedulesOneNotificationForTheFirstEggAndWritesTheBookkeeping()
    {
        using var house = TestHouse.Furnished(inGame: true);
        AnimalBabyBehaviour second = AddEgg(house);
        AnimalBabyBehaviour third = AddEgg(house);
        house.Step(); // the eggs start their own timers first

        CountdownOn(house.World.babyAnimals[0], TimeSpan.FromHours(2), showing: true);
        CountdownOn(second, TimeSpan.FromMinutes(30), showing: true);
        // Five minutes is the shortest time, but this countdown is not showing and must be passed
        // over; of the other two, 30 minutes beats 2 hours.
        CountdownOn(third, TimeSpan.FromMinutes(5), showing: false);
        RecordingNotifications recorder = LocalNotifications.Recorder!;

        house.Harness.Runtime.Quit();

        ScheduledNotification note = Assert.Single(recorder.Scheduled, n => !n.Cancelled);
        Assert.Equal("Ridivido", note.Request.Title);
        Assert.Equal("Egg is ready!", note.Request.Text);
        Assert.Equal("notify_icon_small", note.Request.SmallIcon);
        Assert.Equal("notif", note.Request.SoundName);
        Assert.Equal("default", note.Request.Channel);
        // The range allows six seconds for the time that runs between setting the countdown and
        // quitting.
        Assert.InRange(note.Request.Delay, TimeSpan.FromMinutes(29.9), TimeSpan.FromMinutes(30));
        Assert.Equal(World.GetTime(), SavedData.GetInt("appExitTime", 0));
        Assert.True(SavedData.HasKey("LastTime"));
        Assert.True(File.Exists(Path.Combine(house.Harness.Folders.PersistentData, SavedData.SAVED_DATA_FILE)));
    }

    [Fact]
    public void GoingToTheBackgroundDoesTheSameBookkeepingOnceAndComingBackCancelsIt()
    {
        using var house = TestHouse.Playing();
        CountdownOn(house.World.babyAnimals[0], TimeSpan.FromMinutes(10), showing: true);
        RecordingNotifications recorder = LocalNotifications.Recorder!;

        house.Harness.Runtime.Pause(true);
        // A second pause without a resume must not add another notification.
        house.Harness.Runtime.Pause(true);
        Assert.Single(recorder.Pending);
        Assert.Equal(World.GetTime(), SavedData.GetInt("appExitTime", 0));
        Assert.True(File.Exists(Path.Combine(house.Harness.Folders.PersistentData, SavedData.SAVED_DATA_FILE)));

        house.Harness.Runtime.Pause(false);
        // A player who is back in the house needs no reminder, so nothing may stay pending.
        Assert.Empty(recorder.Pending);
    }

    [Fact]
    public void WithNoCountdownShowingNothingIsScheduled()
    {
        using var house = TestHouse.Playing();
        RecordingNotifications recorder = LocalNotifications.Recorder!;
        house.Harness.Runtime.Quit();
        // Scheduled is checked and not Pending, so a notification made and then cancelled would
        // also fail.
        Assert.Empty(recorder.Scheduled);
    }
}
