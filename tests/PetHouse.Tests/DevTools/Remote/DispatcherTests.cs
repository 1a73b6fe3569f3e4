/*
 * Checks how Dispatcher hands actions from a worker thread to the game's main thread, and what
 * happens with no dispatcher in the scene. The test thread steps the harness by hand and so plays
 * the main thread: actions queued by a worker run only while the test keeps stepping.
 */
using Engine.Core;
using Engine.Testing;
using PetHouse.DevTools.Remote;
using Xunit;

namespace PetHouse.Tests.DevTools.Remote;

/// <summary>The main-thread dispatcher: one per game, actions from other threads run at the next frame, and none runs without it.</summary>
public sealed class DispatcherTests
{
    [Fact]
    public void WithoutADispatcherNothingRunsAndALineSaysSo()
    {
        using EngineHarness game = EngineHarness.Start();
        game.BuildScene("Empty", _ => { });
        bool ran = false;

        Dispatcher.InvokeAsync(() => ran = true);
        Dispatcher.Invoke(() => ran = true);
        game.Step(2, 1f / 60f);

        Assert.False(ran);
        // One line for each call; Invoke also returns here instead of waiting for an action that
        // would never run.
        Assert.Equal(2, game.LogEntries.Count(e => e.Text == Dispatcher.Missing));
    }

    [Fact]
    public void AWorkersActionsRunOnTheMainThreadInOrderAndASecondDispatcherRemovesItself()
    {
        using EngineHarness game = EngineHarness.Start();
        game.BuildScene("Empty", _ => { });
        Dispatcher first = new SceneObject("Dispatcher").AddComponent<Dispatcher>();
        Dispatcher second = new SceneObject("Another").AddComponent<Dispatcher>();
        game.Step(1, 1f / 60f);
        Assert.True(first != null);
        // The variable still holds a reference, so this relies on the engine's own comparison,
        // which treats a removed component as null.
        Assert.True(second == null, "the second dispatcher stayed");

        int main = Environment.CurrentManagedThreadId;
        var seen = new List<(int Order, int Thread)>();
        Task worker = Task.Run(() =>
        {
            Dispatcher.InvokeAsync(() => seen.Add((1, Environment.CurrentManagedThreadId)));
            Dispatcher.Invoke(() => seen.Add((2, Environment.CurrentManagedThreadId)));
            // Invoke returns only after its action has run, so 3 comes after 2.
            seen.Add((3, -1));
        });
        Deadline until = Deadline.In(TimeSpan.FromSeconds(10));
        // Without these steps the worker's Invoke would never return; the deadline ends the loop
        // after ten seconds at the latest.
        while (!worker.IsCompleted && !until.Passed)
        {
            game.Step(1, 1f / 60f);
            Thread.Sleep(1);
        }

        Assert.True(worker.IsCompleted, "the worker's wait never ended");
        Assert.Equal([(1, main), (2, main), (3, -1)], seen);
        // Called on the main thread, the action runs at once: no frame is stepped before the
        // check.
        Dispatcher.InvokeAsync(() => seen.Add((4, Environment.CurrentManagedThreadId)));
        Assert.Equal((4, main), seen[^1]);
    }
}
