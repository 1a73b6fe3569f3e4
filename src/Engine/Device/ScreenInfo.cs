using Engine.Mathematics;

namespace Engine.Device;

/// <summary>The screen: size in pixels, dots per inch, safe area and orientation; all settable.</summary>
public sealed class ScreenInfo
{
    private Rect? safeArea;

    public int Width { get; set; } = 1920;

    public int Height { get; set; } = 1080;

    public float Dpi { get; set; } = 320f;

    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;

    /// <summary>The area free of notches and rounded corners; the whole screen unless set.</summary>
    public Rect SafeArea
    {
        get => safeArea ?? new Rect(0, 0, Width, Height);
        set => safeArea = value;
    }

    public bool SleepAllowed { get; set; } = true;
}
