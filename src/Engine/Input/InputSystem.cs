/*
 * Drains the feed's queue once a frame and turns it into state that game code can read until the
 * next frame. OnFrameStart drops fingers whose end was already reported, clears the one-frame
 * state, applies the queued events in order and then builds the touches. Apply only records on
 * each Finger what happened to it; BuildSnapshot chooses one phase per finger, so an end can wait
 * there for a later frame. The list keeps fingers in order of arrival, and the first one not
 * suppressed is the primary, which drives the pointer and the mouse button.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Timing;

namespace Engine.Input;

/// <summary>
/// Turns raw events into the per-frame snapshot at the start of each frame. A finger that goes
/// down and up within one frame is reported as began, then as ended in the next frame, so no
/// tap is lost. The first pointer also drives mouse button 0.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    private readonly List<Finger> fingers = new();
    private readonly List<Touch> touches = new();
    /// <summary>
    /// Lasts across frames, while the down and up sets beside it are emptied at each frame start.
    /// </summary>
    private readonly HashSet<KeyCode> held = new();
    private readonly HashSet<KeyCode> downThisFrame = new();
    private readonly HashSet<KeyCode> upThisFrame = new();
    private readonly bool[] mouseHeld = new bool[3];
    private readonly bool[] mouseDown = new bool[3];
    private readonly bool[] mouseUp = new bool[3];
    private string inputString = string.Empty;

    private sealed class Finger
    {
        public int Id;
        public Vector2 Position;
        /// <summary>
        /// Position at the last snapshot, from which the next delta is measured.
        /// </summary>
        public Vector2 LastReported;
        public Vector2 Start;
        /// <summary>
        /// Set once the began phase has been given out; until then a release or cancel has to wait.
        /// </summary>
        public bool Reported;
        public bool Moved;
        public bool Released;
        public bool Canceled;
        /// <summary>
        /// Set when nothing is left to report; the finger is removed at the next frame start, not
        /// during the snapshot loop.
        /// </summary>
        public bool Retire;
        /// <summary>
        /// Never cleared, so the finger stays hidden even if the first one lifts or multi-touch is
        /// turned on again.
        /// </summary>
        public bool Suppressed;
        public long Order;
    }

    private long nextOrder;

    /// <summary>
    /// SystemRegistry calls lower orders first, so systems with a higher order already see this
    /// frame's input in their own OnFrameStart.
    /// </summary>
    public override int Order => -1000;

    public InputFeed Feed { get; } = new();

    public bool MultiTouchEnabled { get; set; } = true;

    public bool TouchSupported { get; set; } = true;

    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>Fingers on the screen now, counted even when multi-touch is off (a developer's gesture needs them).</summary>
    public int FingersDown
    {
        get
        {
            int count = 0;
            foreach (Finger f in fingers)
            {
                // A finger that was lifted but whose end is still to be reported is not counted,
                // though Touches may still list it.
                count += f.Released || f.Canceled ? 0 : 1;
            }

            return count;
        }
    }

    /// <summary>
    /// Keeps its last value after the finger lifts, until another event moves it.
    /// </summary>
    public Vector2 PointerPosition { get; private set; }

    public Vector2 ScrollDelta { get; private set; }

    public string InputString => inputString;

    public bool GetKey(KeyCode key) => held.Contains(key);

    public bool GetKeyDown(KeyCode key) => downThisFrame.Contains(key);

    public bool GetKeyUp(KeyCode key) => upThisFrame.Contains(key);

    public bool AnyKeyDown => downThisFrame.Count > 0 || mouseDown[0];

    /// <summary>
    /// The cast turns a negative button into a huge number (-1 becomes 4294967295), so one
    /// comparison rejects everything outside 0 to 2.
    /// </summary>
    public bool GetMouseButton(int button) => (uint)button < 3 && mouseHeld[button];

    public bool GetMouseButtonDown(int button) => (uint)button < 3 && mouseDown[button];

    public bool GetMouseButtonUp(int button) => (uint)button < 3 && mouseUp[button];

    public override void OnFrameStart()
    {
        // Fingers that ended last frame leave the snapshot now.
        fingers.RemoveAll(static f => f.Retire);
        downThisFrame.Clear();
        upThisFrame.Clear();
        Array.Clear(mouseDown);
        Array.Clear(mouseUp);
        ScrollDelta = Vector2.Zero;
        inputString = string.Empty;

        // Must come before the queue is applied, or a resting finger would be reported as moved
        // again.
        foreach (Finger f in fingers)
        {
            f.Moved = false;
        }

        while (Feed.Queue.TryDequeue(out InputFeed.RawEvent e))
        {
            Apply(e);
        }

        BuildSnapshot();
    }

    private void Apply(InputFeed.RawEvent e)
    {
        // Key, text and scroll events carry id 0 and make no use of this finger.
        Finger? finger = FindFinger(e.Id);
        switch (e.Kind)
        {
            case InputFeed.EventKind.Down:
                // A finger that has ended but is still listed does not block a new one with its
                // id. With multi-touch on, down, up, down of one id in a single frame makes two
                // fingers: both begin now, and the first ends in the next frame.
                if (finger is not null && !finger.Released && !finger.Canceled)
                {
                    break; // already down
                }

                fingers.Add(new Finger { Id = e.Id, Position = e.Position, LastReported = e.Position, Start = e.Position, Order = nextOrder++ });
                // With another finger as primary this does not last: BuildSnapshot puts the
                // pointer back on the primary one.
                PointerPosition = e.Position;
                break;
            case InputFeed.EventKind.Move:
                if (finger is not null && !finger.Released && !finger.Canceled && finger.Position != e.Position)
                {
                    finger.Position = e.Position;
                    finger.Moved = true;
                }

                // A move with no finger of that id is a pointer hovering without a press, and it
                // moves the pointer too; a secondary finger does not.
                if (finger is null || IsPrimary(finger))
                {
                    PointerPosition = e.Position;
                }

                break;
            case InputFeed.EventKind.Up:
                if (finger is not null && !finger.Released && !finger.Canceled)
                {
                    finger.Moved |= finger.Position != e.Position;
                    // The lift position counts as well, so the last stretch of a swipe shows in
                    // the delta.
                    finger.Position = e.Position;
                    finger.Released = true;
                }

                break;
            case InputFeed.EventKind.Cancel:
                // Up ignores cancelled fingers and this ignores released ones, so a finger never
                // has both flags. The event has no position; the finger keeps its last one.
                if (finger is not null && !finger.Released)
                {
                    finger.Canceled = true;
                }

                break;
            case InputFeed.EventKind.KeyDown:
                // Add gives false for a key already held, so repeated key-down events do not count
                // as new presses.
                if (held.Add(e.Key))
                {
                    downThisFrame.Add(e.Key);
                }

                break;
            case InputFeed.EventKind.KeyUp:
                // After a press and release in one frame, GetKeyDown and GetKeyUp are both true
                // and GetKey is false. A release of a key that is neither held nor pressed this
                // frame is ignored.
                if (held.Remove(e.Key) || downThisFrame.Contains(e.Key))
                {
                    upThisFrame.Add(e.Key);
                }

                break;
            case InputFeed.EventKind.Text:
                inputString += e.Text;
                break;
            case InputFeed.EventKind.Scroll:
                // Position carries the scroll amount here; several events in a frame add up.
                ScrollDelta += e.Position;
                break;
        }
    }

    private void BuildSnapshot()
    {
        touches.Clear();
        float dt = Time.UnscaledDeltaTime;
        bool primaryDone = false;
        foreach (Finger f in fingers)
        {
            // With multi-touch off, a finger that went down beside the first one stays unseen for
            // its whole life, so no touch ever appears without its began phase.
            if (f.Suppressed || (primaryDone && !MultiTouchEnabled))
            {
                f.Suppressed = true;
                // A hidden finger has no end phase to report, so it can go as soon as it is lifted
                // or cancelled.
                f.Retire = f.Released || f.Canceled;
                f.LastReported = f.Position;
                continue;
            }

            TouchPhase phase;
            // Tested before the end flags, which stay set: a quick tap gives Began now and Ended
            // in the next snapshot, and leaves the list at the frame start after that.
            if (!f.Reported)
            {
                phase = TouchPhase.Began;
                f.Reported = true;
            }
            else if (f.Canceled)
            {
                phase = TouchPhase.Canceled;
                f.Retire = true;
            }
            else if (f.Released)
            {
                phase = TouchPhase.Ended;
                f.Retire = true;
            }
            else
            {
                phase = f.Moved ? TouchPhase.Moved : TouchPhase.Stationary;
            }

            // When the first finger is gone, the next visible one becomes primary and the pointer
            // follows it.
            bool primary = !primaryDone;
            primaryDone = true;
            if (primary)
            {
                UpdateMouse(phase);
                PointerPosition = f.Position;
            }

            // The delta covers all moves since the last snapshot: x going from 10 to 12 to 17 in
            // one frame gives 7.
            touches.Add(new Touch(f.Id, f.Position, f.Position - f.LastReported, dt, phase) { RawPosition = f.Start });

            f.LastReported = f.Position;
        }
    }

    private void UpdateMouse(TouchPhase phase)
    {
        // Moved and Stationary change nothing, so the button stays held between the began and end
        // phases.
        switch (phase)
        {
            case TouchPhase.Began:
                mouseDown[0] = true;
                mouseHeld[0] = true;
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                mouseUp[0] = true;
                mouseHeld[0] = false;
                break;
        }
    }

    /// <summary>
    /// Must pick the same finger as BuildSnapshot, the first not suppressed, or moves would drag
    /// the pointer to a finger that the snapshot does not follow.
    /// </summary>
    private bool IsPrimary(Finger f)
    {
        foreach (Finger candidate in fingers)
        {
            if (!candidate.Suppressed)
            {
                return ReferenceEquals(candidate, f);
            }
        }

        return false;
    }

    private Finger? FindFinger(int id)
    {
        // The newest finger with this id: an ended one may still wait to be reported.
        for (int i = fingers.Count - 1; i >= 0; i--)
        {
            if (fingers[i].Id == id)
            {
                return fingers[i];
            }
        }

        return null;
    }
}
