using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace SceneData.Minigames.Colouring;

/// <summary>The colouring scene's pictures, palette and sizes.</summary>
public static class DrawingTuning
{
    /// <summary>Every picture is drawn on a canvas this big (layer pixels, 100 a unit).</summary>
    public const int CanvasWidth = 640;
    public const int CanvasHeight = 400;

    /// <summary>With this camera size a 720-pixel screen shows 100 pixels a unit: one layer pixel per screen pixel.</summary>
    public const float CameraSize = 3.6f;

    public const float BrushSize = 24f;

    /// <summary>Where the canvas's centre is; whole pixels at 100 a unit keep the screen and the saved file alike.</summary>
    public static readonly Vector3 CanvasCentre = new(0f, 0.3f, 0f);

    public static readonly Color Backdrop = new(0.93f, 0.90f, 0.98f);
    public static readonly Color Line = new(0.25f, 0.22f, 0.35f);
    public static readonly Color Lock = new(0.55f, 0.55f, 0.65f);
    public static readonly Color ToolMark = new(1.00f, 0.84f, 0.10f);

    /// <summary>Soft crayons; the eighth (index 7) is the one in hand at start.</summary>
    public static readonly Color[] Palette =
    [
        new(0.95f, 0.35f, 0.35f),
        new(1.00f, 0.60f, 0.25f),
        new(1.00f, 0.88f, 0.30f),
        new(0.55f, 0.85f, 0.40f),
        new(0.30f, 0.70f, 0.45f),
        new(0.45f, 0.80f, 0.95f),
        new(0.35f, 0.50f, 0.90f),
        new(0.70f, 0.50f, 0.90f),
        new(0.95f, 0.60f, 0.80f),
        new(0.60f, 0.42f, 0.30f),
    ];

    /// <summary>A picture: its thumbnail colour, whether it starts locked, and its regions back to front (the first is the whole canvas).</summary>
    public sealed record Picture(string Name, Color Thumb, bool Locked, Rect[] Regions);

    public static readonly Picture[] Pictures =
    [
        new("House", new Color(0.95f, 0.55f, 0.45f), false,
        [
            new Rect(0, 0, CanvasWidth, CanvasHeight),
            new Rect(0, 0, 640, 110),
            new Rect(200, 110, 240, 150),
            new Rect(180, 260, 280, 70),
            new Rect(290, 110, 60, 100),
            new Rect(220, 170, 50, 50),
            new Rect(520, 300, 80, 80),
        ]),
        new("Boat", new Color(0.45f, 0.70f, 0.95f), false,
        [
            new Rect(0, 0, CanvasWidth, CanvasHeight),
            new Rect(0, 0, 640, 130),
            new Rect(170, 130, 300, 70),
            new Rect(310, 200, 110, 150),
            new Rect(310, 350, 40, 30),
            new Rect(60, 300, 120, 50),
        ]),
        new("Robot", new Color(0.70f, 0.50f, 0.90f), true,
        [
            new Rect(0, 0, CanvasWidth, CanvasHeight),
            new Rect(0, 0, 640, 80),
            new Rect(240, 80, 160, 180),
            new Rect(270, 260, 100, 90),
            new Rect(185, 150, 50, 100),
            new Rect(405, 150, 50, 100),
        ]),
    ];
}
