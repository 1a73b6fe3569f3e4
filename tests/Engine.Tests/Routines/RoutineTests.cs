/*
 * Checks in which frame routines, waits and timed calls of a behaviour run, with frames stepped by
 * hand. The constructor puts one Host on an object in a fresh scene and gives it the test's
 * journal, so its handlers and the iterators defined here write to one list in the order they run.
 * Tests start their work at a known frame, advance with game.Step and compare the journal or the
 * IsRunning flags with what the elapsed time calls for.
 */
using System.Collections;
using Engine.Core;
using Engine.Routines;
using Engine.Testing;
using Engine.Timing;
using Xunit;

namespace Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();
    private readonly List<string> journal = new();
    private readonly Host host;

    public RoutineTests()
    {
        game.BuildScene("S", _ => { });
        host = new SceneObject("host").AddComponent<Host>();
        // Must happen before a handler runs, or its entries would go to the Host's own list, which
        // the tests do not read.
        host.Journal = journal;
    }

    public void Dispose() => game.Dispose();

    private sealed class Host : Behaviour
    {
        public List<string> Journal = new();

        [MessageHandler]
        public void Ping() => Journal.Add($"ping@{Time.FrameCount}");

        [MessageHandler]
        public IEnumerator Named()
        {
            Journal.Add("named:start");
            yield return null;
            Journal.Add("named:end");
        }

        /// <summary>
        /// Lacks the MessageHandler attribute, so a timed call by its name leaves a log line and
        /// does not run it.
        /// </summary>
        public void NotDeclared() => Journal.Add("undeclared");
    }

    /// <summary>
    /// Yields the instruction unchanged, so one iterator covers null, a wait object, a nested
    /// iterator and another Routine.
    /// </summary>
    private IEnumerator Waits(object instruction, string label)
    {
        journal.Add($"{label}:before@{Time.FrameCount}");
        yield return instruction;
        journal.Add($"{label}:after@{Time.FrameCount}");
    }

    /// <summary>
    /// With frames ending at 0.1, 0.2 and 0.3 s, a wait of 0.25 s ends in frame 3, and 0.3 s must
    /// end there too instead of slipping to frame 4 by rounding. The nested case takes one frame
    /// more than the two its iterator yields.
    /// </summary>
    public static TheoryData<string, int> WaitCases() => new()
    {
        // With 0.1 s frames: which frame a routine started at frame 0 resumes in.
        { "next frame", 1 },
        { "0.25 s", 3 },
        { "0.3 s exactly", 3 },
        { "0.25 real s at time scale 0", 3 },
        { "until frame 4", 4 },
        { "nested 2 frames", 3 },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void RoutinesResumeOnTheFrameTheirWaitEnds(string wait, int resumeFrame)
    {
        object instruction = wait switch
        {
            "next frame" => null!,
            "0.25 s" => new WaitForSeconds(0.25f),
            "0.3 s exactly" => new WaitForSeconds(0.3f),
            "0.25 real s at time scale 0" => new WaitForSecondsRealtime(0.25f),
            "until frame 4" => new WaitUntil(() => Time.FrameCount >= 4),
            "nested 2 frames" => TwoFrames(),
            _ => throw new ArgumentOutOfRangeException(nameof(wait)),
        };
        if (wait.Contains("time scale 0"))
        {
            // Game time now stands still, so only a wait that counts unscaled time can end.
            Time.TimeScale = 0f;
        }

        host.StartRoutine(Waits(instruction, "w"));
        // The part before the first yield runs inside StartRoutine, before a frame is stepped.
        Assert.Equal(new[] { "w:before@0" }, journal);
        game.Step(6, 0.1f);
        Assert.Equal($"w:after@{resumeFrame}", journal.Last());
    }

    private static IEnumerator TwoFrames()
    {
        yield return null;
        yield return null;
    }

    [Fact]
    public void RoutinesEndWithDeactivationDestructionAndStop()
    {
        var a = host.StartRoutine(Forever("a"));
        var b = host.StartRoutine(Forever("b"));
        game.Step();
        host.StopRoutine(a);
        game.Step();
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);

        // Deactivating ends b at once, without a step in between.
        host.SceneObject.SetActive(false);
        Assert.False(b.IsRunning);

        host.SceneObject.SetActive(true);
        var c = host.StartRoutine(Forever("c"));
        EngineObject.Destroy(host.SceneObject);
        game.Step();
        Assert.False(c.IsRunning);
        // The first step logged "a" once; the step after StopRoutine added nothing.
        Assert.Equal(1, journal.Count(j => j == "a"));
    }

    /// <summary>
    /// Cannot end by itself, so IsRunning turns false only when something outside stops it.
    /// </summary>
    private IEnumerator Forever(string label)
    {
        while (true)
        {
            yield return null;
            journal.Add(label);
        }
    }

    [Fact]
    public void RoutineWaitsForAnotherRoutineAndByName()
    {
        Routine inner = host.StartRoutine(Waits(new WaitForSeconds(0.2f), "inner"));
        host.StartRoutine(Waits(inner, "outer"));
        // Started by name, it also runs to its first yield at once, then ends in frame 1, before
        // the 0.2 s wait ends in frame 2.
        host.StartRoutine("Named");
        game.Step(4, 0.1f);

        Assert.Equal(
            // The outer routine goes on in the frame the inner one ends.
            new[] { "inner:before@0", "outer:before@0", "named:start", "named:end", "inner:after@2", "outer:after@2" },
            journal);
    }

    [Fact]
    public void TimedCallsRunExactlyOnTheGameClockAndOnlyForDeclaredMethods()
    {
        host.Invoke(nameof(Host.Ping), 0.3f);
        // The single call falls due at 0.3 s, frame 3. The repeating one starts at 0.5 s and adds
        // 0.2 s each time, giving frames 5, 7 and 9.
        host.InvokeRepeating(nameof(Host.Ping), 0.5f, 0.2f);
        host.Invoke(nameof(Host.NotDeclared), 0.1f);
        Assert.True(host.IsInvoking(nameof(Host.Ping)));

        game.Step(9, 0.1f);
        Assert.Equal(new[] { "ping@3", "ping@5", "ping@7", "ping@9" }, journal);
        Assert.True(game.LogContains("NotDeclared"));

        host.CancelInvoke(nameof(Host.Ping));
        // These frames, 10 to 14, would have held pings at 11 and 13 had the cancel missed the
        // repeating call.
        game.Step(5, 0.1f);
        Assert.Equal(4, journal.Count);
        Assert.False(host.IsInvoking());
    }

    [Fact]
    public void ACallMadeAfterEndedAndCancelledOnesRunsOnlyWhatItWasGivenOnItsOwnClock()
    {
        host.InvokeRepeating(nameof(Host.Ping), 0.1f, 0.1f);
        host.Invoke(nameof(Host.Ping), 0.2f);
        // Frame 1 brings the repeating ping, and frame 2 brings it again together with the single
        // one, which makes the three entries expected at the end.
        game.Step(2, 0.1f);
        host.CancelInvoke(nameof(Host.Ping));
        game.Step(1, 0.1f);

        // These take the places of the calls that ended: none repeats, pings or runs early.
        int once = 0, named = 0;
        host.Invoke(() => once++, 0.3f);
        host.Invoke(() => named++, 0.5f);
        // Asked for in frame 3, the calls are due in frames 6 and 8, so in frame 5 neither may
        // have run. The ten further frames leave room for an unwanted repeat to show.
        game.Step(2, 0.1f);
        Assert.Equal((0, 0), (once, named));
        game.Step(10, 0.1f);
        Assert.Equal((1, 1), (once, named));
        Assert.Equal(new[] { "ping@1", "ping@2", "ping@2" }, journal);
        Assert.False(host.IsInvoking());
    }

    [Fact]
    public void AThrowingRoutineIsLoggedAndEnded()
    {
        Routine r = host.StartRoutine(Throws());
        // The first step resumes the routine into its throw. The exception does not come out of
        // Step; it ends the routine and goes to the log.
        game.Step(2);
        Assert.False(r.IsRunning);
        Assert.True(game.LogContains("Routine of Host on 'host' failed: bad step"));
    }

    private static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("bad step");
    }
}
