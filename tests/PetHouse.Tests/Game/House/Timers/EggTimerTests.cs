/*
 * Exercises the egg countdown from the saved target to the text on screen, using a harness clock
 * that the tests move by hand. Most egg tests boot a house, load it, add an egg by number and step
 * one frame, after which the target is in SavedData under keys ending in that number. A restart
 * keeps the store and the clock but drops the scene, so the house must be loaded and the egg added
 * again before its saved state can be checked. Other tests drive Timer and SpeedUpTimer directly,
 * without an egg.
 */
using System.Globalization;
using Engine.Core;
using PetHouse.Game.House.Eggs;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Timers;
using Quoxabee;
using Xunit;
using Timer = PetHouse.Game.House.Timers.Timer;

namespace PetHouse.Tests.Game.House.Timers;

public sealed class EggTimerTests
{
    /// <summary>
    /// The number alone sets the duration: egg 1 takes 5 minutes, egg 17 three days, and both 18
    /// and 40 two days, so the time does not keep growing with the number.
    /// </summary>
    [Theory]
    [InlineData(1, 300)]
    [InlineData(5, 6600)]
    [InlineData(17, 259200)]
    [InlineData(18, 172800)]
    [InlineData(40, 172800)]
    public void AnEggCountsDownItsSerialNumbersTimeAndSavesTheTarget(int id, int seconds)
    {
        using var house = TestHouse.Booted();
        house.Load();
        DateTime start = Engine.Timing.Clock.Now;
        AnimalBabyBehaviour egg = house.AddEgg(id);
        house.Step();

        DateTime target = SavedData.GetDateTime("Egg" + id, DateTime.MinValue);
        // The saved text keeps whole seconds.
        Assert.InRange((target - start).TotalSeconds, seconds - 1, seconds + 0.1);
        Assert.Equal(target.ToString(CultureInfo.InvariantCulture), SavedData.GetString("Egg" + id, null));
        Assert.Equal(1, SavedData.GetInt("EggHatching" + id, 0));
        Assert.True(SavedData.HasKey("EggStart" + id));
        Assert.Equal("Egg", SavedData.GetString("babyType" + id, null));
        // The life stage is saved under the name of the animal type, and AddEgg makes a cat unless
        // told otherwise.
        Assert.Equal((int)AnimalLifeTypes.Egg, SavedData.GetInt("cat", -1));

        // Stopping two seconds short leaves room for the fraction of a second lost in saving and
        // for the frames already run, so the egg must still be counting.
        house.Harness.AdvanceClock(TimeSpan.FromSeconds(seconds - 2));
        house.Step();
        Assert.Equal(AnimalBabyState.CanInteract, egg.state);
        Assert.True(egg.timer!.showing);

        house.Harness.AdvanceClock(TimeSpan.FromSeconds(2));
        house.Step();
        Assert.Equal(AnimalBabyState.CanGrow, egg.state);
        Assert.False(egg.timer.showing);
        Assert.Equal(1, SavedData.GetInt("PetEggHatchFinish" + id, 0));
    }

    [Fact]
    public void TheEggNumberedZeroIsDoneOnItsFirstFrame()
    {
        // WithEgg runs a single frame and the clock is not advanced here, so the egg has no
        // waiting time to get through.
        using var house = TestHouse.WithEgg(0, out AnimalBabyBehaviour egg);
        Assert.Equal(AnimalBabyState.CanGrow, egg.state);
    }

