/*
 * Checks the per-key click throttle behind QVUtils.CanClick by moving the engine clock between
 * calls. Each test runs on its own BridgeGame without an application object. An accepted click
 * starts the wait for its key, so the order of calls and steps within a test matters.
 */
using Engine.Timing;
using PetHouse.Framework;
using Xunit;

namespace PetHouse.Tests.Framework;

public sealed class ClickThrottleTests : IDisposable
{
    private readonly BridgeGame bridge = new(withApplication: false);

    public void Dispose() => bridge.Dispose();

    [Fact]
    public void AKeyPassesOnceAndAgainOnlyAfterMoreThanTheInterval()
    {
        Assert.True(QVUtils.CanClick("play_voice", 0.5f));
        bridge.StepSeconds(0.25f);
        Assert.False(QVUtils.CanClick("play_voice", 0.5f));
        bridge.StepSeconds(0.25f); // exactly 0.5 s after the accepted click: still refused
        Assert.False(QVUtils.CanClick("play_voice", 0.5f));
        bridge.Step();
        Assert.True(QVUtils.CanClick("play_voice", 0.5f));
        Assert.False(QVUtils.CanClick("play_voice", 0.5f));
    }

    [Fact]
    public void KeysAreThrottledApartAndTheDefaultKeyIsOneOfThem()
    {
        Assert.True(QVUtils.CanClick("Category", 0.5f));
        Assert.True(QVUtils.CanClick("scroll_shrink", 0.5f));
        Assert.True(QVUtils.CanClick(0.5f));
        // The overload without a key has just used the slot named _default_, so this call falls
        // inside its interval.
        Assert.False(QVUtils.CanClick("_default_", 0.5f));
        Assert.False(QVUtils.CanClick("Category", 0.5f));
    }

    [Fact]
    public void TheThrottleRunsOnRealTimeNotGameTime()
    {
        Assert.True(QVUtils.CanClick("k", 0.5f));
        // At scale 0 game time stands still, so only a real-time clock can let the second click
        // through.
        Time.TimeScale = 0f;
        bridge.StepSeconds(1f);

        Assert.Equal(0f, Time.Elapsed, 3);
        Assert.True(QVUtils.CanClick("k", 0.5f));
    }
}
