/*
 * Times the draw camera rendering one brush stroke into a texture. Setup builds the whole stroke
 * once, as sprite objects on the layer the camera's culling mask selects, so the timed method only
 * renders. StampSprite makes the two source pictures and Add places each copy. With no clearing,
 * each run draws the same stroke over the last one's pixels.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Cameras;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Testing;

namespace PetHouse.Bench;

/// <summary>
/// One brush stroke of the colouring game in one frame: 60 circle stamps 24 layer pixels across and
/// the 59 bars between them, tinted, across a 1024x1024 colour layer that keeps what was drawn, through
/// the draw camera. The goal is one frame.
/// </summary>
[MemoryDiagnoser]
[BenchJob]
public class BrushStrokeBench
{
    private const int Layer = 12;
    private const int Stamps = 60;
    private const float Brush = 24f;

    private EngineHarness game = null!;
    private Camera drawCamera = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = EngineHarness.Start();
        var layer = new RenderTexture(1024, 1024, 0, "ColourLayer");
        layer.Clear(Color.White);
        game.BuildScene("Stroke", _ =>
        {
            drawCamera = new SceneObject("DrawCamera").AddComponent<Camera>();
            drawCamera.Transform.Position = new Vector3(0f, 0f, -10f);
            // Half the view's height in world units: 10.24 units span 1024 pixels, so 0.01 unit is
            // one layer pixel.
            drawCamera.OrthographicSize = 1024 / 100f * 0.5f;
            drawCamera.ClearFlags = CameraClearFlags.Nothing;
            drawCamera.CullingMask = 1 << Layer;
            drawCamera.TargetTexture = layer;
            // Off, so the stroke is drawn by the explicit Render call and not within a stepped
            // frame.
            drawCamera.Enabled = false;
            Sprite circle = StampSprite(true, new Vector2(0.5f, 0.5f));
            // The pivot is the middle of the left edge, so a bar placed on the previous stamp
            // turns about it and reaches the next.
            Sprite bar = StampSprite(false, new Vector2(0f, 0.5f));
            float k = Brush / 128f;
            var tint = new Color(0.45f, 0.8f, 0.95f);
            Vector2 previous = default;
            for (int i = 0; i < Stamps; i++)
            {
                // A wave across the layer, as a child's stroke runs.
                var p = new Vector2(-4.8f + (i * 9.6f / (Stamps - 1)), 2.5f * MathF.Sin(i * 0.2f));
                Add(circle, p, Quaternion.Identity, new Vector3(k, k, 1f), tint);
                if (i > 0)
                {
                    Vector2 along = p - previous;
                    // An unscaled bar is 1.28 units long, so a gap of 0.32 units needs an X scale
                    // of 0.25.
                    Add(bar, previous, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(along.Y, along.X)), new Vector3(along.Length() * 100f / 128f, k, 1f), tint);
                }

                previous = p;
            }
        });
        game.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => game.Dispose();

    [Benchmark]
    public void Stroke() => drawCamera.Render();

    private static void Add(Sprite sprite, Vector2 at, Quaternion rotation, Vector3 scale, Color tint)
    {
        var stamp = new SceneObject("Stamp") { Layer = Layer };
        stamp.Transform.Position = new Vector3(at, 0f);
        stamp.Transform.Rotation = rotation;
        stamp.Transform.LocalScale = scale;
        SpriteRenderer art = stamp.AddComponent<SpriteRenderer>();
        art.Sprite = sprite;
        art.Color = tint;
    }

    private static Sprite StampSprite(bool circle, Vector2 pivot)
    {
        var t = new Texture2D(128, 128);
        for (int y = 0; y < 128; y++)
        {
            for (int x = 0; x < 128; x++)
            {
                float dx = x - 63.5f, dy = y - 63.5f;
                // Squared distance from the centre: pixel (0, 63) gives 4032.5, within 4096, and
                // is opaque; corner (0, 0) gives 8064.5 and is transparent.
                byte a = !circle || (dx * dx) + (dy * dy) <= 64f * 64f ? (byte)255 : (byte)0;
                t.SetPixel32(x, y, new Color32(255, 255, 255, a));
            }
        }

        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, 128, 128), pivot, Sprite.DefaultPixelsPerUnit);
    }
}
