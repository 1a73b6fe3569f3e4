/*
 * Keeps a list of named clip states and plays one of them at a time. Play stops the others and
 * sets the chosen state to its starting end; Step then advances it, fires the events passed, and
 * stops it at the end unless the clip loops.
 */
using Engine.Core;
using Engine.Logging;

namespace Engine.Animation;

/// <summary>Plays one clip at a time by name, at a speed; playing until a clip that does not loop reaches its end.</summary>
public sealed class LegacyAnimation : Behaviour
{
    private List<LegacyClipState> states = new();

    /// <summary>The clip played by <see cref="Play()"/> and on creation when <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    public bool IsPlaying => states.Exists(s => s.IsPlaying);

    public IReadOnlyList<LegacyClipState> States => states;

    public LegacyClipState? this[string name] => states.FirstOrDefault(s => s.Name == name);

    public LegacyClipState AddClip(AnimationClip clip, string? name = null)
    {
        string key = name ?? clip.Name;
        // A state with the same key is dropped, along with its speed and position; if it was
        // playing, it is no longer stepped.
        states.RemoveAll(s => s.Name == key);
        var state = new LegacyClipState(key, clip);
        states.Add(state);
        return state;
    }

    public bool IsPlayingClip(string name) => this[name]?.IsPlaying ?? false;

    public bool Play() => Clip is not null && Play(Clip.Name);

    /// <summary>Plays the named clip from its start (its end when the speed is negative), stopping the others.</summary>
    public bool Play(string name)
    {
        LegacyClipState? state = this[name];
        // Covers a Clip assigned after Awake, which has no state in the list yet.
        if (state is null && Clip is not null && Clip.Name == name)
        {
            state = AddClip(Clip);
        }

        if (state is null)
        {
            Log.Warning($"The animation state {name} could not be played because it couldn't be found!", this);
            return false;
        }

        foreach (LegacyClipState s in states)
        {
            s.IsPlaying = false;
        }

        state.Time = state.Speed < 0f ? state.Length : 0d;
        // Makes the next Step collect events from -1, so one at time 0 is included.
        state.Fresh = true;
        state.IsPlaying = true;
        return true;
    }

    public void Stop()
    {
        foreach (LegacyClipState s in states)
        {
            s.IsPlaying = false;
        }
    }

    public void Stop(string name)
    {
        if (this[name] is { } s)
        {
            s.IsPlaying = false;
        }
    }

    protected internal override void Awake()
    {
        AnimationSystem.EnsureRunning();
        if (Clip is not null && this[Clip.Name] is null)
        {
            AddClip(Clip);
        }

        if (PlayAutomatically && Clip is not null)
        {
            Play(Clip.Name);
        }
    }

    protected internal override void OnCloned(Component original)
    {
        var copies = new List<LegacyClipState>();
        foreach (LegacyClipState s in states)
        {
            // The clone gets state objects of its own, so playing one object does not move the
            // other. Name, clip and speed carry over; position and playing flag start anew.
            copies.Add(new LegacyClipState(s.Name, s.Clip) { Speed = s.Speed });
        }

        states = copies;
    }

    internal void Step(float deltaTime)
    {
        // Steps over a copy because an event handler may call AddClip, and changing the list
        // during a foreach would throw.
        foreach (LegacyClipState s in states.ToArray())
        {
            if (!s.IsPlaying)
            {
                continue;
            }

            double from = s.Fresh ? -1d : s.Time;
            s.Fresh = false;
            s.Time += deltaTime * s.Speed;
            // Events fire only when playing forward; backward play passes them silently.
            if (s.Speed >= 0f)
            {
                ClipEvents.Fire(SceneObject, s.Clip, from, s.Clip.Loop ? s.Time : Math.Min(s.Time, s.Length));
            }

            // Read after the events, so a handler that restarted this state is respected. With
            // length 2, a step from 1.95 by 0.1 reaches 2.05, is set back to 2 and stops; backward
            // play stops at 0.
            if (!s.Clip.Loop && (s.Speed >= 0f ? s.Time >= s.Length : s.Time <= 0d))
            {
                s.Time = Math.Clamp(s.Time, 0d, s.Length);
                s.IsPlaying = false;
            }
        }
    }
}
