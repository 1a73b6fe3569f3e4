/*
 * Checks the window that pays coins for a watched video, from the button press to the coins. Each
 * test opens it in a HouseRun, presses the button and steps through the video; the window then
 * moves from Show to Complete, clears the root's currentGetFreeKey and pays through the recording
 * coins bar. That key ties a video to the feature that asked for it, so the window may act only on
 * its own.
 */
using PetHouse.Game.House;
using PetHouse.Game.House.Panels;
using Platform.Android;
using Xunit;
using SavedData = Quoxabee.SavedData;

namespace PetHouse.Tests.Game.House.Popups;

public sealed class CoinsForVideoTests
{
    [Fact]
    public void AWatchedVideoPaysSixtyAsFiveCoinsOfTwelveAndClearsTheKey()
    {
        using var run = new HouseRun();
        run.World.OpenWatchAdGetCoinsPopUp();
        PopupController window = run.World.watchAdGetCoinsPopup!;
        Assert.True(run.World.popupActive);
        run.Step();
        Assert.Equal(60, window.watchAdCoinReward);
        // Child 3 is part of the double-reward badge, which goes with the reward of 60.
        Assert.True(window.Transform.GetChild(3).SceneObject.ActiveSelf);

        window.ButtonPress();
        Assert.Equal(AdState.Show, window.adState);
        // Single also fails if the press reached the Android layer more than once.
        Assert.Equal("movie_theater", run.Layer.CallsOf(51).Single().Param);

        run.StepSeconds(3.25f);
        Assert.Equal(AdState.Complete, window.adState);
        Assert.Equal(string.Empty, run.Root.currentGetFreeKey);
        // The video is over after 3.25 s, but the coins follow later, within the next second. A
        // test that looks at the payment has to wait for both, hence the 4.5 s used below.
        Assert.Empty(run.Coins.Paid);

        run.StepSeconds(1f);
        Assert.Equal([12, 12, 12, 12, 12], run.Coins.Paid);
        // The key's spelling is the one the game saves under. The count goes up with each doubled
        // reward and decides when doubling stops.
        Assert.Equal(1, SavedData.GetInt("WatctVideoDoubleReward", 0));
        Assert.True(window != null, "the window stays open");
    }

    [Fact]
    public void AfterThreeDoubledRewardsTheWindowPaysThirtyWithoutTheBadge()
    {
        using var run = new HouseRun();
        run.World.OpenWatchAdGetCoinsPopUp();
        PopupController window = run.World.watchAdGetCoinsPopup!;
        for (int video = 0; video < 4; video++)
        {
            // The step before each press lets the window update its reward for the coming video.
            run.Step();
            window.ButtonPress();
            run.StepSeconds(4.5f);
        }

        Assert.Equal(3, SavedData.GetInt("WatctVideoDoubleReward", 0));
        // Three videos pay 5 × 12 = 60 and the fourth pays 5 × 6 = 30, which makes 210. The saved
        // count stays at 3, since the fourth was not doubled.
        Assert.Equal(3 * 60 + 30, run.Coins.Paid.Sum());
        Assert.Equal([6, 6, 6, 6, 6], run.Coins.Paid.TakeLast(5));
        Assert.Equal(30, window.watchAdCoinReward);
        Assert.False(window.Transform.GetChild(3).SceneObject.ActiveSelf);
        Assert.False(window.Transform.GetChild(4).SceneObject.ActiveSelf);
    }

    [Fact]
    public void AVideoWithoutItsRewardPaysNothingAndTheWindowCanAskAgain()
    {
        var settings = new AndroidLayerSettings { RewardedVideoOutcome = RewardedVideoOutcome.Failed };
        using var run = new HouseRun(settings: settings);
        run.World.OpenWatchAdGetCoinsPopUp();
        PopupController window = run.World.watchAdGetCoinsPopup!;
        window.ButtonPress();
        run.StepSeconds(4.5f);

        Assert.Equal(AdState.Complete, window.adState);
        // The key is cleared on failure too, and a second press can then start over.
        Assert.Equal(string.Empty, run.Root.currentGetFreeKey);
        Assert.Empty(run.Coins.Paid);
        window.ButtonPress();
        Assert.Equal(AdState.Show, window.adState);
    }

    [Fact]
    public void AKeyOfAnotherFeatureIsLeftForItsOwner()
    {
        using var run = new HouseRun();
        run.World.OpenWatchAdGetCoinsPopUp();
        PopupController window = run.World.watchAdGetCoinsPopup!;
        window.ButtonPress();
        run.Layer.Settings.RewardedVideoSeconds = 1000f;
        // Plays another feature taking over the key while this window still waits. The window must
        // neither finish nor clear it.
        run.Root.currentGetFreeKey = "basketball_continue";
        run.Step(3);

        Assert.Equal(AdState.Show, window.adState);
        Assert.Equal("basketball_continue", run.Root.currentGetFreeKey);
    }

    [Fact]
    public void WithoutNetworkOrVideoTheToastShowsAndTheWindowCloses()
    {
        var settings = new AndroidLayerSettings { NetworkAvailable = "N", RewardedVideoReady = false };
        using var run = new HouseRun(settings: settings);
        run.World.OpenWatchAdGetCoinsPopUp();
        PopupController window = run.World.watchAdGetCoinsPopup!;
        window.ButtonPress();
        run.Step();

        Assert.True(GlobalMessage.IsActive());
        // The variable still holds the component, but a closed window compares equal to null, so
        // the test uses the operator and not Assert.Null.
        Assert.True(window == null);
        Assert.False(run.World.popupActive);
        Assert.Empty(run.Layer.CallsOf(51));
        run.StepSeconds(3.25f);
        Assert.False(GlobalMessage.IsActive());
    }
}
