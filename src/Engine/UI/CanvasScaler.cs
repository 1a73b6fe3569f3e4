using System.Numerics;
using Engine.Core;
using Engine.Device;

namespace Engine.UI;

/// <summary>Sets its canvas's scale factor from the screen size, so layouts authored at a reference resolution fit any screen.</summary>
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    public Vector2 ReferenceResolution { get; set; } = new(800f, 600f);

    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>For constant pixel size.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>For constant physical size: the dpi layouts were made for.</summary>
    public float DefaultSpriteDpi { get; set; } = 96f;

    public static float ComputeScaleFactor(Vector2 screen, Vector2 reference, ScreenMatchMode mode, float match)
    {
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f)
        {
            return 1f;
        }

        switch (mode)
        {
            case ScreenMatchMode.Expand:
                return Math.Min(screen.X / reference.X, screen.Y / reference.Y);
            case ScreenMatchMode.Shrink:
                return Math.Max(screen.X / reference.X, screen.Y / reference.Y);
            default:
                float logWidth = MathF.Log2(screen.X / reference.X);
                float logHeight = MathF.Log2(screen.Y / reference.Y);
                float t = Math.Clamp(match, 0f, 1f);
                return MathF.Pow(2f, logWidth + (logHeight - logWidth) * t);
        }
    }

    /// <summary>The scale this scaler gives its canvas now.</summary>
    public float CurrentScaleFactor(Canvas canvas)
    {
        Vector2 screen = canvas.RenderMode == RenderMode.ScreenSpaceCamera && canvas.WorldCamera is { } cam
            ? new Vector2(cam.PixelWidth, cam.PixelHeight)
            : new Vector2(Screen.Width, Screen.Height);
        return UiScaleMode switch
        {
            ScaleMode.ScaleWithScreenSize => ComputeScaleFactor(screen, ReferenceResolution, ScreenMatchMode, MatchWidthOrHeight),
            ScaleMode.ConstantPhysicalSize => Screen.Dpi > 0f ? Screen.Dpi / DefaultSpriteDpi : 1f,
            _ => ScaleFactor,
        };
    }

    internal void Apply(Canvas canvas)
    {
        if (!IsActiveAndEnabled || canvas.RenderMode == RenderMode.WorldSpace)
        {
            return;
        }

        canvas.ScaleFactor = CurrentScaleFactor(canvas);
        canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
    }

    /// <summary>The reference resolution of the nearest scaler above <paramref name="component"/>, if any.</summary>
    public static Vector2? ReferenceResolutionFor(Component component) =>
        component.GetComponentInParent<CanvasScaler>()?.ReferenceResolution;
}
