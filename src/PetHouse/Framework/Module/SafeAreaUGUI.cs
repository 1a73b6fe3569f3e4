/*
 * Fits a panel's anchors to the screen, less an inset at both ends of the longer side when the
 * screen is tall. Awake finds the panel and applies the area once; Update then repeats the check
 * each frame, and Refresh acts only when the area differs from LastSafeArea. The static methods
 * hold the rectangle rules and the log line, and GameViewAnchor uses them too.
 */
using Engine.Core;
using Engine.Device;
using Engine.Logging;
using Engine.Mathematics;
using Engine.UI;

namespace Vorlix.MODULE;

/// <summary>Keeps a UI panel's anchors inside the usable part of a tall screen.</summary>
public class SafeAreaUGUI : Behaviour
{
    /// <summary>Longer side over shorter side above which a screen is tall (2160 x 1080 is, 1920 x 1080 is not).</summary>
    public const float TallRatio = 1.8277777f;

    public const float TallInset = 100f;

    public RectTransform? Panel;
    /// <summary>
    /// Starts empty, so the first Refresh on a screen with a size applies the anchors.
    /// </summary>
    public Rect LastSafeArea = new(0f, 0f, 0f, 0f);
    public bool ConformX = true;
    public bool ConformY = true;

    /// <summary>On a tall screen, a 100-pixel inset at both ends of the longer side.</summary>
    public static Rect ApplyTallScreenRule(Rect area, int screenWidth, int screenHeight)
    {
        // Kept as floats so that the ratio is not cut to a whole number: 1920 / 1080 is 1.78 and
        // not tall, 2160 / 1080 is 2 and tall.
        float longer = Math.Max(screenWidth, screenHeight);
        float shorter = Math.Min(screenWidth, screenHeight);
        if (shorter <= 0f || longer / shorter <= TallRatio)
        {
            return area;
        }

        // Landscape is inset in X, portrait and square in Y. A full 2160 x 1080 area becomes x 100
        // and width 1960.
        return screenHeight < screenWidth
            ? area with { X = TallInset, Width = area.Width - 2f * TallInset }
            : area with { Y = TallInset, Height = area.Height - 2f * TallInset };
    }

    /// <summary>Drops the insets of an axis that is not conformed.</summary>
    public static Rect Conform(Rect area, bool conformX, bool conformY, int screenWidth, int screenHeight)
    {
        if (!conformX)
        {
            // The axis spans the whole screen again, which later gives anchors 0 and 1.
            area = area with { X = 0f, Width = screenWidth };
        }

        if (!conformY)
        {
            area = area with { Y = 0f, Height = screenHeight };
        }

        return area;
    }

    public static void LogApplied(string name, Rect r, int screenWidth, int screenHeight) =>
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}",
            name, r.X, r.Y, r.Width, r.Height, screenWidth, screenHeight));

    protected override void Awake()
    {
        Panel = Transform as RectTransform;
        if (Panel is null)
        {
            Log.Error("Cannot apply safe area - no RectTransform found on " + SceneObject.Name);
            // The whole scene object goes, not just this component.
            Destroy(SceneObject);
            return;
        }

        Refresh();
    }

    protected override void Update()
    {
        if (Panel is not null)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        // Starts from the full screen rather than the device's safe area, so a screen that is not
        // tall gets anchors from 0 to 1.
        Rect area = ApplyTallScreenRule(new Rect(0f, 0f, Screen.Width, Screen.Height), Screen.Width, Screen.Height);
        if (area != LastSafeArea)
        {
            ApplySafeArea(area);
        }
    }

    private void ApplySafeArea(Rect area)
    {
        LastSafeArea = area;
        int w = Screen.Width;
        int h = Screen.Height;
        Rect r = Conform(area, ConformX, ConformY, w, h);
        if (w <= 0 || h <= 0)
        {
            return;
        }

        // Anchors are fractions of the screen: x 100 and width 1960 of 2160 give 0.046 and 0.954.
        // Panel is set here, since Awake and Update check it before calling Refresh.
        Panel!.AnchorMin = new System.Numerics.Vector2(r.X / w, r.Y / h);
        Panel.AnchorMax = new System.Numerics.Vector2((r.X + r.Width) / w, (r.Y + r.Height) / h);
        LogApplied(SceneObject.Name, r, w, h);
    }
}