    [Theory]
    [InlineData(true)] // the bar under the object that is the whole bar
    [InlineData(false)] // the bar hung straight on the timer
    public void HidingATimerSwitchesItsPartsOffButNeverTheTimerItself(bool barUnderItsWhole)
    {
        using var house = TestHouse.Booted();
        house.Load();
        AnimalBabyBehaviour egg = house.AddEgg(2);
        Timer timer = egg.timer!;
        // In the second case the bar's parent is the timer object itself, so switching off the
        // parent would stop the countdown too; only the bar may go dark then.
        SceneObject whole = barUnderItsWhole ? new SceneObject("Bar", timer.SceneObject) : timer.SceneObject;
        timer.progressBar = new SceneObject("Progress", whole).Transform;
        house.Harness.Step();

        timer.Hide();
        house.Harness.Step();
        Assert.True(timer.SceneObject.ActiveInHierarchy);
        Assert.False(timer.progressBar.SceneObject.ActiveInHierarchy);
        Assert.False(timer.timerText!.Enabled);

        // Still running while hidden, so the text is current the moment it shows again.
        house.Harness.AdvanceClock(TimeSpan.FromMinutes(5));
        house.Harness.Step();
        timer.Show();
        Assert.True(timer.progressBar.SceneObject.ActiveInHierarchy);
        Assert.True(timer.timerText.Enabled);
        // Egg 2 runs 25 minutes and five have passed. The fraction of a second used by the frames
        // does not show, because the display rounds up to whole seconds.
        Assert.Equal("<mspace=0.6em>20:00", timer.timerText.Value);
        // The log message is expected only when the bar has no object of its own around it.
        Assert.Equal(!barUnderItsWhole, house.Harness.LogContains("hangs on the timer itself"));
    }

    [Fact]
    public void ATimerLiftedOutOfItsHolderKeepsItsPlaceOverAnOwnerThatGrowsInFromNothing()
    {
        using var house = TestHouse.Booted();
        house.Load();
        var owner = new SceneObject("Owner", house.World.gameParent);
        owner.Transform.Position = new System.Numerics.Vector3(2f, 0f, 0.25f);
        // At zero scale the children collapse onto the owner's position, so the timer's offset
        // cannot be recovered from world positions and has to come from the local ones.
        owner.Transform.LocalScale = System.Numerics.Vector3.Zero;
        var holder = new SceneObject("Holder", owner);
        holder.Transform.LocalPosition = new System.Numerics.Vector3(0f, 2.5f, 0f);
        var timerObject = new SceneObject("Timer", holder);
        timerObject.Transform.LocalPosition = new System.Numerics.Vector3(0.5f, 0f, 0f);
        // Adding the component is what moves the timer from the holder to the owner, while the
        // scale is still zero.
        timerObject.AddComponent<Timer>();

        owner.Transform.LocalScale = System.Numerics.Vector3.One;
        Assert.Same(owner.Transform, timerObject.Transform.Parent);
        // Owner (2, 0, 0.25) plus holder (0, 2.5, 0) plus timer (0.5, 0, 0) gives (2.5, 2.5, 0.25)
        // at full scale.
        Assert.Equal(new System.Numerics.Vector3(2.5f, 2.5f, 0.25f), timerObject.Transform.Position);
    }

    /// <summary>
    /// Fractions round up, so 59.2 becomes 60 and reads 01:00. Hours appear from 3600 seconds on
    /// and do not wrap into days, as 360000 seconds shows.
    /// </summary>
    [Theory]
    [InlineData(3909.0, "01:05:09")]
    [InlineData(59.2, "01:00")]
    [InlineData(59.5, "01:00")]
    [InlineData(3600.0, "01:00:00")]
    [InlineData(61.0, "01:01")]
    [InlineData(9.0, "00:09")]
    [InlineData(360000.0, "100:00:00")]
    public void TheTimeLeftReadsAsTheTimersShowIt(double seconds, string expected) =>
        Assert.Equal(expected, Timer.FormatLeft(seconds));

    [Fact]
    public void TheTimerShowsItsTextWithTheSpacingTagAndAnswersDoneOnce()
    {
        using var house = TestHouse.WithEgg(2, out AnimalBabyBehaviour egg);
        Timer timer = egg.timer!;
        Assert.Equal("<mspace=0.6em>25:00", timer.timerText!.Value);

        // Skipped minutes move the countdown without touching the saved target.
        timer.skipMinutes = 24;
        house.Step();
        Assert.Equal("<mspace=0.6em>01:00", timer.timerText.Value);
        // Skipping all 25 minutes ends the countdown. IsDone gives true to the first caller only,
        // so whoever asks first has to act on it.
        timer.skipMinutes = 25;
        Assert.True(timer.IsDone());
        Assert.False(timer.IsDone());
    }

