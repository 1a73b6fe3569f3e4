using Engine.Audio;
using Engine.Core;
using PetHouse.Game.House;
using PetHouse.Services.Publisher;
using Platform.Android;
using Quoxabee;
using SceneData.House;
using Xunit;

namespace SceneData.Tests.Play;

/// <summary>
/// Ads in the shipped game come from the publisher's mediation on the packed configuration (no
/// server answers here): the coins window's video and the interstitial after Play.
/// </summary>
public sealed class AdMediationPlayTests
{
    [Theory]
    [InlineData(RewardedVideoOutcome.Rewarded, 60)]
    [InlineData(RewardedVideoOutcome.Skipped, 0)]
    [InlineData(RewardedVideoOutcome.Failed, 0)]
    public void TheCoinsWindowsVideoComesFromTheMediationAndPaysOnlyWhenWatchedToTheEnd(RewardedVideoOutcome outcome, int paid)
    {
        using Play play = Play.House();
        Assert.Equal(AdServices.STATE_ENABLED, AdServices.state);
        AndroidLayer device = Play.Device;
        device.Settings.RewardedVideoOutcome = outcome;
        var shown = new List<string>();
        device.FullScreenAdShown += (kind, _) => shown.Add(kind);

        play.Tap(HouseScene.CoinsBarName);
        Assert.True(play.Game.StepUntil(() => World.instance!.watchAdGetCoinsPopup != null, 2f), "the coins window did not open");
        play.Game.StepSeconds(1f);
        List<AudioSource> playing = SceneObject.FindObjectsOfType<AudioSource>().Where(s => !s.Mute).ToList();
        int coins = SavedData.GetInt("Coins", 0);
        play.Tap("MainButton");
        play.Game.StepSeconds(1f);

        Assert.Contains(device.BridgeCalls, c => c.Method == "ShowRewardedVideo");
        Assert.Empty(device.CallsOf(51));
        if (outcome != RewardedVideoOutcome.Failed)
        {
            Assert.Equal(["video"], shown);
            Assert.All(playing, s => Assert.True(s.Mute, s.SceneObject.Name + " plays over the video"));
        }

        play.Game.StepSeconds(6f);
        Assert.Equal(coins + paid, SavedData.GetInt("Coins", 0));
        Assert.All(playing, s => Assert.False(s.Mute, s.SceneObject.Name + " stayed silent after the video"));
        Assert.DoesNotContain(play.Game.Problems, p => !p.Text.StartsWith("Today DoubleRwardTime", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(40f, true)]
    public void PlayOnTheChannelThatAsksForItShowsTheInterstitialOnceTheFirstPauseIsOver(float waitOnMenu, bool expected)
    {
        using Play play = Play.LaunchOn(Play.Channel("HUAWEI_GAME"), () => SavedData.SetInt("FirstClickStartGame", 1));
        AndroidLayer device = Play.Device;
        var shown = new List<string>();
        device.FullScreenAdShown += (kind, _) => shown.Add(kind);
        play.Game.StepSeconds(waitOnMenu);

        play.Tap(HouseScene.PlayButtonName);
        play.Game.StepSeconds(1f);
        Assert.Equal(expected ? ["interstitial"] : [], shown);
        Assert.Equal(expected, device.BridgeCalls.Any(c => c.Method == "ShowInterstitial"));
        Assert.Empty(device.CallsOf(2000));
    }
}
