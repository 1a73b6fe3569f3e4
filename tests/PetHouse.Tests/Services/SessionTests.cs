using Engine.Storage;
using PetHouse.Services;
using Xunit;

namespace PetHouse.Tests.Services;

public sealed class SessionTests
{
    [Fact]
    public void ResumeSendsLoginAndPauseSendsBackgroundAndTheSessionRecordOnAnyChannel()
    {
        using var f = new AnalyticsFixture("GOOGLE_PLAY");
        f.InitClient(firstRunDone: true);

        f.Harness.Runtime.Pause(false);
        // The background event keeps the fraction of these 5.25 seconds, while the session record
        // carries the whole number 5.
        f.Harness.StepSeconds(5.25f);
        f.Harness.Runtime.Pause(true);
        f.Harness.Runtime.Pause(false);

        // Two logins, one background and one session record make four.
        Assert.True(f.Pump(() => f.Tracked.Count == 4));
        List<string> logins = f.TrackedOf("login").Select(r => r.BodyText).ToList();
        Assert.Equal(2, logins.Count);
        const string firstLogin = "\"v1\":\"\",\"v2\":\"\",\"v3\":\"\",\"v4\":\"\",\"v5\":\"192.168.1.20\",\"v6\":\"1\",\"v7\":\"1\"}]}";
        const string laterLogin = "\"v1\":\"\",\"v2\":\"\",\"v3\":\"\",\"v4\":\"\",\"v5\":\"192.168.1.20\",\"v6\":\"0\",\"v7\":\"1\"}]}";
        // The logins are looked up by content because the test does not rely on their order; they
        // differ in v6, which is 1 for the first and 0 for the later one.
        Assert.Contains(logins, b => b.EndsWith(firstLogin, StringComparison.Ordinal));
        Assert.Contains(logins, b => b.EndsWith(laterLogin, StringComparison.Ordinal));
        string background = f.TrackedOf("background").Single().BodyText;
        Assert.Matches("\"v1\":\"5\\.2\\d*\"}]}$", background);
        Assert.EndsWith("\"v1\":\"5\",\"v2\":\"1\"}]}", f.TrackedOf("sessionRecord").Single().BodyText);
    }

    [Fact]
    public void APauseWithinTheFirstSecondSendsNoSessionRecord()
    {
        using var f = new AnalyticsFixture("GOOGLE_PLAY");
        f.InitClient(firstRunDone: true);

        f.Harness.Runtime.Pause(false);
        f.Harness.StepSeconds(0.5f);
        f.Harness.Runtime.Pause(true);

        Assert.True(f.Pump(() => f.TrackedOf("background").Count == 1));
        // Settling after the background event gives an unwanted session record time to arrive.
        f.Settle();
        Assert.Empty(f.TrackedOf("sessionRecord"));
    }

    /// <summary>
    /// Sixty seconds away still continues session 1, and 61 starts session 2. A device clock set
    /// back by 10 seconds gives a negative gap, which also starts a new session.
    /// </summary>
    [Theory]
    [InlineData(60, 1)]
    [InlineData(61, 2)]
    [InlineData(-10, 2)]
    public void AResumeSoonAfterThePauseContinuesTheSession(int secondsAway, int expectedIndex)
    {
        using var f = new AnalyticsFixture("GOOGLE_PLAY");
        f.InitClient(firstRunDone: true);
        f.Harness.Runtime.Pause(false);
        Assert.Equal(1, Preferences.GetInt(KestruneHelper.SESSION_INDEX_KEY));

        f.Harness.Runtime.Pause(true);
        f.Harness.AdvanceClock(TimeSpan.FromSeconds(secondsAway));
        f.Harness.Runtime.Pause(false);

        Assert.Equal(expectedIndex, Preferences.GetInt(KestruneHelper.SESSION_INDEX_KEY));
    }

    [Fact]
    public void LocalMidnightSplitsTheSession()
    {
        // The clock starts 2.5 seconds before midnight, so the 3.2 seconds stepped below end about
        // 0.7 seconds after it.
        using var f = new AnalyticsFixture("GOOGLE_PLAY", startUtc: new DateTime(2026, 3, 2, 23, 59, 57, 500, DateTimeKind.Utc));
        f.InitClient(firstRunDone: true);

        f.Harness.StepSeconds(3.2f);

        Assert.True(f.Pump(() => f.Tracked.Count == 3));
        Assert.Single(f.TrackedOf("background"));
        // The part before midnight lasts one or two whole seconds, depending on when counting
        // began. Here v2 is 0, where a record sent by a pause has 1.
        Assert.Matches("\"v1\":\"[12]\",\"v2\":\"0\"}]}$", f.TrackedOf("sessionRecord").Single().BodyText);
        Assert.Single(f.TrackedOf("login"));
        Assert.Equal(1, Preferences.GetInt(KestruneHelper.SESSION_INDEX_KEY));
    }
}
