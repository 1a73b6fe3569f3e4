using Engine.Randomness;
using Engine.Timing;
using PetHouse.Services;
using Servers;
using Xunit;

namespace PetHouse.Tests.Services;

public sealed class ServerClockTests
{
    private const long ServerT = 1_900_000_000;

    /// <summary>
    /// The cast drops the fraction, so 100.9 seconds after the epoch reads as 100, the whole
    /// seconds that ServerClock is compared in.
    /// </summary>
    private static long DeviceUnixNow() => (long)(Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds;

    [Fact]
    public void BeforeAnAnswerTheClockReadsTheDeviceUtcTime()
    {
        using var f = new AnalyticsFixture();
        // Both servers are held back for 30 seconds because either may be tried first; the
        // two-second step below stays well inside that wait.
        f.Servers.FailAlways(TimeStandIn.FirstName, EndpointFault.Slow(TimeSpan.FromSeconds(30)));
        f.Servers.FailAlways(TimeStandIn.SecondName, EndpointFault.Slow(TimeSpan.FromSeconds(30)));

        Assert.Equal(DeviceUnixNow(), ServerClock.GetServerTimeNow());
        f.Harness.StepSeconds(2);
        Assert.Equal(DeviceUnixNow(), ServerClock.GetServerTimeNow());
        Assert.Equal(DateTime.UnixEpoch.AddSeconds(DeviceUnixNow()), KSUtils.GetServerDateTimeNow());
    }

    [Fact]
    public void AfterTheAnswerTheClockAddsRealTimeAndIgnoresTheDeviceClock()
    {
        using var f = new AnalyticsFixture();
        f.Servers.TimeServer1.Now = () => ServerT;
        f.Servers.TimeServer2.Now = () => ServerT;
        // Real time moves on before the request, so a StartupTime of 2 or more proves it was taken
        // at the answer and not left at zero.
        f.Harness.StepSeconds(2);

        _ = ServerClock.GetServerTimeNow();
        Assert.True(f.Pump(() => ServerClock.HasServerTime));
        int received = ServerClock.StartupTime;
        Assert.True(received >= 2);
        // The extra hundredth keeps a float sum from ending just short of the whole second. With
        // received at 2, the wait ends past 10.01 and the clock reads ServerT + (10 - 2).
        f.Harness.StepUntil(() => Time.RealtimeSinceStartup >= received + 8.01f, maxFrames: 10_000);

        Assert.Equal(ServerT + 8, ServerClock.GetServerTimeNow());
        f.Harness.AdvanceClock(TimeSpan.FromDays(1));
        Assert.Equal(ServerT + 8, ServerClock.GetServerTimeNow());
    }

    [Theory]
    [InlineData(TimeStandIn.FirstName)]
    [InlineData(TimeStandIn.SecondName)]
    public void WithTheFirstServerTriedDownTheOtherOneAnswers(string down)
    {
        using var f = new AnalyticsFixture();
        TimeStandIn up = down == TimeStandIn.FirstName ? f.Servers.TimeServer2 : f.Servers.TimeServer1;
        up.Now = () => ServerT;
        f.Servers.FailAlways(down, EndpointFault.Drop());
        // Seeding comes right before the call, so that the clock's own draw is the first one after
        // it.
        SeedSoTheFirstDrawPicks(down);

        _ = ServerClock.GetServerTimeNow();

        Assert.True(f.Pump(() => ServerClock.HasServerTime));
        Assert.Equal(ServerT, ServerClock.ServerTime);
        // One request each shows that the failed server is tried once and the other is then asked
        // once.
        Assert.Single(f.Servers.Received(down));
        Assert.Single(f.Servers.Received(up.Name));
    }

    [Fact]
    public void WithBothServersDownTheClockStaysOnTheDeviceTime()
    {
        using var f = new AnalyticsFixture();
        f.Servers.FailAlways(TimeStandIn.FirstName, EndpointFault.Drop());
        f.Servers.FailAlways(TimeStandIn.SecondName, EndpointFault.Drop());

        _ = ServerClock.GetServerTimeNow();

        Assert.True(f.Pump(() => f.Harness.LogContains("Failed To Get Server Time.")));
        // The extra time gives a third request the chance to turn up before the counts are
        // checked.
        f.Settle(0.2);
        Assert.Single(f.Servers.Received(TimeStandIn.FirstName));
        Assert.Single(f.Servers.Received(TimeStandIn.SecondName));
        Assert.False(ServerClock.HasServerTime);
        Assert.Equal(DeviceUnixNow(), ServerClock.GetServerTimeNow());
    }

    [Fact]
    public void AnErrorAnswerIsReadAsABodyAndIsNotATime()
    {
        using var f = new AnalyticsFixture();
        f.Servers.FailAlways(TimeStandIn.FirstName, EndpointFault.Status(500));
        f.Servers.FailAlways(TimeStandIn.SecondName, EndpointFault.Status(500));

        _ = ServerClock.GetServerTimeNow();

        Assert.True(f.Pump(() => f.Harness.LogContains("Server time answer is not a number")));
        f.Settle(0.2);
        // Unlike a dropped connection, a status 500 still delivers a body, so the other server is
        // not asked and the two counts add up to 1.
        Assert.Equal(1, f.Servers.Received(TimeStandIn.FirstName).Count + f.Servers.Received(TimeStandIn.SecondName).Count);
        Assert.Equal(DeviceUnixNow(), ServerClock.GetServerTimeNow());
    }

    // The first draw (0-9) picks the server: even the first, odd the second.
    private static void SeedSoTheFirstDrawPicks(string server)
    {
        int wanted = server == TimeStandIn.FirstName ? 0 : 1;
        for (int seed = 0; ; seed++)
        {
            Rng.InitState(seed);
            if (Rng.Range(0, 10) % 2 == wanted)
            {
                // The trial draw has moved the generator on, so the same seed is set again to make
                // the code under test repeat that draw.
                Rng.InitState(seed);
                return;
            }
        }
    }
}
