using System.Collections.Concurrent;
using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Where raw pointer and key events enter: the host's page, or a test's script. Safe from any
/// thread; events take effect in the next frame's input snapshot.
/// </summary>
public sealed class InputFeed
{
    internal enum EventKind
    {
        Down,
        Move,
        Up,
        Cancel,
        KeyDown,
        KeyUp,
        Text,
        Scroll,
    }

    internal readonly record struct RawEvent(EventKind Kind, int Id, Vector2 Position, KeyCode Key, string? Text);

    internal ConcurrentQueue<RawEvent> Queue { get; } = new();

    public void PointerDown(int pointerId, Vector2 screenPosition) => Queue.Enqueue(new(EventKind.Down, pointerId, screenPosition, KeyCode.None, null));

    public void PointerMove(int pointerId, Vector2 screenPosition) => Queue.Enqueue(new(EventKind.Move, pointerId, screenPosition, KeyCode.None, null));

    public void PointerUp(int pointerId, Vector2 screenPosition) => Queue.Enqueue(new(EventKind.Up, pointerId, screenPosition, KeyCode.None, null));

    /// <summary>The system took the finger away (a call, a gesture); the touch ends as canceled.</summary>
    public void PointerCancel(int pointerId) => Queue.Enqueue(new(EventKind.Cancel, pointerId, default, KeyCode.None, null));

    public void KeyDown(KeyCode key) => Queue.Enqueue(new(EventKind.KeyDown, 0, default, key, null));

    public void KeyUp(KeyCode key) => Queue.Enqueue(new(EventKind.KeyUp, 0, default, key, null));

    /// <summary>A key pressed and released within one frame.</summary>
    public void KeyPress(KeyCode key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    /// <summary>Typed text for the focused input field.</summary>
    public void Text(string text) => Queue.Enqueue(new(EventKind.Text, 0, default, KeyCode.None, text));

    /// <summary>A scroll-wheel movement at the pointer (y up is positive).</summary>
    public void Scroll(Vector2 delta) => Queue.Enqueue(new(EventKind.Scroll, 0, delta, KeyCode.None, null));
}
