/*
 * Checks that work posted from another thread belongs to a run: after a restart, work posted with
 * the old run's value is dropped, while work posted with the current one, or with none, is done in
 * posting order by the next step.
 */
using Engine.Hosting;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Core;

public sealed class MainThreadTests
{
    [Fact]
    public void WorkBegunInARunThatWasReplacedIsDroppedAndTheNewRunsWorkIsDone()
    {
        using var game = EngineHarness.Start();
        game.BuildScene("S", _ => { });
        int before = MainThread.Run;
        var done = new List<string>();

        // Answers that arrive after a restart, from another thread, as late network answers do.
        game.Restart();
        game.BuildScene("S", _ => { });
        var network = new Thread(() =>
        {
            MainThread.Post(before, () => done.Add("old"));
            MainThread.Post(MainThread.Run, () => done.Add("begun now"));
            MainThread.Post(() => done.Add("posted now"));
        });
        network.Start();
        // Joining first puts the three posts in place before the step, so the result does not hang
        // on thread timing.
        network.Join();
        game.Step();

        Assert.NotEqual(before, MainThread.Run);
        Assert.Equal(["begun now", "posted now"], done);
    }
}
