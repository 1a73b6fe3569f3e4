using Engine.Audio;
using Engine.Core;
using PetHouse.Services.Publisher;
using Platform.Android;
using Xunit;

namespace PetHouse.Tests.Services.Publisher;

/// <summary>The mediation on the stand-in device's ad SDK: its pauses, its reloads, the sound while an ad shows, and what a failed ad reports.</summary>
public sealed class AdServicesTests
{
    /// <summary>An interstitial at "between_scenes" and at "forced", a rewarded video and a panel, all of the publisher's network.</summary>
    public const string Config = """
        {"info":{"bundle_id":"com.pethouse.game","production_app_id":"0","country":"GB"},
         "ads":[
           {"keyword":"between_scenes","location_id":2,"ad":[{"ad_id":11,"ad_network_id":17,"fill_rate":100,"priority":1,"enabled":true,"key":"i1","type":"interstitial"}]},
           {"keyword":"forced","location_id":5,"ad":[{"ad_id":13,"ad_network_id":17,"fill_rate":100,"priority":1,"enabled":true,"key":"i1","type":"interstitial"}]},
           {"keyword":"reward_coins","location_id":19,"ad":[{"ad_id":12,"ad_network_id":17,"fill_rate":100,"priority":1,"enabled":true,"key":"rv","type":"video"},
                                                              {"ad_id":14,"ad_network_id":5,"fill_rate":100,"priority":0,"enabled":true,"key":"other","type":"video"}]},
           {"keyword":"start_panel","location_id":15,"ad":[{"ad_id":15,"ad_network_id":17,"fill_rate":100,"priority":1,"enabled":true,"key":"p1","type":"panel"}]}
         ],
         "settings":{"ads_enabled":true,"first_ad_delay":30,"next_ad_delay":90,"forced_video_ad_interval":600},
         "ad_networks":[{"ad_network_id":17,"title":"QuoxaBee","settings":{"enabled":true,"allow_no_comp":true}},
                        {"ad_network_id":5,"title":"AdMob","settings":{"enabled":true,"allow_no_comp":true}}]}
        """;

    private static PublisherFixture Running(Action<AndroidLayerSettings>? device = null)
    {
        var f = new PublisherFixture(device: device);
        f.First.Body = Config;
        f.Start();
        Assert.True(f.Pump(() => AdServices.state == AdServices.STATE_ENABLED), "the mediation never started");
        // Gives the first loads time to finish. Tests must count this second as already spent when
        // they add up delays.
        f.Harness.StepSeconds(1f, TestFrame.Time);
        return f;
    }

    /// <summary>
    /// Counts the calls made to the SDK, which shows whether a load was really requested and not
    /// just what state the ad is in.
    /// </summary>
    private static int Calls(PublisherFixture f, string method) => f.Layer.BridgeCalls.Count(c => c.Method == method);

