/*
 * Pins a world object to one of nine points of the safe area. Update compares the adjusted safe
 * area, the anchor choice, the screen size and the object's world scale with the values last
 * recorded, and calls ApplySafeArea when one of them differs. ApplySafeArea records the new
 * values, turns the chosen point into viewport fractions and lets the camera map it to a world
 * position. The rectangle rules are shared with SafeAreaUGUI.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Device;
using Engine.Mathematics;
using Vorlix.MODULE;

/// <summary>Keeps a world object on a point of the safe area, as its camera sees it.</summary>
#pragma warning disable CA1050 // the UI support library's types live in the global namespace
public class GameViewAnchor : Behaviour
#pragma warning restore CA1050
{
    public bool ConformX = true;
    public bool ConformY = true;
    public Camera? followCamera;
    public GameViewAnchorPos anchorPostion = GameViewAnchorPos.Top_Left;

    private Rect _lastSafeArea;
    private GameViewAnchorPos _lastAnchorPos;
    private int _lastScreenWidth;
    private int _lastScreenHeight;
    private Vector3 _lastLossyScale;

    protected override void Update()
    {
        int w = Screen.Width;
        int h = Screen.Height;
        Rect area = SafeAreaUGUI.ApplyTallScreenRule(Screen.SafeArea, w, h);
        if (area != _lastSafeArea || anchorPostion != _lastAnchorPos || w != _lastScreenWidth || h != _lastScreenHeight
            || Transform.LossyScale != _lastLossyScale)
        {
            ApplySafeArea(area, w, h);
        }
    }

    private void ApplySafeArea(Rect area, int w, int h)
    {
        // A camera set beforehand is kept; the main camera only fills an empty slot.
        if (followCamera == null)
        {
            followCamera = Camera.Main;
        }

        _lastSafeArea = area;
        _lastLossyScale = Transform.LossyScale;
        _lastAnchorPos = anchorPostion;
        _lastScreenWidth = w;
        _lastScreenHeight = h;
        // The screen size divides below, so a zero size must leave before that.
        if (followCamera == null || w <= 0 || h <= 0)
        {
            return;
        }

        Rect r = SafeAreaUGUI.Conform(area, ConformX, ConformY, w, h);
        // Edges become fractions of the screen. A full 2400 x 1080 area is inset to x 100 and
        // width 2200, so left is 0.042, right 0.958 and centreX 0.5.
        float left = r.X / w;
        float bottom = r.Y / h;
        float right = (r.X + r.Width) / w;
        float top = (r.Y + r.Height) / h;
        float centreX = (left + right) / 2f;
        float centreY = (bottom + top) / 2f;
        Vector2 point = anchorPostion switch
        {
            GameViewAnchorPos.Top_Left => new(left, top),
            GameViewAnchorPos.Top_Right => new(right, top),
            GameViewAnchorPos.Top => new(centreX, top),
            GameViewAnchorPos.Left => new(left, centreY),
            GameViewAnchorPos.Right => new(right, centreY),
            GameViewAnchorPos.Bottom => new(centreX, bottom),
            GameViewAnchorPos.Bottom_Left => new(left, bottom),
            GameViewAnchorPos.Bottom_Right => new(right, bottom),
            GameViewAnchorPos.Center => new(centreX, centreY),
            _ => throw new ArgumentOutOfRangeException(nameof(anchorPostion), anchorPostion, "unknown anchor"),
        };

        Transform.Position = followCamera.ViewportToWorldPoint(new Vector3(point.X, point.Y, 0f));
        // Only X and Y should come from the anchor; zeroing the local Z keeps the object in its
        // parent's plane.
        Transform.LocalPosition = Transform.LocalPosition with { Z = 0f };
        SafeAreaUGUI.LogApplied(SceneObject.Name, r, w, h);
    }
}
