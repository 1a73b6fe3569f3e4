/*
 * Checks how play time, page time and ad events become analytics records. The tracker measures
 * with server time, so StartTracker first ties both time servers to the harness clock and waits
 * for an answer; after that, stepping the game moves the measured time too. Ad events are raised
 * on the fixture's framework, and the resulting records are read from the loopback server, or from
 * the offline queue when there is no network. Time checks allow about a second either way.
 */
using PetHouse.Services;
using Xunit;

namespace PetHouse.Tests.Services;

public sealed class KSUtilsTests
{
    /// <summary>The tracker on a server clock that has answered with the device's own time.</summary>
    private static KSUtils StartTracker(AnalyticsFixture f)
    {
        // Whole Unix seconds of the simulated clock; the cast drops the fraction.
        long DeviceNow() => (long)(f.Harness.Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds;
        f.Servers.TimeServer1.Now = DeviceNow;
        f.Servers.TimeServer2.Now = DeviceNow;
        f.InitClient(firstRunDone: true);
        KSUtils tracker = KSUtils.Instance!;
        // Without this wait the tracker could take its start time from one clock and its end time
        // from another.
        Assert.True(f.Pump(() => ServerClock.HasServerTime));
        tracker.StartGame("Ridivido");
        return tracker;
    }

    [Fact]
    public void InterstitialTimeIsNotCountedAsMiniGamePlayTime()
    {
        using var f = new AnalyticsFixture("TOUTIAO");
        KSUtils tracker = StartTracker(f);

        tracker.StartMiniGame("JumpGame");
        f.Harness.StepSeconds(4);
        f.Framework.RaiseInterstitialStart();
        f.Harness.StepSeconds(30);
        f.Framework.RaiseInterstitialStop();
        f.Harness.StepSeconds(6);
        tracker.EndMiniGame("JumpGame");

        // 4 s before the ad and 6 s after it make 10 s; counting the ad would give 40. The
        // product's own play time leaves the ad out as well.
        Assert.InRange(tracker.playminigametime, 9, 11);
        Assert.InRange(tracker.playtime, 9, 11);
        Assert.Equal(string.Empty, tracker.minigameName);
        // The start and the stop send one record each. They may arrive in either order, so they
        // are told apart by v1 and not by position.
        Assert.True(f.Pump(() => f.TrackedOf("interstitial").Count == 2));
        Assert.Contains(f.TrackedOf("interstitial"), r => r.BodyText.EndsWith("\"v1\":\"1\",\"v2\":\"1\",\"v3\":\"\",\"v4\":\"ReachableViaLocalAreaNetwork\"}]}", StringComparison.Ordinal));
        Assert.Contains(f.TrackedOf("interstitial"), r => r.BodyText.EndsWith("\"v1\":\"2\",\"v2\":\"1\",\"v3\":\"\",\"v4\":\"ReachableViaLocalAreaNetwork\"}]}", StringComparison.Ordinal));
    }

    [Fact]
    public void AClockThatMovesBackwardsAddsNothing()
    {
        using var f = new AnalyticsFixture();
        KSUtils tracker = StartTracker(f);
        tracker.StartMiniGame("Basketball");
        // Set after StartMiniGame so that the call cannot overwrite them. With both starts 100 s
        // in the future the elapsed time is about -100 s, which must add 0 and not lower the
        // totals.
        tracker.m_SessionMiniGameStartTime = KSUtils.GetServerDateTimeNow().AddSeconds(100);
        tracker.m_SessionStartTime = KSUtils.GetServerDateTimeNow().AddSeconds(100);

        tracker.EndMiniGame("Basketball");

        Assert.Equal(0, tracker.playminigametime);
        Assert.Equal(0, tracker.playtime);
    }

    [Theory]
    [InlineData("Ridivido", true)]
    [InlineData("MainApp", false)]
    [InlineData("", false)]
    public void QuitReportsTheProductPlayTimeUnlessTheGameIsTheContainer(string game, bool sent)
    {
        using var f = new AnalyticsFixture("TOUTIAO");
        KSUtils tracker = StartTracker(f);
        // Replaces the game that StartTracker began, so the quit is judged by the name from the
        // row.
        tracker.StartGame(game);
        f.Harness.StepSeconds(3);

        // The restart ends the running game, which is what triggers the report.
        f.Harness.Restart();

        if (sent)
        {
            Assert.True(f.Pump(() => f.TrackedOf("gameEnd").Count == 1));
            Assert.Matches("\"v1\":\"Ridivido\",\"v2\":\"[2-4](\\.\\d+)?\",\"v3\":\"1\"}]}$", f.TrackedOf("gameEnd")[0].BodyText);
        }
        else
        {
            // Nothing is expected, so the test waits a while in real time to let an unwanted
            // record show up.
            f.Settle();
            Assert.Empty(f.TrackedOf("gameEnd"));
        }
    }

    /// <summary>
    /// The kind picks the action name, and kind 4 sends nothing. The free type, set to 7 below,
    /// shows up as v2 for the rewarded video alone; the banner and the interstitial keep 1.
    /// </summary>
    [Theory]
    [InlineData(1, "banner", "\"v1\":\"4\",\"v2\":\"1\",\"v3\":\"\",\"v4\":\"ReachableViaLocalAreaNetwork\"}]}")]
    [InlineData(2, "interstitial", "\"v1\":\"4\",\"v2\":\"1\",\"v3\":\"\",\"v4\":\"ReachableViaLocalAreaNetwork\"}]}")]
    [InlineData(3, "rewardedVideo", "\"v1\":\"4\",\"v2\":\"7\",\"v3\":\"\",\"v4\":\"ReachableViaLocalAreaNetwork\"}]}")]
    [InlineData(4, null, null)]
    public void AdClicksBecomeEventsByKind(int kind, string? action, string? ending)
    {
        using var f = new AnalyticsFixture("TOUTIAO");
        StartTracker(f);
        f.Framework.GetFreeType = 7;

        f.Framework.RaiseAdsClick(kind);

        if (action is null)
        {
            f.Settle();
            Assert.Empty(f.Tracked);
        }
        else
        {
            Assert.True(f.Pump(() => f.Tracked.Count == 1));
            Assert.Contains("\"action\":\"" + action + "\"", f.Tracked[0].BodyText);
            Assert.EndsWith(ending!, f.Tracked[0].BodyText);
        }
    }

    /// <summary>
    /// Being offline outranks the rest: the last row has an ad ready and still reports the network.
    /// Online, an ad that is not ready gives NotReady, and one that is ready but failed gives
    /// Cooldown.
    /// </summary>
    [Theory]
    [InlineData(false, false, "NotReady")]
    [InlineData(false, true, "Cooldown")]
    [InlineData(true, true, "NetworkNotReachable")]
    public void AFailedInterstitialReportsWhy(bool offline, bool ready, string reason)
    {
        using var f = new AnalyticsFixture("TOUTIAO");
        StartTracker(f);
        f.Framework.InterstitialReady = ready;
        // Switched after StartTracker, which needs the network to get its server time.
        f.Online = !offline;

        f.Framework.RaiseInterstitialFail();

        if (offline)
        {
            // An offline record never reaches the server, so it is looked up in the waiting queue.
            Assert.Contains(KSBrokenNetworkLog.Pending, r => r.EndsWith("\"v1\":\"3\",\"v2\":\"1\",\"v3\":\"" + reason + "\",\"v4\":\"NotReachable\"}]}", StringComparison.Ordinal));
        }
        else
        {
            Assert.True(f.Pump(() => f.TrackedOf("interstitial").Count == 1));
            Assert.EndsWith("\"v1\":\"3\",\"v2\":\"1\",\"v3\":\"" + reason + "\",\"v4\":\"ReachableViaLocalAreaNetwork\"}]}", f.TrackedOf("interstitial")[0].BodyText);
        }
    }

    [Fact]
    public void PageTimesAddUpPerPageInFirstLeftOrder()
    {
        using var f = new AnalyticsFixture();
        KSUtils tracker = StartTracker(f);

        tracker.EnterPage("house", string.Empty);
        f.Harness.StepSeconds(30);
        tracker.EnterPage("shop", "house");
        f.Harness.StepSeconds(12);
        tracker.EnterPage("house", "shop");
        f.Harness.StepSeconds(5);
        // An empty page name closes the last page, so its 5 s are added: house has 30 + 5 = 35 s
        // and shop has 12 s. House comes first because it was left first.
        tracker.EnterPage(string.Empty, "house");

        Assert.Equal(new[] { "house", "shop" }, tracker.m_PagePlayTimeDict!.Select(e => e.Key));
        Assert.InRange(tracker.m_PagePlayTimeDict![0].Value, 34, 36);
        Assert.InRange(tracker.m_PagePlayTimeDict![1].Value, 11, 13);

        // Fixed values make the text exact: fractions are cut and not rounded, so 30.7 becomes 30,
        // and each entry ends with a comma, the last one too.
        tracker.m_PagePlayTimeDict = new() { new("house", 30.7), new("shop", 12.2) };
        Assert.Equal("{house:30,shop:12,}", tracker.GetPagePlayTimeDictString());
    }
}
