/*
 * Plays taps through the input feed to check RuntimeDebug, a hidden switch that flips when screen
 * zones are tapped in a set order. Switch creates one whose callback adds each new value to flips,
 * and Tap sends a press and a release on separate frames. The screen is fixed at 1000 by 600, so
 * tests can name zones by pixel. The last class repeats this with the switch that PromoteManager
 * registers for its own log.
 */
using System.Numerics;
using Engine.Device;
using Engine.Input;
using Engine.Testing;
using PetHouse.CommonUI.Promotion;
using PetHouse.DevTools;
using PetHouse.Framework;
using PetHouse.Tests.CommonUI.Promotion;
using Xunit;

namespace PetHouse.Tests.DevTools;

public sealed class RuntimeDebugTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start(new HarnessOptions { Screen = () => new ScreenInfo { Width = 1000, Height = 600 } });
    private readonly List<bool> flips = new();

    public RuntimeDebugTests() => game.BuildScene("Empty", _ => { });

    public void Dispose() => game.Dispose();

    private RuntimeDebug Switch(params CommandPosEnum[] sequence)
    {
        RuntimeDebug debug = RuntimeDebug.CreateRuntimeCommand("TestSwitcher", sequence, flips.Add);
        // Gives the new component a frame of its own before the first tap.
        game.Step();
        return debug;
    }

    private void Tap(float x, float y)
    {
        Input.Feed.PointerDown(0, new Vector2(x, y));
        game.Step();
        Input.Feed.PointerUp(0, new Vector2(x, y));
        game.Step();
    }

    private void Tap(CommandPosEnum zone)
    {
        // AnchorOf can return null, so this overload is only for zones that have an anchor.
        Vector2 anchor = RuntimeDebug.AnchorOf(zone, 1000, 600)!.Value;
        Tap(anchor.X, anchor.Y);
    }

    /// <summary>
    /// The radius is 1000 / 5 = 200 around the corner at (0, 0), edge included. Diagonally, (141,
    /// 141) is about 199.4 away and hits, while (142, 142) is about 200.8 away and misses.
    /// </summary>
    [Theory]
    [InlineData(200f, 0f, true)]
    [InlineData(0f, 200f, true)]
    [InlineData(141f, 141f, true)]
    [InlineData(142f, 142f, false)]
    [InlineData(201f, 0f, false)]
    public void AZoneIsADiscOfAFifthOfTheScreenWidth(float x, float y, bool hits)
    {
        RuntimeDebug debug = Switch(CommandPosEnum.LeftBottom);
        Assert.Equal(200, debug.areaInPixel);

        Tap(x, y);
        game.Step();

        Assert.Equal(hits, debug.IsSomethingEnabled);
    }

    [Fact]
    public void TheSequenceSwitchesOnThenOffAndAWrongTapStartsOver()
    {
        CommandPosEnum[] sequence = { CommandPosEnum.LeftTop, CommandPosEnum.RightTop, CommandPosEnum.RightTop, CommandPosEnum.Bottom };
        RuntimeDebug debug = Switch(sequence);

        // A wrong tap in the middle resets, even on the first zone, and does not count as a first tap.
        Tap(CommandPosEnum.LeftTop);
        // RightTop is due here, so this tap sets the sequence back to its start. Had it counted as
        // a new first tap, the next three would complete the sequence and switch it on.
        Tap(CommandPosEnum.LeftTop);
        Tap(CommandPosEnum.RightTop);
        Tap(CommandPosEnum.RightTop);
        Tap(CommandPosEnum.Bottom);
        game.Step(3);
        Assert.False(debug.IsSomethingEnabled);
        Assert.Empty(flips);

        foreach (CommandPosEnum zone in sequence)
        {
            Tap(zone);
        }

        Assert.True(debug.IsSomethingEnabled);
        // The name and "enabled" run together in the logged text, with no space between them.
        Assert.True(game.LogContains("Succeed: TestSwitcherenabled True"));

        foreach (CommandPosEnum zone in sequence)
        {
            Tap(zone);
        }

        Assert.False(debug.IsSomethingEnabled);
        // The callback ran once for each completed sequence, with the new value.
        Assert.Equal(new[] { true, false }, flips);
    }

    [Fact]
    public void TheFlipLandsOnTheFrameAfterTheLastTap()
    {
        RuntimeDebug debug = Switch(CommandPosEnum.Top, CommandPosEnum.Right);
        Tap(CommandPosEnum.Top);
        // Press and release share one frame here. Tap would step a second frame, on which the flip
        // lands, and so hide the state in between.
        Input.Feed.PointerDown(0, new Vector2(1000, 300));
        Input.Feed.PointerUp(0, new Vector2(1000, 300));
        game.Step();
        // Both zones are matched, so the index equals the sequence length; the next frame flips
        // the switch and returns the index to 0.
        Assert.Equal(2, debug.currentInx);
        Assert.False(debug.IsSomethingEnabled);
        game.Step();

        Assert.True(debug.IsSomethingEnabled);
        Assert.Equal(0, debug.currentInx);
    }

    [Fact]
    public void AnEmptySequenceOrAZoneOutsideTheEightNeverSwitches()
    {
        RuntimeDebug empty = Switch();
        // The value 9 names none of the eight zones, so no tap can match it.
        RuntimeDebug outside = RuntimeDebug.CreateRuntimeCommand("Outside", new[] { (CommandPosEnum)9 }, flips.Add);
        game.Step();
        // Ten taps: five along the bottom edge and five along the top, 250 pixels apart.
        for (int x = 0; x <= 1000; x += 250)
        {
            Tap(x, 0);
            Tap(x, 600);
        }

        game.Step(2);
        Assert.False(empty.IsSomethingEnabled);
        Assert.False(outside.IsSomethingEnabled);
        Assert.Empty(flips);
    }
}

public sealed class PromoteLogSwitchTests
{
    [Fact]
    public void ThePromotionServiceRegistersATapSwitchForItsLog()
    {
        using var f = new PromoteFixture();
        f.Promotion.EntryAnswer = () => "{\"act\":0}";
        f.Start();
        // The service creates the switch itself, so the test has to find it by object name.
        RuntimeDebug debug = Engine.Core.SceneObject.Find(PromoteManager.LogSwitcherName)!.GetComponent<RuntimeDebug>()!;
        f.Harness.Step(1, TestFrame.Time);
        Assert.False(PromoteManager.isPromoteLogEnabled);

        foreach (CommandPosEnum zone in PromotionSettings.Current.PromoteLogSequence)
        {
            // Uses the current screen size, because this fixture runs its own harness and not the
            // 1000 by 600 one above.
            Vector2 anchor = RuntimeDebug.AnchorOf(zone, Screen.Width, Screen.Height)!.Value;
            Input.Feed.PointerDown(0, anchor);
            f.Harness.Step(1, TestFrame.Time);
            Input.Feed.PointerUp(0, anchor);
            f.Harness.Step(1, TestFrame.Time);
        }

        Assert.True(debug.IsSomethingEnabled);
        Assert.True(PromoteManager.isPromoteLogEnabled);
        // Logged after the switch is on, so the line has to appear, with the "PROMOTE: " prefix in
        // front.
        PromoteManager.Log("now visible");
        Assert.True(f.Harness.LogContains("PROMOTE: now visible"));
    }
}
