/*
 * Runs the whole game through the Play harness and tells where ads come from by two records of the
 * Android layer: the calls made over the bridge and the full-screen ads reported as shown. Taps
 * and stepped game time drive it, so an ad's effects appear only once enough seconds have been
 * stepped. A FullScreenAdShown listener has to be attached before the tap that leads to the ad,
 * because it collects only later events.
 */
using PetHouse.Game.House;
using PetHouse.Game.House.Panels;
using PetHouse.Services.Publisher;
using Platform.Android;
using Quoxabee;
using SceneData.House;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>
/// Ads in the shipped game: the publisher's mediation is never started, so the coins window's video
/// and the interstitial after Play come from the native layer.
/// </summary>
public sealed class AdMediationPlayTests
{
    [Theory]
    [InlineData(RewardedVideoOutcome.Rewarded, 60)]
    [InlineData(RewardedVideoOutcome.Skipped, 0)]
    [InlineData(RewardedVideoOutcome.Failed, 0)]
    public void TheCoinsWindowsVideoComesFromTheNativeLayerAndPaysOnlyWhenWatchedToTheEnd(RewardedVideoOutcome outcome, int paid)
    {
        using Play play = Play.House();
        Assert.Equal(AdServices.STATE_DISABLED, AdServices.state);
        AndroidLayer device = Play.Device;
        device.Settings.RewardedVideoOutcome = outcome;
        var shown = new List<string>();
        device.FullScreenAdShown += (kind, _) => shown.Add(kind);

        play.Tap(HouseScene.CoinsBarName);
        Assert.True(play.Game.StepUntil(() => World.instance!.watchAdGetCoinsPopup != null, 2f), "the coins window did not open");
        play.Game.StepSeconds(1f);
        // Read with the window open but before the tap, so the later comparison holds only what
        // the video paid.
        int coins = SavedData.GetInt("Coins", 0);
        play.Tap("MainButton");
        play.Game.StepSeconds(1f);

        Assert.DoesNotContain(device.BridgeCalls, c => c.Method == "ShowRewardedVideo");
        Assert.NotEmpty(device.CallsOf(51));
        // A failed video must still have been requested above, but what was shown is compared only
        // for the other two outcomes.
        if (outcome != RewardedVideoOutcome.Failed)
        {
            Assert.Equal(["video"], shown);
        }

        // The payout is read well after the tap: 60 more coins for Rewarded, the same count for
        // Skipped and Failed.
        play.Game.StepSeconds(6f);
        Assert.Equal(coins + paid, SavedData.GetInt("Coins", 0));
        Assert.DoesNotContain(play.Game.Problems, p => !p.Text.StartsWith("Today DoubleRwardTime", StringComparison.Ordinal));
    }

    [Fact]
    public void TheHousesPanelAdWaitsForTheMediationThatNeverStartsAndAsksTheSdkForNothing()
    {
        using Play play = Play.House();
        World world = World.instance!;
        Assert.NotNull(world.panelAd);
        play.Game.StepSeconds(2f);

        Assert.Equal(PanelAdController.STATE_WAITING, world.panelAd!.state);
        Assert.DoesNotContain(Play.Device.BridgeCalls, c => c.Method is "LoadPanel" or "ShowPanel");

        // Leaving the house closes it: the controller hides the panel it never showed.
        play.Game.Harness.LoadScene(SceneData.Dressup.DressScene.Name);
        // Frames have to run after the scene change, so that a problem raised while the house
        // closes is logged before the check.
        play.Game.StepSeconds(0.5f);
        Assert.DoesNotContain(play.Game.Problems, p => p.Text.Contains("panel", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void PlayOnTheChannelThatAsksForItShowsTheNativeLayersInterstitial()
    {
        using Play play = Play.LaunchOn(Play.Channel("HUAWEI_GAME"), () => SavedData.SetInt("FirstClickStartGame", 1));
        AndroidLayer device = Play.Device;
        var shown = new List<string>();
        device.FullScreenAdShown += (kind, _) => shown.Add(kind);
        play.Game.StepSeconds(5f);

        play.Tap(HouseScene.PlayButtonName);
        play.Game.StepSeconds(1f);
        // Comparing the whole list also fails on a second ad or one of another kind.
        Assert.Equal(["interstitial"], shown);
        Assert.DoesNotContain(device.BridgeCalls, c => c.Method == "ShowInterstitial");
        Assert.Equal(AdServices.STATE_DISABLED, AdServices.state);
    }
}
