/*
 * Takes AheadWork through Hold, Run and Release with a function and a plain action, checking the
 * tasks before and after the release.
 */
using Engine.Hosting;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>Work done ahead waits while a host holds it, and starts at once otherwise.</summary>
public sealed class AheadWorkTests
{
    [Fact]
    public async Task HeldWorkWaitsForTheReleaseAndWorkAfterItRunsAtOnce()
    {
        using var ran = new ManualResetEventSlim();
        AheadWork.Hold();
        try
        {
            Task<int> held = AheadWork.Run(() => 7);
            Task plain = AheadWork.Run(ran.Set);
            Assert.True(AheadWork.Holding);
            Assert.False(ran.Wait(TimeSpan.FromMilliseconds(200)), "held work ran before the release");
            // Created means the task exists but has not been handed to a scheduler.
            Assert.Equal(TaskStatus.Created, held.Status);

            AheadWork.Release();
            Assert.False(AheadWork.Holding);
            Assert.Equal(7, await held.WaitAsync(TimeSpan.FromSeconds(30)));
            await plain.WaitAsync(TimeSpan.FromSeconds(30));
        }
        finally
        {
            // Ends the hold even if an assertion above fails, since the static hold would outlast
            // this test.
            AheadWork.Release();
        }

        Assert.Equal(3, await AheadWork.Run(() => 3).WaitAsync(TimeSpan.FromSeconds(30)));
        AheadWork.Release(); // nothing held: changes nothing
    }
}
