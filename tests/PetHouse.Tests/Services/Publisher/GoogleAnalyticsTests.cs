using PetHouse.Services.Publisher;
using Quoxabee;
using Servers;
using Xunit;

namespace PetHouse.Tests.Services.Publisher;

/// <summary>Web-analytics hits as the collector stand-in received them.</summary>
public sealed class GoogleAnalyticsTests
{
    /// <summary>
    /// Holds a space, an ampersand, an equals sign and a non-ASCII letter, so a query built without
    /// escaping would split or alter it.
    /// </summary>
    public const string Text = "Pets & Eggs = fün";

    /// <summary>
    /// Replace returns the text unchanged when it finds no match, so this fragment must match the
    /// default configuration character for character or the settings are silently not applied.
    /// </summary>
    private static string Config(string settings) => AppConfigStandIn.DefaultConfig
        .Replace("\"ga_id\":\"UA-PETHOUSE-1\",\"ga_track_amount\":1", settings, StringComparison.Ordinal);

    [Fact]
    public void HitsMadeBeforeTheConfigurationArriveWithTheirQueueTimeEscapedInOrderAndWithTheAgent()
    {
        // A culture whose minus sign is not the ASCII one.
        using var f = new PublisherFixture(culture: System.Globalization.CultureInfo.GetCultureInfo("sv-SE"));
        f.First.Body = Config("\"ga_track_amount\":1,\"ga_id\":\"UA-7 &x\",\"global_ga_id\":\"UA-9\"");
        var configuration = new TaskCompletionSource();
        // The first configuration answer is held until the task completes, which keeps the
        // analytics initializing for as long as the test wants hits to queue.
        f.Servers.FailNext(AppConfigStandIn.FirstName, EndpointFault.Held(configuration.Task));
        f.Start();
        Assert.Equal(GoogleAnalytics.STATE_INITIALIZING, GoogleAnalytics.state);

        // The value is negative because the Swedish culture set above writes its own minus sign,
        // while the collector must receive a plain -7.
        GoogleAnalytics.TrackEvent(Text, "a=b", "c d", -7);
        GoogleAnalytics.TrackPageview(Text);
        int frames = 0;
        for (; frames < 25; frames++)
        {
            f.Harness.Step(1, TestFrame.Time);
        }

        Assert.Equal(GoogleAnalytics.STATE_INITIALIZING, GoogleAnalytics.state);
        Assert.Empty(f.Collector.Hits);
        configuration.SetResult();
        // Frames keep being counted here because the queue time is checked against them later. The
        // sleep gives the loopback requests real time, and the limit of 250 ends the loop if hits
        // never come.
        while (f.Collector.Hits.Count < 3 && frames < 250)
        {
            f.Harness.Step(1, TestFrame.Time);
            frames++;
            Thread.Sleep(20);
        }

        Assert.Equal(GoogleAnalytics.STATE_ENABLED, GoogleAnalytics.state);
        CollectedHit ev = f.Collector.Hits.Single(h => h.Value("ec") == Text && h.Value("tid") == "UA-7 &x");
        Assert.Equal(["v", "ds", "tid", "t", "cid", "ec", "ea", "el", "ev", "sr", "vp", "qt"], ev.Names);
        Assert.Equal(Text, ev.Value("ec"));
        Assert.Equal("a=b", ev.Value("ea"));
        Assert.Equal("c d", ev.Value("el"));
        Assert.Equal("-7", ev.Value("ev"));
        Assert.Equal(SavedData.player_id, ev.Value("cid"));
        Assert.Equal(ev.Value("sr"), ev.Value("vp"));
        Assert.Matches("^[0-9]+x[0-9]+$", ev.Value("sr"));
        // The queue time is in milliseconds of stepped time, not of real time, so it is compared
        // with the frame count. The lower bound allows for two frames between sending the hit and
        // leaving the loop.
        Assert.InRange(int.Parse(ev.Value("qt")!, System.Globalization.CultureInfo.InvariantCulture), (int)((frames - 2) * TestFrame.Time * 1000), (int)MathF.Ceiling(frames * TestFrame.Time * 1000));
        Assert.Equal("Quoxabee/1 (android)", ev.UserAgent);
        Assert.DoesNotContain(" ", ev.RawQuery, StringComparison.Ordinal);

        CollectedHit view = f.Collector.Hits.Single(h => h.Value("t") == "screenview");
        Assert.Equal(["v", "ds", "tid", "t", "cid", "cd", "an", "av", "sr", "vp", "qt"], view.Names);
        Assert.Equal(Text, view.Value("cd"));
        Assert.Equal(Engine.Device.Application.Version, view.Value("av"));

        // The configuration's own source report was queued as well, without label or value.
        CollectedHit loaded = f.Collector.Hits.Single(h => h.Value("ec") == "Config Loaded");
        Assert.Equal("127", loaded.Value("ea"));
        Assert.False(loaded.Has("el") || loaded.Has("ev"));

        // The version event of the second property: no agent of the game's own, no A/B tags.
        CollectedHit version = f.Collector.Hits.Single(h => h.Value("tid") == "UA-9");
        Assert.Equal("Version", version.Value("ea"));
        Assert.Equal("Engyn_2020-05-05", version.Value("el"));
        Assert.NotEqual("Quoxabee/1 (android)", version.UserAgent);

        // The A/B state is set by hand, after the queued hits have gone out, so only the next hit
        // carries xid and xvar. That hit has no qt because it is sent while the analytics is
        // enabled and never waits in the queue.
        ABTesting.state = ABTesting.STATE_ENABLED;
        ABTesting.test_id = 4;
        ABTesting.variant_id = 2;
        GoogleAnalytics.TrackEvent("Later", null, null, GoogleAnalytics.NO_VALUE);
        Assert.True(f.Pump(() => f.Collector.Hits.Any(h => h.Value("ec") == "Later")), "a hit sent when enabled never arrived");
        CollectedHit later = f.Collector.Hits.Single(h => h.Value("ec") == "Later");
        Assert.Equal(["v", "ds", "tid", "t", "cid", "ec", "sr", "vp", "xid", "xvar"], later.Names);
        Assert.Equal(("4", "2"), (later.Value("xid"), later.Value("xvar")));
        // Still one hit for the second property, so the later event was not sent there as well.
        Assert.Single(f.Collector.Hits, h => h.Value("tid") == "UA-9");
    }

