using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>
/// A tween or a sequence: a timeline of an optional delay followed by one or more loops of
/// <see cref="Duration"/> seconds. Its state is a pure function of the position on that
/// timeline, so a sequence can seek its children and a test can predict every frame.
/// Root tweens are stepped by <see cref="TweenSystem"/> after the frame's routines and timed
/// calls, on scaled game time unless <see cref="IgnoreTimeScale"/> is set.
/// </summary>
public abstract class Tween
{
    /// <summary>The ease of every tweener that sets none. Sequences default to <see cref="Ease.Linear"/>.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    internal const double Epsilon = 1e-5;

    private double position;
    private int legIndex;
    private bool playing = true;
    private int guard;

    internal Action? StartCallback;
    internal Action? CompleteCallback;
    internal Action? StepCompleteCallback;
    internal Action? KillCallback;
    internal Action? UpdateCallback;

    protected Tween(Ease ease) => Ease = ease;

    /// <summary>A text or any object, for kill, complete, pause and play by id.</summary>
    public object? Id { get; internal set; }

    /// <summary>What the tween changes; a destroyed engine object target ends the tween silently.</summary>
    public object? Target { get; internal set; }

    public float Delay { get; internal set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; internal set; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; }

    public bool IgnoreTimeScale { get; internal set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Killed as soon as it completes (the default); otherwise it stays for replay or seeking.</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>Not yet killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPlaying => IsActive && playing && !IsComplete;

    public bool IsComplete { get; private set; }

    /// <summary>The delay has passed and the start values are taken.</summary>
    public bool HasStarted { get; private set; }

    public int CompletedLoops { get; private set; }

    /// <summary>Seconds into the whole timeline, delay included.</summary>
    public float Elapsed => (float)position;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    /// <summary>The sequence this tween belongs to; null for a root tween.</summary>
    public Sequence? Parent { get; internal set; }

    // Creation ---------------------------------------------------------------------------------

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Tweener<float>.Create(getter, setter, endValue, duration, TweenMath.Float);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Tweener<Vector2>.Create(getter, setter, endValue, duration, TweenMath.Vector2);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Tweener<Vector3>.Create(getter, setter, endValue, duration, TweenMath.Vector3);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Tweener<Color>.Create(getter, setter, endValue, duration, TweenMath.Color);

    /// <summary>Only the alpha of a colour property.</summary>
    public static Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        To(() => getter().A, a => setter(getter().WithAlpha(a)), endAlpha, duration);

    public static Sequence NewSequence() => new();

    // Control by id or target ------------------------------------------------------------------

    /// <summary>Kills every root tween whose id or target is <paramref name="idOrTarget"/>; without completing unless asked.</summary>
    public static int Kill(object idOrTarget, bool complete = false) =>
        TweenSystem.Current.ForEachMatch(idOrTarget, complete ? static t => t.Kill(true) : static t => t.Kill(false));

    public static int KillAll(bool complete = false) => TweenSystem.Current.ForEachMatch(null, complete ? static t => t.Kill(true) : static t => t.Kill(false));

    /// <summary>Sends matching tweens to their end (callbacks included); endless loops are left as they are.</summary>
    public static int Complete(object idOrTarget) => TweenSystem.Current.ForEachMatch(idOrTarget, static t => t.Complete());

    public static int Pause(object idOrTarget) => TweenSystem.Current.ForEachMatch(idOrTarget, static t => t.Pause());

    public static int Play(object idOrTarget) => TweenSystem.Current.ForEachMatch(idOrTarget, static t => t.Play());

    public static bool IsTweening(object idOrTarget) => TweenSystem.Current.ForEachMatch(idOrTarget, static _ => { }) > 0;

    // Control of one tween ---------------------------------------------------------------------

    public void Pause() => playing = false;

    public void Play() => playing = true;

    /// <summary>Ends the tween. With <paramref name="complete"/> it first jumps to its end, firing what that fires.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (Parent is not null)
        {
            Log.Warning("A tween inside a sequence is killed with its sequence");
            return;
        }

        if (complete && Loops >= 0)
        {
            Goto(FullDuration);
        }

        MarkKilled();
    }

    public void Complete()
    {
        if (!IsActive || Loops < 0 || Parent is not null)
        {
            return;
        }

        Goto(FullDuration);
        if (AutoKill)
        {
            MarkKilled();
        }
    }

    /// <summary>Back to the start of the timeline and playing again (tweens kept with auto-kill off).</summary>
    public void Restart()
    {
        if (!IsActive)
        {
            return;
        }

        Goto(0, restart: true);
        playing = true;
    }

    // Timeline ---------------------------------------------------------------------------------

    internal bool TargetIsGone => Target is EngineObject o && !EngineObject.IsAlive(o);

