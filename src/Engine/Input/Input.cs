using System.Numerics;
using Engine.Hosting;

namespace Engine.Input;

/// <summary>This frame's input snapshot: touches, the pointer as a mouse, keys and typed text.</summary>
public static class Input
{
    private static InputSystem System => EngineRuntime.Current.GetSystem<InputSystem>();

    /// <summary>Where hosts and tests push raw events.</summary>
    public static InputFeed Feed => System.Feed;

    public static IReadOnlyList<Touch> Touches => System.Touches;

    public static int TouchCount => System.Touches.Count;

    /// <summary>Every finger on the screen, including those multi-touch-off hides from <see cref="Touches"/>.</summary>
    public static int FingersDown => System.FingersDown;

    public static Touch GetTouch(int index) => System.Touches[index];

    public static bool TouchSupported
    {
        get => System.TouchSupported;
        set => System.TouchSupported = value;
    }

    /// <summary>Off: only the first finger is reported.</summary>
    public static bool MultiTouchEnabled
    {
        get => System.MultiTouchEnabled;
        set => System.MultiTouchEnabled = value;
    }

    public static Vector3 MousePosition => new(System.PointerPosition, 0f);

    public static Vector2 MouseScrollDelta => System.ScrollDelta;

    public static bool GetMouseButton(int button) => System.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => System.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => System.GetMouseButtonUp(button);

    public static bool GetKey(KeyCode key) => System.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => System.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => System.GetKeyUp(key);

    public static bool AnyKeyDown => System.AnyKeyDown;

    /// <summary>Text typed this frame.</summary>
    public static string InputString => System.InputString;
}