    [Fact]
    public void ForcedPlacementsWaitForTheFirstDelayThenTheGapAfterEachAdAndTheForcedOneItsOwnLongerGap()
    {
        using PublisherFixture f = Running();

        // The only network with a class is the publisher's; the other's video is left out.
        Assert.Single(AdServices.ad_services);
        Assert.DoesNotContain(AdServices.unique_ads, a => a.ad_network_id == 5);
        Assert.True(AdServices.CanShowAd(AdLocation.KEYWORD_REWARD_COINS), "a soft-timed placement waits for nothing");
        // The interstitial is held back by first_ad_delay, 30 s in Config, unlike the rewarded
        // video above.
        Assert.False(AdServices.CanShowAd(AdLocation.KEYWORD_BETWEEN_SCENES));

        // With the second spent in Running this makes 29.5 s, just short of 30; the next step
        // brings it to 30.5 s.
        f.Harness.StepSeconds(28.5f, TestFrame.Time);
        Assert.False(AdServices.CanShowAd(AdLocation.KEYWORD_BETWEEN_SCENES));
        f.Harness.StepSeconds(1f, TestFrame.Time);
        Assert.True(AdServices.CanShowAd(AdLocation.KEYWORD_BETWEEN_SCENES), "the first delay is over");

        bool? result = null;
        Assert.True(AdServices.ShowAd(AdLocation.KEYWORD_BETWEEN_SCENES, done => result = done));
        f.Harness.StepSeconds(3f, TestFrame.Time);
        Assert.True(result, "an interstitial that opened and closed counts as completed");
        Assert.Equal(AdServices.STATE_ENABLED, AdServices.state);

        // Reloaded, but the gap after an ad holds forced placements back for 90 s.
        Assert.True(AdServices.CanShowAd(AdLocation.KEYWORD_START_PANEL));
        // At most 88 s have passed since the ad was shown, so the 90 s gap still holds. The 3 s
        // after it bring the time since ShowAd to 91 s.
        f.Harness.StepSeconds(85f, TestFrame.Time);
        Assert.False(AdServices.CanShowAd(AdLocation.KEYWORD_BETWEEN_SCENES));
        f.Harness.StepSeconds(3f, TestFrame.Time);
        Assert.True(AdServices.CanShowAd(AdLocation.KEYWORD_BETWEEN_SCENES));

        // "forced" first waits its own interval from the start, and after its ad that interval again.
        Assert.False(AdServices.CanShowAd(AdLocation.KEYWORD_BRANCH_END));
        // The steps so far add up to 121.5 s, counting the one in Running, so this reaches 601.5 s
        // and passes forced_video_ad_interval, which is 600.
        f.Harness.StepSeconds(480f, TestFrame.Time);
        Assert.True(AdServices.CanShowAd(AdLocation.KEYWORD_BRANCH_END));
        Assert.True(AdServices.ShowAd(AdLocation.KEYWORD_BRANCH_END, null));
        // After 95 s the ordinary gap of 90 s is over while the forced interval is not, so the two
        // placements are seen to keep separate timers.
        f.Harness.StepSeconds(95f, TestFrame.Time);
        Assert.True(AdServices.CanShowAd(AdLocation.KEYWORD_BETWEEN_SCENES));
        Assert.False(AdServices.CanShowAd(AdLocation.KEYWORD_BRANCH_END));
        // 595 s after the forced ad, still under 600; the last step makes it 605 s.
        f.Harness.StepSeconds(500f, TestFrame.Time);
        Assert.False(AdServices.CanShowAd(AdLocation.KEYWORD_BRANCH_END));
        f.Harness.StepSeconds(10f, TestFrame.Time);
        Assert.True(AdServices.CanShowAd(AdLocation.KEYWORD_BRANCH_END));
    }

    [Fact]
    public void AnAdWithNothingToShowIsAskedForAgainTenSecondsAfterTheLastTry()
    {
        using PublisherFixture f = Running(device => device.RewardedVideoReady = false);
        // The first try was made during Running and found nothing, so the ad is empty rather than
        // loaded.
        Assert.Equal(1, Calls(f, "LoadRewardedVideo"));
        AdData video = AdServices.unique_ads.Single(a => a.type == AdData.TYPE_VIDEO);
        Assert.Equal(AdData.STATE_EMPTY, video.state);
        Assert.False(AdServices.CanShowAd(AdLocation.KEYWORD_REWARD_COINS));

        // About 9 s after the first try, so the pause of ten seconds has not run out.
        f.Harness.StepSeconds(8f, TestFrame.Time);
        Assert.Equal(1, Calls(f, "LoadRewardedVideo"));

        // A video becoming available changes nothing by itself; the mediation learns of it through
        // its next load call, within the following 2 s.
        f.Layer.Settings.RewardedVideoReady = true;
        f.Harness.StepSeconds(2f, TestFrame.Time);
        Assert.Equal(2, Calls(f, "LoadRewardedVideo"));
        f.Harness.StepSeconds(1f, TestFrame.Time);
        Assert.True(AdServices.CanShowAd(AdLocation.KEYWORD_REWARD_COINS));

        // Loaded ads are not asked for again.
        f.Harness.StepSeconds(30f, TestFrame.Time);
        // Thirty seconds are three retry pauses, so an ad wrongly treated as empty would have
        // raised the count.
        Assert.Equal(2, Calls(f, "LoadRewardedVideo"));
    }

