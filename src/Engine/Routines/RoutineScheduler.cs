/*
 * Runs iterators as routines, each resumed when the object it last yielded says its wait is over.
 * Start runs the first step through Advance, which stores the yielded object in Waiting; the three
 * step methods then go through Step, which asks Ready and calls Advance again. Ending a routine
 * only marks it, so the list keeps its order and length while it is being walked. Compact removes
 * the marked ones and must therefore be called between steps, not from inside a routine.
 */
using System.Collections;
using Engine.Core;
using Engine.Hosting;
using Engine.Logging;
using Engine.Timing;

namespace Engine.Routines;

/// <summary>
/// Steps routines. A routine runs at once to its first yield when started, then resumes in the
/// phase its wait belongs to: after the per-frame calls, after a physics step, or at the end of
/// the frame. A routine that throws is logged and ended.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly EngineRuntime runtime;
    private readonly List<Routine> routines = new();
    /// <summary>
    /// Set by End so that Compact can skip the scan when nothing has ended.
    /// </summary>
    private bool hasEnded;

    public RoutineScheduler(EngineRuntime runtime) => this.runtime = runtime;

    /// <summary>
    /// Includes ended routines until Compact runs.
    /// </summary>
    public int Count => routines.Count;

    public Routine Start(Behaviour host, IEnumerator body, string? name = null)
    {
        var routine = new Routine(host, body, name);
        if (host.IsDestroyed || !host.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine couldn't be started because '{host.SceneObject.Name}' is inactive", host);
            routine.IsRunning = false;
            return routine;
        }

        // Added before its first step, so that a StopAll, StopByName or HasRunning call made
        // inside that step already finds it.
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>
    /// Ends this routine alone: a nested iterator it waits for is a separate routine and runs on. A
    /// routine that waits for the stopped one resumes, since Ready looks only at IsRunning.
    /// </summary>
    public void Stop(Routine? routine)
    {
        if (routine is not null && routine.IsRunning)
        {
            End(routine);
        }
    }

    /// <summary>
    /// Nested iterators are started without a name, so a name does not reach them; StopAll does.
    /// </summary>
    public void StopByName(Behaviour host, string name)
    {
        foreach (Routine r in routines)
        {
            if (r.IsRunning && ReferenceEquals(r.Host, host) && r.Name == name)
            {
                End(r);
            }
        }
    }

    public void StopAll(Behaviour host)
    {
        foreach (Routine r in routines)
        {
            if (r.IsRunning && ReferenceEquals(r.Host, host))
            {
                End(r);
            }
        }
    }

    public bool HasRunning(Behaviour host)
    {
        foreach (Routine r in routines)
        {
            if (r.IsRunning && ReferenceEquals(r.Host, host))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Resumes routines whose frame waits are over (next frame, seconds, predicates, operations, nested routines).</summary>
    public void StepFrame() => Step(Phase.Frame);

    public void StepAfterPhysics() => Step(Phase.Physics);

    public void StepEndOfFrame() => Step(Phase.EndOfFrame);

    public void Compact()
    {
        if (hasEnded)
        {
            routines.RemoveAll(static r => !r.IsRunning);
            hasEnded = false;
        }
    }

    private enum Phase
    {
        Frame,
        Physics,
        EndOfFrame,
    }

    private void Step(Phase phase)
    {
        int frame = runtime.Time.FrameCount;
        // The count is taken once, so routines started during this pass, which are appended, are
        // first looked at in the next. Indexing is needed because appending would break a foreach.
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = routines[i];
            if (!r.IsRunning)
            {
                continue;
            }

            // Only destruction is checked here; an inactive host is refused in Start but does not
            // end a routine already running.
            if (r.Host.IsDestroyed)
            {
                End(r);
                continue;
            }

            // A routine that already ran this frame (started or resumed) waits for the next one.
            if (phase == Phase.Frame && r.LastStepFrame == frame)
            {
                continue;
            }

            if (Ready(r, phase))
            {
                Advance(r);
            }
        }
    }

    private bool Ready(Routine r, Phase phase)
    {
        switch (r.Waiting)
        {
            case null:
                return phase == Phase.Frame;
            case WaitForEndOfFrame:
                return phase == Phase.EndOfFrame;
            case WaitForFixedUpdate:
                return phase == Phase.Physics;
            case WaitForSeconds:
                // Epsilon lets a wait end when the summed time falls just short of the target,
                // rather than a whole frame later.
                return phase == Phase.Frame && runtime.Time.ElapsedPrecise >= r.ResumeAt - TimeState.Epsilon;
            case WaitForSecondsRealtime:
                return phase == Phase.Frame && runtime.Time.RealtimePrecise >= r.ResumeAt - TimeState.Epsilon;
            case CustomYieldInstruction custom:
                // The phase is tested first, so the condition is not polled in the physics and
                // end-of-frame passes.
                return phase == Phase.Frame && !Poll(r, custom);
            case AsyncOperation op:
                return phase == Phase.Frame && op.IsDone;
            case Routine inner:
                return phase == Phase.Frame && !inner.IsRunning;
            default:
                // Any other yielded object, such as a number, waits one frame just as null does.
                return phase == Phase.Frame;
        }
    }

    private static bool Poll(Routine r, CustomYieldInstruction custom)
    {
        try
        {
            return custom.KeepWaiting;
        }
        catch (Exception e)
        {
            Log.Exception(e, r.Host);
            // A condition that throws counts as met: the routine goes on instead of failing again
            // each frame.
            return false;
        }
    }

    private void Advance(Routine r)
    {
        // Noted before the body runs, so a routine started in frame 10 that yields null resumes in
        // frame 11 even if StepFrame is still to come in frame 10.
        r.LastStepFrame = runtime.Time.FrameCount;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            Log.Exception(e, r.Host);
            Log.Error($"Routine of {r.Host.GetType().Name} on '{r.Host.SceneObject.Name}' failed: {e.Message}", r.Host);
            more = false;
        }

        // Checked before Current is read, so a routine that stopped itself neither starts a nested
        // iterator nor gets a new wait.
        if (!r.IsRunning)
        {
            return; // stopped from inside its own step
        }

        if (!more || r.Host.IsDestroyed)
        {
            End(r);
            return;
        }

        object? yielded = r.Body.Current;
        switch (yielded)
        {
            case WaitForSeconds w:
                // The target is fixed at the moment of the yield: 0.5 seconds yielded at 2.0 gives
                // 2.5. Any overshoot is not carried into the next wait.
                r.ResumeAt = runtime.Time.ElapsedPrecise + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.ResumeAt = runtime.Time.RealtimePrecise + w.Seconds;
                break;
            case IEnumerator nested:
                // A nested iterator runs as a routine of the same host; this one waits for its end.
                yielded = Start(r.Host, nested);
                break;
        }

        // For a nested iterator this is the Routine returned by Start. If that has already ended,
        // this one still resumes no earlier than the next frame, because LastStepFrame holds the
        // current one.
        r.Waiting = yielded;
    }

    private void End(Routine r)
    {
        r.IsRunning = false;
        r.Waiting = null;
        hasEnded = true;
    }
}
