/*
 * Runs the shared wait objects held in static fields of G through routines in an engine harness,
 * and also checks the cache age limit and the date text. Waiting starts a Probe component whose
 * routine yields the wait and then notes the game time; Probe.Waited steps frames until that has
 * happened and returns the difference. The constructor builds a scene for the probes, and Dispose
 * ends the harness.
 */
using System.Collections;
using Engine.Core;
using Engine.Routines;
using Engine.Testing;
using Engine.Timing;
using PetHouse.Content.Remote;
using Xunit;

namespace PetHouse.Tests.Content;

public sealed class SharedWaitsTests : IDisposable
{

    private readonly EngineHarness game = EngineHarness.Start();

    public SharedWaitsTests() => game.BuildScene("Waits", _ => { });

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(nameof(G.QuarterSeconds), 0.25f)]
    [InlineData(nameof(G.HalfSeconds), 0.5f)]
    [InlineData(nameof(G.OneSecond), 1f)]
    [InlineData(nameof(G.TwoSeconds), 2f)]
    [InlineData(nameof(G.ThreeSeconds), 3f)]
    [InlineData(nameof(G.FiveSeconds), 5f)]
    [InlineData(nameof(G.TenSeconds), 10f)]
    public void EachSharedWaitResumesEveryRoutineThatYieldsItAfterItsGameTime(string name, float seconds)
    {
        // Looked up by field name because attribute arguments cannot carry wait objects.
        var wait = (WaitForSeconds)typeof(G).GetField(name)!.GetValue(null)!;

        // Two routines in this run and one after a restart all wait on the one shared object.
        var first = Waiting(wait);
        var second = Waiting(wait);
        // A routine resumes on a frame, so a wait of 0.25 may end up to one TestFrame.Time late;
        // the extra 0.001 absorbs float error.
        Assert.InRange(first.Waited(game), seconds - 0.001f, seconds + TestFrame.Time + 0.001f);
        // The probe stored its resume time, so asking after the first probe has finished does not
        // lengthen the result.
        Assert.InRange(second.Waited(game), seconds - 0.001f, seconds + TestFrame.Time + 0.001f);

        game.Restart();
        game.BuildScene("Again", _ => { });
        Assert.InRange(Waiting(wait).Waited(game), seconds - 0.001f, seconds + TestFrame.Time + 0.001f);
    }

    [Fact]
    public void ACacheFileIsValidForExactlyOneDayOfTheLocalClock()
    {
        string file = Path.Combine(game.Folders.TemporaryCache, "promote.json");
        Assert.False(G.IsCacheValid(file));
        File.WriteAllText(file, "{}");

        // The limit is inclusive: an age of exactly 24 hours passes, one second more fails.
        File.SetLastWriteTime(file, Clock.Now - TimeSpan.FromHours(24));
        Assert.True(G.IsCacheValid(file));
        File.SetLastWriteTime(file, Clock.Now - TimeSpan.FromHours(24) - TimeSpan.FromSeconds(1));
        Assert.False(G.IsCacheValid(file));
    }

    [Fact]
    public void TheDateTextHasNoLeadingZeros() => Assert.Equal("2026-3-2", G.GetDateString());

    private Probe Waiting(WaitForSeconds wait)
    {
        Probe probe = new SceneObject("waiter").AddComponent<Probe>();
        probe.Begin(wait);
        return probe;
    }

    public sealed class Probe : Behaviour
    {
        private float started;
        private float? resumed;

        public void Begin(WaitForSeconds wait)
        {
            started = Time.Elapsed;
            StartRoutine(Run(wait));
        }

        /// <summary>Steps until the routine resumed and answers the game time it waited.</summary>
        public float Waited(EngineHarness game)
        {
            // The longest wait, 10 seconds, has to fit into these 3200 frames.
            Assert.True(game.StepUntil(() => resumed is not null, 3200, TestFrame.Time));
            return resumed!.Value - started;
        }

        private IEnumerator Run(WaitForSeconds wait)
        {
            yield return wait;
            resumed = Time.Elapsed;
        }
    }
}
