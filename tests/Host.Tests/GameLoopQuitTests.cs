using Engine.Core;
using Xunit;

namespace Host.Tests;

/// <summary>The engine thread does not hold the process open: the host must know whether the game's quit has ended before it says the progress is saved.</summary>
[Collection(InProcess.Name)]
public sealed class GameLoopQuitTests
{
    [Fact]
    public void AQuitStillSavingIsNotTakenForEnded()
    {
        using var folder = new TempFolder("pethouse-quit-");
        using var saving = new ManualResetEventSlim(false);
        bool ended = false;
        var loop = new GameLoop(new HostOptions { DataFolder = folder }, _ => new SceneObject("Slow").AddComponent<HeldQuit>().Gate = saving);
        loop.Ended += () => ended = true;
        loop.Start();

        // Held in its quit call: the wait runs out and says so, however long it was.
        Assert.False(loop.Stop(TimeSpan.FromMilliseconds(50)));
        Assert.False(Volatile.Read(ref ended));

        saving.Set();
        Assert.True(loop.Stop(TimeSpan.FromMinutes(2)));
        Assert.True(Volatile.Read(ref ended));
    }

    private sealed class HeldQuit : Behaviour
    {
        public ManualResetEventSlim? Gate { get; set; }

        protected override void OnApplicationQuit() => Gate?.Wait();
    }
}
