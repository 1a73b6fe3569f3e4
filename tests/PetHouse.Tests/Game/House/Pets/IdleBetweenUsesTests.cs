using Engine.Core;
using Engine.Testing;
using PetHouse.Game.House.Pets;
using PetHouse.Game.House.Timers;
using Xunit;

namespace PetHouse.Tests.Game.House.Pets;

/// <summary>
/// A pet's bubble and cool-down sit idle most of the time and are left out of the frame meanwhile:
/// each must come back and do its whole work when used again, however long it rested.
/// </summary>
public sealed class IdleBetweenUsesTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public void Dispose() => game.Dispose();

    [Fact]
    public void ABubbleShownAfterRestingGrowsHidesItselfAndShrinks()
    {
        MindBubble bubble = null!;
        game.BuildScene("S", _ => bubble = new SceneObject("Bubble").AddComponent<MindBubble>());
        game.Step(120);
        Assert.Equal(0f, bubble.Transform.LocalScale.X);

        bubble.Show(MindBubbleState.AdultEat, 1f);
        game.Step(30);
        Assert.True(bubble.Transform.LocalScale.X > bubble.maxScale * 0.9f, $"scale {bubble.Transform.LocalScale.X}");

        game.Step(60);
        Assert.False(bubble.IsShowing(), "still showing after its time");

        game.Step(120);
        Assert.InRange(bubble.Transform.LocalScale.X, 0f, 1e-6f);
    }

    [Fact]
    public void ACoolDownStartedAfterRestingCountsToItsEndEveryTime()
    {
        CoolDownTimer timer = null!;
        game.BuildScene("S", _ => timer = new SceneObject("Timer").AddComponent<CoolDownTimer>());
        var toy = new SceneObject("Toy");
        game.Step(120);

        for (int use = 0; use < 2; use++)
        {
            timer.StartTimer(toy, 0.5f);
            game.Step(20);
            Assert.Equal(TimerState.Counting, timer.state);
            Assert.True(timer.timer > 0.3f, $"use {use}: counted {timer.timer}");

            game.Step(20);
            Assert.Equal(TimerState.None, timer.state);
            Assert.Null(timer.timerObject);
            game.Step(120);
        }
    }
}