    internal void Advance(float delta)
    {
        if (delta > 0f)
        {
            Goto(position + delta);
        }
        else if (!HasStarted)
        {
            Goto(position);
        }
    }

    /// <summary>Renders the timeline at <paramref name="to"/>, firing the callbacks passed on the way forward.</summary>
    internal void Goto(double to, bool restart = false)
    {
        if (!IsActive || guard > 0)
        {
            return;
        }

        guard++;
        try
        {
            GotoCore(to, restart);
        }
        finally
        {
            guard--;
        }
    }

    private void GotoCore(double to, bool restart)
    {
        to = Math.Max(0d, to);
        if (Loops >= 0)
        {
            to = Math.Min(to, FullDuration);
        }

        double from = position;
        position = to;
        if (to + Epsilon < Delay)
        {
            if (HasStarted)
            {
                // Seeked back before the start: show the start values again.
                IsComplete = false;
                CompletedLoops = 0;
                legIndex = 0;
                Render(0, 0d);
            }

            return;
        }

        if (!HasStarted)
        {
            HasStarted = true;
            if (!SafeStartup())
            {
                return;
            }

            Fire(StartCallback);
            if (!IsActive)
            {
                return;
            }
        }

        double t = to - Delay;
        bool finishes = Loops >= 0 && t + Epsilon >= (double)Duration * Loops;
        int index;
        double local;
        if (finishes)
        {
            index = Math.Max(0, Loops - 1);
            local = Duration;
        }
        else if (Duration <= 0f)
        {
            index = 0;
            local = 0d;
        }
        else
        {
            index = (int)Math.Min(int.MaxValue - 1, Math.Floor((t + Epsilon) / Duration));
            local = Math.Max(0d, t - (double)index * Duration);
        }

        if (restart || to < from)
        {
            IsComplete = false;
            CompletedLoops = index;
            legIndex = index;
            OnRewind();
            Render(index, local);
            return;
        }

        // Legs passed since the last frame: each ends on its end value and reports.
        int crossed = 0;
        while (legIndex < index && IsActive)
        {
            Render(legIndex, Duration);
            CompletedLoops++;
            Fire(StepCompleteCallback);
            legIndex++;
            if (LoopType == LoopType.Restart)
            {
                OnRewind();
            }

            if (++crossed > 1000)
            {
                legIndex = index; // a tiny loop on a long frame: skip the rest
            }
        }

        if (!IsActive)
        {
            return;
        }

        Render(index, local);
        if (finishes && !IsComplete)
        {
            IsComplete = true;
            CompletedLoops = Loops;
            Fire(StepCompleteCallback);
            Fire(CompleteCallback);
        }
    }

    private void Render(int leg, double local)
    {
        double raw = LoopType == LoopType.Yoyo && leg % 2 == 1 ? Duration - local : local;
        float fraction = Duration > 0f ? (float)Math.Clamp(raw / Duration, 0d, 1d) : (LoopType == LoopType.Yoyo && leg % 2 == 1 ? 0f : 1f);
        try
        {
            Apply(Easing.Evaluate(Ease, fraction), fraction);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Log.Error($"Tween {Id ?? Target ?? GetType().Name} stopped: its value could not be set");
            MarkKilled();
            return;
        }

        Fire(UpdateCallback);
    }

    private bool SafeStartup()
    {
        try
        {
            Startup();
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            Log.Error($"Tween {Id ?? Target ?? GetType().Name} stopped: its start value could not be read");
            MarkKilled();
            return false;
        }
    }

    /// <summary>Takes start values: once, when the delay has passed.</summary>
    protected virtual void Startup()
    {
    }

    /// <summary>A loop starts again from its beginning (restart loops, seeking back).</summary>
    protected virtual void OnRewind()
    {
    }

    /// <summary>Shows the tween at <paramref name="eased"/> progress (raw progress <paramref name="fraction"/>) of the current leg.</summary>
    protected abstract void Apply(float eased, float fraction);

    internal void MarkKilled()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        Fire(KillCallback);
    }

    internal static void Fire(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>
    /// A killed root tween back on the running engine as if just made with its settings: at the
    /// start of its timeline, playing, its start values to be taken again.
    /// </summary>
    internal void Revive()
    {
        position = 0d;
        legIndex = 0;
        playing = true;
        IsActive = true;
        IsComplete = false;
        HasStarted = false;
        CompletedLoops = 0;
        Register();
    }

    /// <summary>Registers a new root tween with the running engine.</summary>
    internal void Register() => TweenSystem.Current.Add(this);

    internal bool Matches(object? idOrTarget) =>
        idOrTarget is null || Equals(Id, idOrTarget) || (Target is not null && (ReferenceEquals(Target, idOrTarget) || Target.Equals(idOrTarget)));
}