    [Fact]
    public void AnEggRestoredAfterItsTargetIsDoneAtOnceWithItsSkipAndCracks()
    {
        using var house = TestHouse.WithEgg(3, out _);
        SavedData.SetDouble("EggSkipMinutes3", 5);
        SavedData.SetInt("tapToHatchCounter3", 1);
        house.StepSeconds(1.2f);

        house.Restart();
        // Egg 3 takes 2700 seconds and five minutes are skipped, so it is due after 2400, while
        // its saved target is still about five minutes away.
        house.Harness.AdvanceClock(TimeSpan.FromSeconds(2700 - 5 * 60));
        house.Load();
        // This is a new object; the number 3 is what ties it to the saved skip, target and tap
        // count.
        AnimalBabyBehaviour egg = house.AddEgg(3);
        house.Step();

        Assert.Equal(5, egg.timer!.skipMinutes);
        Assert.Equal(AnimalBabyState.CanGrow, egg.state);
        Assert.Equal(1, egg.tapToHatchCounter);
        Assert.Equal(1, SavedData.GetInt("PetEggHatchFinish3", 0));
    }

    [Fact]
    public void ARestartBeforeTheTargetKeepsCountingFromTheSavedStart()
    {
        using var house = TestHouse.WithEgg(1, out _);
        DateTime target = SavedData.GetDateTime("Egg1", DateTime.MinValue);
        house.StepSeconds(1.2f);

        house.Restart();
        house.Harness.AdvanceClock(TimeSpan.FromSeconds(100));
        house.Load();
        AnimalBabyBehaviour egg = house.AddEgg(1);
        house.Step();

        Assert.Equal(target, egg.timer!.targetTime);
        Assert.Equal(AnimalBabyState.CanInteract, egg.state);
        // The start must lie 300 seconds before the target. A start stamped afresh after the
        // restart would be over 100 seconds later and fall outside this range.
        Assert.InRange(egg.timer.startTime, target.AddSeconds(-301), target.AddSeconds(-299));
    }

    /// <summary>
    /// The larger of the two cuts applies: 30% of 100 minutes is 30, leaving 70; 30% of 30 is only
    /// 9, so 20 come off and 10 remain; with 15 left the result stops at zero.
    /// </summary>
    [Theory]
    [InlineData(100, "01:10:00")]
    [InlineData(30, "10:00")]
    [InlineData(15, "00:00")]
    public void TheSpeedUpPreviewSkipsThirtyPercentOrTwentyMinutes(int minutesLeft, string preview)
    {
        using var house = TestHouse.Booted();
        house.Load();
        var popup = new Engine.Core.SceneObject("Popup").AddComponent<SpeedUpTimer>();
        popup.timer = new Engine.Core.SceneObject("Now").AddComponent<TimerCanvas>();
        popup.timer.timeLeft = popup.timer.SceneObject.AddComponent<Engine.UI.Text>();
        popup.timerSpeedUp = new Engine.Core.SceneObject("After").AddComponent<TimerCanvas>();
        popup.timerSpeedUp.timeLeft = popup.timerSpeedUp.SceneObject.AddComponent<Engine.UI.Text>();
        popup.timerSpeedUp.maskedProgress = new Engine.Core.SceneObject("Bar").Transform;
        // The bar starts away from zero, so the check at the end can only pass if Init has moved
        // it.
        popup.timerSpeedUp.maskedProgress.LocalPosition = new System.Numerics.Vector3(-50f, 0f, 0f);

        var source = new Engine.Core.SceneObject("T").AddComponent<Timer>();
        DateTime now = Engine.Timing.Clock.Now;
        source.startTime = now.AddMinutes(-20);
        source.targetTime = now.AddMinutes(minutesLeft);
        // No frame is stepped afterwards, so Init itself has to fill in the preview text and the
        // bar.
        popup.Init(source, 0);

        Assert.Equal(preview, popup.timerSpeedUp.timeLeft.Value);
        if (preview == "00:00")
        {
            Assert.Equal(0f, popup.timerSpeedUp.maskedProgress.LocalPosition.X);
        }
    }
}
