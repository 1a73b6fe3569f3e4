using Engine.Rendering;
using SkiaSharp;

namespace Platform.Video;

/// <summary>
/// The short cartoon the stand-in player shows where a real video would be: a ball bouncing over a
/// green hill under a turning sun while a cloud drifts by. Nothing is decoded, but a child sees a
/// video that moves. The frames are drawn once per run and shared by every player.
/// </summary>
public static class StandInClip
{
    public const int Width = 256;
    public const int Height = 144;

    /// <summary>Drawn frames a second; the loop is <see cref="FrameCount"/> frames long.</summary>
    public const float FramesPerSecond = 10f;

    public const int FrameCount = 20;

    private static readonly Lazy<Color32[][]> Frames = new(DrawAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The frame shown <paramref name="seconds"/> into the clip (it loops).</summary>
    public static int FrameAt(double seconds) =>
        (int)(Math.Max(0d, seconds) * FramesPerSecond % FrameCount);

    /// <summary>Copies frame <paramref name="frame"/> into <paramref name="surface"/>, sizing it to the clip first.</summary>
    public static void Show(Texture2D surface, int frame)
    {
        if (surface.Width != Width || surface.Height != Height)
        {
            surface.Reinitialize(Width, Height);
        }

        Frames.Value[((frame % FrameCount) + FrameCount) % FrameCount].CopyTo(surface.Pixels, 0);
        surface.MarkChanged();
    }

    private static Color32[][] DrawAll()
    {
        var frames = new Color32[FrameCount][];
        for (int i = 0; i < FrameCount; i++)
        {
            frames[i] = Draw(i / (float)FrameCount);
        }

        return frames;
    }

    // One frame at phase t (0..1) of the loop, in pixels y down; turned to the texture's rows from the bottom.
    private static Color32[] Draw(float t)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            using var sky = new SKPaint { IsAntialias = true };
            using var sky1 = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height), [new SKColor(120, 196, 250), new SKColor(206, 236, 255)], SKShaderTileMode.Clamp);
            sky.Shader = sky1;
            canvas.DrawRect(0, 0, Width, Height, sky);

            using var fill = new SKPaint { IsAntialias = true };
            using var ink = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = new SKColor(60, 40, 70), StrokeCap = SKStrokeCap.Round };

            // The sun turns its rays.
            fill.Color = new SKColor(255, 208, 64);
            using var ray = new SKPaint { IsAntialias = true, StrokeWidth = 4f, Color = fill.Color, StrokeCap = SKStrokeCap.Round };
            for (int r = 0; r < 8; r++)
            {
                float a = ((r / 8f) + (t / 4f)) * MathF.Tau;
                canvas.DrawLine(40f + (MathF.Cos(a) * 22f), 34f + (MathF.Sin(a) * 22f), 40f + (MathF.Cos(a) * 31f), 34f + (MathF.Sin(a) * 31f), ray);
            }

            canvas.DrawCircle(40f, 34f, 17f, fill);

            // A cloud drifts right and comes round again.
            fill.Color = SKColors.White;
            float cx = -40f + ((Width + 80f) * t);
            canvas.DrawOval(cx, 30f, 26f, 12f, fill);
            canvas.DrawCircle(cx - 10f, 24f, 11f, fill);
            canvas.DrawCircle(cx + 8f, 21f, 14f, fill);

            // The hill, with a flower on it.
            using var outline = new SKPathBuilder();
            outline.MoveTo(0, 112);
            outline.CubicTo(70, 92, 180, 92, Width, 110);
            outline.LineTo(Width, Height);
            outline.LineTo(0, Height);
            outline.Close();
            using SKPath hill = outline.Snapshot();
            fill.Color = new SKColor(116, 196, 92);
            canvas.DrawPath(hill, fill);
            canvas.DrawPath(hill, ink);
            fill.Color = new SKColor(240, 96, 140);
            for (int p = 0; p < 5; p++)
            {
                float a = p / 5f * MathF.Tau;
                canvas.DrawCircle(206f + (MathF.Cos(a) * 4f), 108f + (MathF.Sin(a) * 4f), 3.2f, fill);
            }

            fill.Color = new SKColor(255, 224, 96);
            canvas.DrawCircle(206f, 108f, 2.6f, fill);

            // The ball bounces four times across the loop, squashing as it lands.
            float hop = (t * 4f) % 1f;
            float height = 4f * hop * (1f - hop);
            float bx = 30f + ((Width - 60f) * (0.5f - (0.5f * MathF.Cos(t * MathF.Tau))));
            float by = 104f - (height * 62f);
            float squash = height < 0.15f ? 1f - ((0.15f - height) * 1.6f) : 1f;
            fill.Color = new SKColor(60, 40, 70, 50);
            canvas.DrawOval(bx, 108f, 14f * (1.2f - (height * 0.5f)), 4f, fill);
            fill.Color = new SKColor(232, 72, 72);
            canvas.DrawOval(bx, by + (14f * (1f - squash)), 14f / squash, 14f * squash, fill);
            canvas.DrawOval(bx, by + (14f * (1f - squash)), 14f / squash, 14f * squash, ink);
            fill.Color = new SKColor(255, 255, 255, 200);
            canvas.DrawOval(bx - 5f, by - 5f, 4f, 2.6f, fill);
            using var stripe = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3f, Color = new SKColor(255, 236, 120) };
            canvas.DrawArc(new SKRect(bx - 12f, by - 12f, bx + 12f, by + 12f), (t * 720f) % 360f, 120f, false, stripe);
        }

        var pixels = new Color32[Width * Height];
        ReadOnlySpan<byte> src = bitmap.GetPixelSpan();
        for (int y = 0; y < Height; y++)
        {
            int row = (Height - 1 - y) * bitmap.RowBytes;
            for (int x = 0; x < Width; x++)
            {
                int s = row + (x * 4);
                pixels[(y * Width) + x] = new Color32(src[s], src[s + 1], src[s + 2], 255);
            }
        }

        return pixels;
    }
}
