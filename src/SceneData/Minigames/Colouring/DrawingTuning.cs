using System.Numerics;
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

    /// <summary>A picture: whether it starts locked, and its regions back to front (the first is the whole canvas).</summary>
    public sealed record Picture(string Name, bool Locked, Region[] Regions);

    /// <summary>
    /// One part to colour: its outline (canvas pixels from the bottom left; a smooth outline is a curve
    /// through them), the colour its thumbnail shows, and ink details drawn inside it (whiskers, a window's bars).
    /// </summary>
    public sealed record Region((float X, float Y)[] Outline, Color Thumb, bool Smooth = false, Detail[]? Details = null);

    /// <summary>An ink line through the points, or a dot (one point) of the given radius.</summary>
    public sealed record Detail((float X, float Y)[] Points, float Width = 4f);

    private static readonly Color Sky = new(0.72f, 0.88f, 1f);
    private static readonly Color Grass = new(0.55f, 0.85f, 0.45f);

    public static readonly Picture[] Pictures =
    [
        new("House", false,
        [
            new(Box(0, 0, CanvasWidth, CanvasHeight), Sky),
            new(Wavy(0, 110, 640, 10), Grass),
            new(Box(200, 110, 240, 150), new Color(1f, 0.85f, 0.6f)),
            new([(180, 258), (460, 258), (320, 345)], new Color(0.9f, 0.4f, 0.35f)),
            new(Arch(290, 110, 60, 100), new Color(0.7f, 0.5f, 0.35f), Details: [new([(338, 158)], 5f)]),
            new(Box(220, 170, 50, 50), new Color(0.75f, 0.9f, 1f), Details: [new([(245, 172), (245, 218)]), new([(222, 195), (268, 195)])]),
            new(Ellipse(560, 340, 38, 38, 28), new Color(1f, 0.85f, 0.3f), Details: [new([(548, 348)], 4f), new([(572, 348)], 4f), new([(548, 328), (560, 322), (572, 328)])]),
            new(Cloud(90, 330, 70, 28), Color.White, Smooth: true),
        ]),
        new("Cat", false,
        [
            new(Box(0, 0, CanvasWidth, CanvasHeight), new Color(1f, 0.92f, 0.8f)),
            new(Ellipse(320, 60, 260, 50, 40), new Color(0.6f, 0.75f, 1f)),
            new(Tail(), new Color(1f, 0.65f, 0.3f), Smooth: true),
            new(Ellipse(320, 145, 105, 85, 40), new Color(1f, 0.65f, 0.3f), Details: [new([(280, 70), (285, 120)]), new([(360, 70), (355, 120)])]),
            new([(232, 300), (250, 372), (292, 318)], new Color(1f, 0.65f, 0.3f)),
            new([(408, 300), (390, 372), (348, 318)], new Color(1f, 0.65f, 0.3f)),
            new(Ellipse(320, 265, 92, 72, 40), new Color(1f, 0.65f, 0.3f), Details:
            [
                new([(290, 280)], 7f), new([(350, 280)], 7f), new([(312, 258), (320, 250), (328, 258)]),
                new([(305, 248), (248, 256)], 3f), new([(305, 242), (250, 232)], 3f), new([(335, 248), (392, 256)], 3f), new([(335, 242), (390, 232)], 3f),
            ]),
            new(Ellipse(530, 75, 42, 42, 32), new Color(0.95f, 0.45f, 0.65f), Details: [new([(500, 90), (560, 60)], 3f), new([(505, 55), (555, 95)], 3f)]),
        ]),
        new("Fish", true,
        [
            new(Box(0, 0, CanvasWidth, CanvasHeight), new Color(0.55f, 0.78f, 0.98f)),
            new(Wavy(0, 70, 640, 8), new Color(1f, 0.88f, 0.6f)),
            new(Ellipse(300, 215, 150, 95, 48), new Color(1f, 0.6f, 0.3f), Details:
            [
                new([(390, 235)], 10f), new([(415, 200), (428, 190), (440, 200)]), new([(250, 290), (270, 215), (250, 140)]), new([(300, 300), (320, 215), (300, 130)]),
            ]),
            new([(165, 215), (75, 290), (95, 215), (75, 140)], new Color(1f, 0.45f, 0.4f)),
            new([(260, 300), (330, 360), (345, 300)], new Color(1f, 0.45f, 0.4f)),
            new(Seaweed(540), new Color(0.4f, 0.75f, 0.45f), Smooth: true),
            new(Ellipse(470, 330, 18, 18, 20), Color.White),
            new(Ellipse(505, 370, 12, 12, 16), Color.White),
        ]),
    ];

    private static (float X, float Y)[] Box(float x, float y, float w, float h) => [(x, y), (x + w, y), (x + w, y + h), (x, y + h)];

    // A strip from the bottom up to a gently waving top edge.
    private static (float X, float Y)[] Wavy(float x, float top, float w, float wave)
    {
        var points = new List<(float, float)> { (x, 0), (x + w, 0) };
        for (int i = 16; i >= 0; i--)
        {
            float px = x + (w * i / 16f);
            points.Add((px, top + (wave * MathF.Sin(i * 0.9f))));
        }

        return [.. points];
    }

    // A door: straight sides and a round top.
    private static (float X, float Y)[] Arch(float x, float y, float w, float h)
    {
        var points = new List<(float, float)> { (x, y), (x + w, y) };
        float r = w / 2f, cy = y + h - r;
        for (int i = 0; i <= 12; i++)
        {
            float a = i * MathF.PI / 12f;
            points.Add((x + r + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a))));
        }

        return [.. points];
    }

    private static (float X, float Y)[] Ellipse(float cx, float cy, float rx, float ry, int corners) =>
        [.. Enumerable.Range(0, corners).Select(i =>
        {
            float a = i * 2f * MathF.PI / corners;
            return (cx + (rx * MathF.Cos(a)), cy + (ry * MathF.Sin(a)));
        })];

    private static (float X, float Y)[] Cloud(float cx, float cy, float rx, float ry) =>
        [(cx - rx, cy - (ry * 0.6f)), (cx - (rx * 0.8f), cy + (ry * 0.5f)), (cx - (rx * 0.3f), cy + ry), (cx + (rx * 0.2f), cy + (ry * 1.2f)), (cx + (rx * 0.75f), cy + (ry * 0.7f)), (cx + rx, cy - (ry * 0.4f)), (cx + (rx * 0.3f), cy - ry), (cx - (rx * 0.4f), cy - ry)];

    private static (float X, float Y)[] Tail() =>
        [(400, 110), (470, 140), (505, 210), (490, 270), (465, 262), (475, 205), (445, 160), (395, 140)];

    private static (float X, float Y)[] Seaweed(float x) =>
        [(x - 22, 60), (x + 22, 60), (x + 30, 130), (x + 12, 200), (x + 28, 270), (x + 6, 330), (x - 14, 320), (x + 4, 265), (x - 14, 200), (x + 2, 130)];
}