    [Fact]
    public void AHitTheCollectorDidNotTakeArrivesOnceItIsBackWithTheTimeItWaited()
    {
        using var f = new PublisherFixture();
        f.First.Body = Config("\"ga_track_amount\":1,\"ga_id\":\"UA-7\"");
        f.Start();
        Assert.True(f.Pump(() => GoogleAnalytics.state == GoogleAnalytics.STATE_ENABLED), "the analytics never started");
        Assert.True(f.Pump(() => f.Collector.Hits.Any(h => h.Value("ec") == "Config Loaded")));

        // The fault lasts until it is cleared, so the event fails however soon it is sent and has
        // to end up among the undelivered hits.
        f.Servers.FailAlways(WebAnalyticsStandIn.DefaultName, EndpointFault.Drop());
        GoogleAnalytics.TrackEvent("While down", null, null, GoogleAnalytics.NO_VALUE);
        Assert.True(f.Pump(() => GoogleAnalytics.UndeliveredHits.Count == 1), "the failed hit was not kept");
        f.Servers.ClearFaults(WebAnalyticsStandIn.DefaultName);

        // Still down at the next attempt (a server error), then back.
        f.Servers.FailNext(WebAnalyticsStandIn.DefaultName, EndpointFault.Status(503));
        f.Harness.StepSeconds((float)GoogleAnalytics.RESEND_INTERVAL + 1f, TestFrame.Time);
        // Two received requests are the dropped one and the one answered with 503. The hit must
        // still be kept after the second, as an error status does not count as delivery.
        Assert.True(f.Pump(() => GoogleAnalytics.UndeliveredHits.Count == 1 && f.Servers.Received(WebAnalyticsStandIn.DefaultName).Count(r => r.QueryString.Contains("While", StringComparison.Ordinal)) == 2));
        Assert.DoesNotContain(f.Collector.Hits, h => h.Value("ec") == "While down");

        f.Harness.StepSeconds((float)GoogleAnalytics.RESEND_INTERVAL + 1f, TestFrame.Time);
        Assert.True(f.Pump(() => f.Collector.Hits.Any(h => h.Value("ec") == "While down")), "the kept hit never arrived");
        CollectedHit hit = f.Collector.Hits.Single(h => h.Value("ec") == "While down");
        // The hit waited through two resend intervals, each stepped with one extra second, plus
        // the frames pumped between them. Its qt must cover the whole wait and not just the time
        // since the last attempt.
        Assert.InRange(int.Parse(hit.Value("qt")!, System.Globalization.CultureInfo.InvariantCulture), 60_000, 70_000);
        Assert.Equal("Quoxabee/1 (android)", hit.UserAgent);
        Assert.Empty(GoogleAnalytics.UndeliveredHits);
    }

    [Fact]
    public void AFirstRunOutsideTheTrackedShareSendsNothingThenOrOnLaterRuns()
    {
        using var f = new PublisherFixture();
        f.First.Body = Config("\"ga_track_amount\":0.5,\"ga_id\":\"UA-7\"");
        // The draw equals the configured share of 0.5 exactly, and the user is expected to be
        // skipped, so a draw must be below the share to be tracked.
        GoogleAnalytics.Draw = static _ => 0.5;
        f.Start();
        GoogleAnalytics.TrackEvent("Queued", null, null, 1);
        Assert.True(f.Pump(() => GoogleAnalytics.state == GoogleAnalytics.STATE_SKIPPED), "the user was tracked");
        // The fallback passed is 1, so reading 0 proves that the decision was stored. It is saved
        // next because the restarted game has to read it from disk.
        Assert.Equal(0, SavedData.GetInt(GoogleAnalytics.KEY_TRACKING, 1));
        SavedData.Save();

        f.Harness.Restart();
        f.Harness.BuildScene("Empty", _ => { });
        f.Start();
        // Checked straight after the start without pumping, so the stored decision applies and no
        // new configuration answer is waited for.
        Assert.Equal(GoogleAnalytics.STATE_SKIPPED, GoogleAnalytics.state);
        GoogleAnalytics.TrackEvent("Later", null, null, 1);
        f.Harness.StepSeconds(2f, TestFrame.Time);
        // Gives a stray request real time to arrive, since an empty list would otherwise prove
        // little. The servers outlive the restart, so the check covers both runs.
        Thread.Sleep(200);
        Assert.Empty(f.Collector.Hits);
    }
}
