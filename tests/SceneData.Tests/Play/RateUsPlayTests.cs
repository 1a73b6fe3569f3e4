/*
 * Plays the rate-us star from its tap to its reward, and the cases in which it must not appear or
 * must not count a visit. A visit to the store is imitated by sending the device to the
 * background, moving the clock on and bringing it back. The coins and the rating flags are then
 * read from the saved data, so the order of background, clock and foreground matters.
 */
using Engine.Storage;
using PetHouse.CommonUI.Dialogs;
using PetHouse.Framework;
using Quoxabee;
using SceneData.House;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>The rate-us star in the house: the store page only past the gate, 30 coins for a visit of more than 5 s, then never again.</summary>
public sealed class RateUsPlayTests
{
    /// <summary>
    /// Passes the gate, comes back too early, comes back again late enough, and finally checks that
    /// neither a further visit nor a restart brings a second reward.
    /// </summary>
    [Fact]
    public void TheStarOpensTheStorePagePastTheGateAndPaysOnceForALongEnoughVisit()
    {
        using Play play = Play.House();
        Assert.True(play.Game.StepUntil(() => Play.IsDrawn(HouseRateUs.Name), 2f), "the rate-us star is not shown in the house");

        play.TapAndAwaitGate(HouseRateUs.Name);
        play.AnswerGate(right: true);
        NativeCallAssert(play);

        // Back after 3 s: too short a visit.
        int coins = SavedData.GetInt("Coins", 0);
        // The clock moves while the game is in the background, so the game sees the three seconds
        // as time away when it returns.
        Play.Device.EnterBackground();
        play.Game.Harness.AdvanceClock(TimeSpan.FromSeconds(3));
        Play.Device.EnterForeground();
        play.Game.StepSeconds(2f);
        Assert.Equal(coins, SavedData.GetInt("Coins", 0));
        Assert.Equal(0, Preferences.GetInt(FiveStarRateScript.RATE_KEY, 0));

        // Back again later: the rating pays its coins once and the star goes.
        Play.Device.EnterBackground();
        // Four seconds alone would be too short as well. The time counts on from the tap that
        // opened the store, 3 + 4 = 7 seconds, which is past the limit of 5.
        play.Game.Harness.AdvanceClock(TimeSpan.FromSeconds(4));
        Play.Device.EnterForeground();
        Assert.True(play.Game.StepUntil(() => SavedData.GetInt("Coins", 0) == coins + 30, 5f), "the rating paid nothing");
        Assert.False(Play.IsDrawn(HouseRateUs.Name));
        // A third absence, longer than the limit by itself, must leave the balance at the 30 coins
        // already paid.
        Play.Device.EnterBackground();
        play.Game.Harness.AdvanceClock(TimeSpan.FromSeconds(10));
        Play.Device.EnterForeground();
        play.Game.StepSeconds(3f);
        Assert.Equal(coins + 30, SavedData.GetInt("Coins", 0));

        // In every later run the star is gone.
        play.RestartHouse();
        play.Game.StepSeconds(1f);
        Assert.False(Play.IsDrawn(HouseRateUs.Name), "the star came back after the reward");
    }

    /// <summary>
    /// The star is shown while the network is there, and the network goes before the tap. The tap
    /// then leads to the device's message dialog instead of the gate, and no visit time is stored
    /// that could later earn the reward.
    /// </summary>
    [Fact]
    public void WithoutANetworkTheStarSaysSoAndRemembersNoVisit()
    {
        using Play play = Play.House();
        Assert.True(play.Game.StepUntil(() => Play.IsDrawn(HouseRateUs.Name), 2f));
        Play.Device.Settings.NetworkAvailable = "N";
        play.Tap(HouseRateUs.Name);
        play.Game.StepSeconds(1f);
        Assert.False(GatePlay.GateShows());
        Assert.Single(Play.Device.CallsOf(QVUtils.ACTION_VOID_CALLBACK_DIALOG_OK));
        Assert.Equal(string.Empty, Preferences.GetString(FiveStarRateScript.RATE_TIME_KEY, string.Empty));
    }

    /// <summary>
    /// The rating parameters are set on the device before the house starts, as the star is decided
    /// from them. None of these answers may show it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"ifButtShow\":tru")]
    [InlineData("{\"ifButtShow\":false,\"buttCloseCountdown\":3}")]
    public void ADeviceThatDoesNotOfferRatingOrAnswersBadlyShowsNoStar(string answer)
    {
        using Play play = Play.HouseOn(device => device.RatingRewardParams = answer);
        play.Game.StepSeconds(1f);
        Assert.False(Play.IsDrawn(HouseRateUs.Name));
        // The expected result is worked out from the answer: the JSON cut off after "tru" must be
        // reported as unreadable, the others must cause no such report.
        Assert.Equal(answer.EndsWith("tru", StringComparison.Ordinal), play.Game.Problems.Any(p => p.Text.StartsWith("Rate-us configuration is not readable", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Expects exactly one opened address, the store page of the package name the device itself
    /// reports.
    /// </summary>
    private static void NativeCallAssert(Play play)
    {
        _ = play;
        Platform.Android.NativeCall call = Assert.Single(Play.Device.CallsOf(QVUtils.ACTION_VOID_OPENURL));
        Assert.Equal("market://details?id=" + Play.Device.Settings.PackageName, call.Param);
    }
}
