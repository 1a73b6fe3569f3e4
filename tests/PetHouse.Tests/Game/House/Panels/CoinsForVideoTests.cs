/*
 * Checks the window that pays coins for a watched video, from the button press to the payout.
 * ButtonPress sends call 51 to the Android layer; stepping the house then lets the video end,
 * takes adState from Show to Complete and brings the coins into house.Paid. The key in house.Root
 * ties a video to the feature that asked for it, and a saved count decides whether the window pays
 * 60 or 30.
 */
using PetHouse.Game.House;
using PetHouse.Game.House.Panels;
using Platform.Android;
using Xunit;
using SavedData = Quoxabee.SavedData;

namespace PetHouse.Tests.Game.House.Panels;

public sealed class CoinsForVideoTests
{
    private static PopupController OpenCoinsWindow(TestHouse house)
    {
        house.World.OpenWatchAdGetCoinsPopUp();
        return house.World.watchAdGetCoinsPopup!;
    }

    [Fact]
    public void AWatchedVideoPaysSixtyAsFiveCoinsOfTwelveAndClearsTheKey()
    {
        using var house = TestHouse.Popups();
        PopupController window = OpenCoinsWindow(house);
        Assert.True(house.World.popupActive);
        house.Step();
        Assert.Equal(60, window.watchAdCoinReward);
        Assert.True(window.Transform.GetChild(3).SceneObject.ActiveSelf);

        window.ButtonPress();
        Assert.Equal(AdState.Show, window.adState);
        Assert.Equal("movie_theater", house.Layer.CallsOf(51).Single().Param);

        // This is long enough for the video to end but not for the payout: the key is already
        // cleared while Paid is still empty. The coins come within the next second, as 5 * 12 =
        // 60.
        house.StepSeconds(3.25f);
        Assert.Equal(AdState.Complete, window.adState);
        Assert.Equal(string.Empty, house.Root.currentGetFreeKey);
        Assert.Empty(house.Paid);

        house.StepSeconds(1f);
        Assert.Equal([12, 12, 12, 12, 12], house.Paid);
        Assert.Equal(1, SavedData.GetInt("WatctVideoDoubleReward", 0));
        // A destroyed object compares equal to null even though the variable still holds a
        // reference, so this checks that the window was not destroyed.
        Assert.True(window != null, "the window stays open");
    }

    [Fact]
    public void AfterThreeDoubledRewardsTheWindowPaysThirtyWithoutTheBadge()
    {
        using var house = TestHouse.Popups();
        PopupController window = OpenCoinsWindow(house);
        // Three doubled rewards and one plain one: 3 * 60 + 30 = 210. The 4.5 seconds cover both
        // the video and the payout, so the rounds do not overlap.
        for (int video = 0; video < 4; video++)
        {
            house.Step();
            window.ButtonPress();
            house.StepSeconds(4.5f);
        }

        // The count stops at 3 although four videos were watched, since the plain reward does not
        // add to it.
        Assert.Equal(3, SavedData.GetInt("WatctVideoDoubleReward", 0));
        Assert.Equal(3 * 60 + 30, house.Paid.Sum());
        Assert.Equal([6, 6, 6, 6, 6], house.Paid.TakeLast(5));
        Assert.Equal(30, window.watchAdCoinReward);
        Assert.False(window.Transform.GetChild(3).SceneObject.ActiveSelf);
        Assert.False(window.Transform.GetChild(4).SceneObject.ActiveSelf);
    }

    [Fact]
    public void AVideoWithoutItsRewardPaysNothingAndTheWindowCanAskAgain()
    {
        var settings = new AndroidLayerSettings { RewardedVideoOutcome = RewardedVideoOutcome.Failed };
        using var house = TestHouse.Popups(android: settings);
        PopupController window = OpenCoinsWindow(house);
        window.ButtonPress();
        house.StepSeconds(4.5f);

        // A failed video also ends in Complete with the key cleared; only the missing payment sets
        // it apart from a watched one. Complete must accept a new press, or the player could not
        // try again.
        Assert.Equal(AdState.Complete, window.adState);
        Assert.Equal(string.Empty, house.Root.currentGetFreeKey);
        Assert.Empty(house.Paid);
        window.ButtonPress();
        Assert.Equal(AdState.Show, window.adState);
    }

    [Fact]
    public void AKeyOfAnotherFeatureIsLeftForItsOwner()
    {
        using var house = TestHouse.Popups();
        PopupController window = OpenCoinsWindow(house);
        window.ButtonPress();
        house.Layer.Settings.RewardedVideoSeconds = 1000f;
        // The key now names another feature while this window still waits for its own video. It
        // must neither clear that key nor take it as its own result, so adState stays at Show.
        house.Root.currentGetFreeKey = "basketball_continue";
        house.Step(3);

        Assert.Equal(AdState.Show, window.adState);
        Assert.Equal("basketball_continue", house.Root.currentGetFreeKey);
    }

    [Fact]
    public void WithoutNetworkOrVideoTheToastShowsAndTheWindowCloses()
    {
        var settings = new AndroidLayerSettings { NetworkAvailable = "N", RewardedVideoReady = false };
        using var house = TestHouse.Popups(android: settings);
        PopupController window = OpenCoinsWindow(house);
        window.ButtonPress();
        // The window is gone after one frame, and popupActive has to drop with it. No call 51 is
        // recorded, because the refusal comes before a video is asked for.
        house.Step();

        Assert.True(GlobalMessage.IsActive());
        Assert.True(window == null);
        Assert.False(house.World.popupActive);
        Assert.Empty(house.Layer.CallsOf(51));
        house.StepSeconds(3.25f);
        Assert.False(GlobalMessage.IsActive());
    }
}
