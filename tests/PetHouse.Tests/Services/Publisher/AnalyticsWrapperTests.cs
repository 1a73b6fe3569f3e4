/*
 * Checks that AnalyticsWrapper reports play-time milestones and first-time events once per save.
 * The test sets SavedData.total_play_time by hand, steps frames so that the wrapper notices it,
 * and reads the hits that reached the collector, telling them apart by their category, ec. It then
 * kills the run and starts again on the same saved data to see that nothing is repeated or lost.
 */
using PetHouse.Services.Publisher;
using Quoxabee;
using Servers;
using Xunit;

namespace PetHouse.Tests.Services.Publisher;

/// <summary>Play-time milestones and first-time events, each sent once for the save, also across a killed run.</summary>
public sealed class AnalyticsWrapperTests
{
    [Fact]
    public void EachMilestoneAndFirstTimeEventIsSentOnceAcrossAKilledRun()
    {
        using var f = new PublisherFixture();
        f.First.Body = AppConfigStandIn.DefaultConfig.Replace("\"ga_id\":\"UA-PETHOUSE-1\",\"ga_track_amount\":1", "\"ga_track_amount\":1,\"ga_id\":\"UA-7\"", StringComparison.Ordinal);
        _ = SavedData.HasKey("x");
        // Play time is in seconds. Twelve minutes round down to the milestone at 10, which counts
        // as already reported.
        SavedData.total_play_time = 12 * 60;
        SavedData.Save();
        f.Start();
        Assert.Equal(10, AnalyticsWrapper.instance!.last_minutes_tracked);
        Assert.True(f.Pump(() => GoogleAnalytics.state == GoogleAnalytics.STATE_ENABLED));

        // One second short of 15 minutes, so the milestone must wait for the next assignment.
        SavedData.total_play_time = 15 * 60 - 1;
        f.Harness.StepSeconds(0.3f, TestFrame.Time);
        SavedData.total_play_time = 15 * 60;
        AnalyticsWrapper.TrackEventOnce("hatch", "Egg hatched", "first egg", 1);
        AnalyticsWrapper.TrackEventOnce("hatch", "Egg hatched", "first egg", 1);
        f.Harness.StepSeconds(0.3f, TestFrame.Time);
        Assert.True(f.Pump(() => Categories(f).Count(c => c is "Played for 15 minutes" or "First Time") == 2), "a milestone or the first-time event did not arrive");

        // Killed before the store's own save: the next run must neither repeat nor miss anything.
        f.Harness.Kill();
        f.Harness.BuildScene("Empty", _ => { });
        f.Start();
        // The milestone was stored when it was sent, since Kill allowed no later save.
        Assert.Equal(15, AnalyticsWrapper.instance!.last_minutes_tracked);
        AnalyticsWrapper.TrackEventOnce("hatch", "Egg hatched", "first egg", 1);
        // Half a minute past the mark: a milestone is noticed when it is passed, not only when hit
        // exactly.
        SavedData.total_play_time = 20 * 60 + 30;
        f.Harness.StepSeconds(0.3f, TestFrame.Time);
        Assert.True(f.Pump(() => Categories(f).Contains("Played for 20 minutes")), "the next milestone did not arrive");
        f.Harness.StepSeconds(0.5f, TestFrame.Time);

        // Config Loaded is left out because it is not one of the once-per-save events under test.
        List<string?> sent = Categories(f).Where(c => c != "Config Loaded").ToList();
        Assert.Equal(["First Time", "Played for 15 minutes", "Played for 20 minutes"], sent.Order().ToList());
        CollectedHit milestone = f.Collector.Hits.First(h => h.Value("ec") == "Played for 15 minutes");
        // A milestone carries its category alone, without action, label or value.
        Assert.False(milestone.Has("ea") || milestone.Has("el") || milestone.Has("ev"));
        CollectedHit first = f.Collector.Hits.Single(h => h.Value("ec") == "First Time");
        Assert.Equal(("Egg hatched", "first egg", "1"), (first.Value("ea"), first.Value("el"), first.Value("ev")));
    }

    private static List<string?> Categories(PublisherFixture f) => f.Collector.Hits.Select(h => h.Value("ec")).ToList();
}
