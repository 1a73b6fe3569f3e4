/*
 * Forwards each read and write to the ScreenInfo in the current runtime's options, looked up per
 * call, so no screen state is kept here.
 */
using Engine.Hosting;
using Engine.Mathematics;

namespace Engine.Device;

public static class Screen
{
    private static ScreenInfo Info => EngineRuntime.Current.Options.Screen;

    public static int Width => Info.Width;

    public static int Height => Info.Height;

    public static float Dpi => Info.Dpi;

    public static Rect SafeArea => Info.SafeArea;

    public static ScreenOrientation Orientation
    {
        get => Info.Orientation;
        set => Info.Orientation = value;
    }

    public static bool SleepAllowed
    {
        get => Info.SleepAllowed;
        set => Info.SleepAllowed = value;
    }

    /// <summary>Changes the screen size, as a window resize or rotation would.</summary>
    public static void SetResolution(int width, int height)
    {
        // Orientation stays as it was, and so does a safe area set explicitly; an unset one
        // follows the new size.
        Info.Width = width;
        Info.Height = height;
    }
}
