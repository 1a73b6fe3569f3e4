/*
 * Checks that a Deadline measures elapsed time by itself, first with limits at the extremes and
 * then while the harness's wall clock is moved under two running deadlines.
 */
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Testing;

/// <summary>A test's wait ends when its own time is up, whatever the wall clock does meanwhile.</summary>
public sealed class DeadlineTests
{
    /// <summary>
    /// A zero or negative limit has passed at once. The MinValue and MaxValue rows show that
    /// extreme limits must neither throw nor wrap round to the other answer.
    /// </summary>
    public static TheoryData<TimeSpan, bool> Limits => new()
    {
        { TimeSpan.Zero, true },
        { TimeSpan.FromSeconds(-5), true },
        { TimeSpan.MinValue, true },
        { TimeSpan.FromHours(1), false },
        { TimeSpan.MaxValue, false },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void ADeadlineHasPassedOnlyOnceItsLimitHas(TimeSpan limit, bool passedAtOnce)
    {
        Assert.Equal(passedAtOnce, Deadline.In(limit).Passed);
    }

    [Fact]
    public void ASteppedWallClockNeitherEndsAWaitNorHoldsItOpen()
    {
        using EngineHarness harness = EngineHarness.Start();
        Deadline hour = Deadline.In(TimeSpan.FromHours(1));
        Deadline brief = Deadline.In(TimeSpan.FromMilliseconds(20));

        harness.AdvanceClock(TimeSpan.FromDays(1));
        Assert.False(hour.Passed, "a day's step forward of the wall clock ended an hour's wait");

        harness.Clock.Set(harness.Clock.UtcNow - TimeSpan.FromDays(400));
        // The 20 ms pass in real time; the 30 s only bound the wait should the deadline never
        // pass.
        Assert.True(SpinWait.SpinUntil(() => brief.Passed, TimeSpan.FromSeconds(30)), "a step back of the wall clock held a short wait open");
    }
}