    /// <summary>
    /// The flags say whether the video reached the screen and what the callback receives. A skipped
    /// video was shown but earns nothing, and a failed one was not shown yet must still call back
    /// with false.
    /// </summary>
    [Theory]
    [InlineData(RewardedVideoOutcome.Rewarded, true, true)]
    [InlineData(RewardedVideoOutcome.Skipped, true, false)]
    [InlineData(RewardedVideoOutcome.Failed, false, false)]
    public void TheGameIsSilentWhileAVideoShowsAndHearsAgainAfterwardsWhateverTheOutcome(RewardedVideoOutcome outcome, bool shown, bool completed)
    {
        using PublisherFixture f = Running();
        AudioSource music = new SceneObject("music").AddComponent<AudioSource>();
        AudioSource quiet = new SceneObject("quiet").AddComponent<AudioSource>();
        // Muted before the ad, so bringing back the sound must restore the earlier state of a
        // source instead of unmuting them all.
        quiet.Mute = true;
        f.Layer.Settings.RewardedVideoOutcome = outcome;
        var shows = new List<string>();
        f.Layer.FullScreenAdShown += (kind, _) => shows.Add(kind);

        bool? result = null;
        // ShowAd returns true even when the video then fails, so its return value is no proof of a
        // showing; the callback gives the outcome.
        Assert.True(AdServices.ShowAd(AdLocation.KEYWORD_REWARD_COINS, done => result = done));
        // A single frame, so that the mute is seen while the ad is still under way.
        f.Harness.Step(1, TestFrame.Time);
        Assert.True(music.Mute, "the game's sound plays over the ad");
        Assert.Equal(shown ? ["video"] : [], shows);

        f.Harness.StepSeconds(4f, TestFrame.Time);
        Assert.Equal(completed, result);
        Assert.False(music.Mute, "the sound did not come back after the ad");
        Assert.True(quiet.Mute, "a source the game had muted was turned on by the ad");
        Assert.Equal(AdServices.STATE_ENABLED, AdServices.state);
    }

    [Fact]
    public void APanelShowsWithoutTakingTheScreenAndStaysLoaded()
    {
        using PublisherFixture f = Running();
        AdData panel = AdServices.unique_ads.Single(a => a.type == AdData.TYPE_PANEL);
        Assert.Equal(AdData.STATE_LOADED, panel.state);

        // For a panel ShowAd returns false although the panel does appear, so callers must not
        // read false as a failure here.
        Assert.False(AdServices.ShowAd(AdLocation.KEYWORD_START_PANEL, null));
        f.Harness.StepSeconds(0.2f, TestFrame.Time);
        Assert.True(f.Layer.PanelVisible);
        // Unlike a full-screen ad, the panel needs no reload after being shown, and the mediation
        // stays enabled throughout.
        Assert.Equal(AdData.STATE_LOADED, panel.state);
        Assert.Equal(AdServices.STATE_ENABLED, AdServices.state);

        AdServices.HidePanelAd(false);
        Assert.False(f.Layer.PanelVisible);
        // The flag passed to HidePanelAd must reach the bridge as the last argument.
        Assert.Contains(f.Layer.BridgeCalls, c => c.Method == "HidePanel" && c.Param == "activity,context,false");
    }

    [Fact]
    public void AnAdCommandBeforeTheSdkStartsIsDroppedWhileSettingsGoThrough()
    {
        using var f = new PublisherFixture();
        QuoxaAds ads = QuoxaAds.Instance!;
        // Opens the bridge without starting the SDK. In this state a load is dropped and not kept
        // for later, while a setting is passed on at once.
        ads.InitNativeBridge();
        ads.LoadInterstitial();
        ads.SetDebugMode(true);
        Assert.DoesNotContain(f.Layer.BridgeCalls, c => c.Method == "LoadInterstitial");
        Assert.Contains(f.Layer.BridgeCalls, c => c.Method == "SetDebugMode" && c.Param == "true");

        // A second component leaves the first in place.
        QuoxaAds second = new SceneObject("another").AddComponent<QuoxaAds>();
        // One frame passes before the check, giving the surplus component time to remove itself.
        f.Harness.Step(1, TestFrame.Time);
        Assert.Same(ads, QuoxaAds.instance);
        Assert.True(second == null, "the second bridge object survived");
    }
}
