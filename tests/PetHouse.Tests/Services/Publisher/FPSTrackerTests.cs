using Engine.Testing;
using PetHouse.Services.Publisher;
using Xunit;

namespace PetHouse.Tests.Services.Publisher;

/// <summary>The frame-rate reports, read from the web analytics' queue of hits.</summary>
public sealed class FPSTrackerTests
{
    // Frames of one length, then the reports as (action, value).
    public static TheoryData<double, int, double, string[]> Runs => new()
    {
        // 30 per second: the averages after the first and the fifth minute; minutes 2-4 stay quiet.
        { 1.0 / 30.0, 30 * 301, 0, ["After 1 min=30", "After 5 min=30"] },
        // Nothing sent for five minutes: every further minute reports the last minute's rate.
        { 1.0 / 30.0, 30 * 421, 300, ["After 1 min=30", "Minute 2=30", "Minute 3=30", "Minute 4=30", "After 5 min=30", "Minute 6=30", "Minute 7=30"] },
        // One frame of three minutes counts one minute; the next frames catch up one minute each.
        { 180.0, 1, 0, ["After 1 min=0"] },
        { 180.0, 3, 0, ["After 1 min=0"] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void ReportsTheAveragesAndWhenIdleTheLastMinute(double frame, int frames, double idle, string[] expected)
    {
        using EngineHarness harness = EngineHarness.Start();
        GoogleAnalytics.state = GoogleAnalytics.STATE_INITIALIZING;
        var tracker = new FPSTracker();
        tracker.Init();
        for (int i = 0; i < frames; i++)
        {
            GoogleAnalytics.time_from_last_call = idle;
            tracker.Update(frame);
        }

        Assert.Equal(expected, Reports());
        if (frame > 60.0)
        {
            Assert.Equal(frames, tracker.minutes_passed);
        }
    }

    [Theory]
    [InlineData(1770, "After 1 min=30")]
    [InlineData(1710, "After 1 min=28")]
    public void AnAverageHalfwayBetweenTwoRatesGoesToTheEvenOne(int frames, string expected)
    {
        using EngineHarness harness = EngineHarness.Start();
        GoogleAnalytics.state = GoogleAnalytics.STATE_INITIALIZING;
        var tracker = new FPSTracker();
        tracker.Init();

        // Exact binary frame times: the first minute ends with exactly frames / 60 as the average.
        for (int i = 0; i < frames - 1; i++)
        {
            tracker.Update(1.0 / 64.0);
        }

        tracker.Update(60.0 - ((frames - 1) / 64.0));
        Assert.Equal([expected], Reports());
    }

    private static List<string> Reports() =>
        (GoogleAnalytics.url_stack ?? new List<URLStackItem>())
            .Select(item => System.Web.HttpUtility.ParseQueryString(new Uri(item.url).Query))
            .Where(q => q["ec"] == "FPS")
            .Select(q => q["ea"] + "=" + q["ev"])
            .ToList();
}
