using Engine.Cameras;
using Engine.Hosting;
using Engine.Imaging;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Turns the frame picture into pixels for the screen: every on-screen camera in draw order,
/// then the overlay. What the host sends to the page and what screenshots in tests read.
/// </summary>
public static class FrameRasterizer
{
    private sealed class ScreenBuffer
    {
        public RenderTexture? Texture;
    }

    /// <summary>Rasterizes the last collected picture (collecting first if none was) into the screen buffer.</summary>
    public static RenderTexture RenderScreen()
    {
        EngineRuntime runtime = EngineRuntime.Current;
        FramePicture picture = runtime.GetSystem<FramePicture>();
        if (picture.Lists.Count == 0)
        {
            picture.Collect();
        }

        ScreenBuffer buffer = runtime.GetService(static _ => new ScreenBuffer());
        int w = Math.Max(1, Device.Screen.Width);
        int h = Math.Max(1, Device.Screen.Height);
        if (buffer.Texture is null || buffer.Texture.Width != w || buffer.Texture.Height != h)
        {
            buffer.Texture = new RenderTexture(w, h, 0, "Screen");
        }

        RenderTexture screen = buffer.Texture;
        var full = new Rect(0f, 0f, w, h);

        // A first camera that clears the whole screen paints every pixel anyway.
        if (!FirstCameraClearsAll(picture, w, h))
        {
            screen.Clear(new Color32(0, 0, 0, 255));
        }

        foreach (DrawList list in picture.CameraLists)
        {
            Camera? camera = list.Camera;
            if (camera is null || camera.TargetTexture is not null || camera.IsDestroyed)
            {
                continue;
            }

            Rect viewport = camera.PixelRect;
            FramePicture.ClearFor(camera, screen.PixelBuffer, w, h, viewport);
            picture.Rasterizer.Draw(list, screen.PixelBuffer, w, h, PixelProjection.For(camera), viewport);
        }

        picture.Rasterizer.Draw(picture.Overlay, screen.PixelBuffer, w, h, PixelProjection.Overlay, full);
        screen.MarkDrawn();
        return screen;
    }

    private static bool FirstCameraClearsAll(FramePicture picture, int w, int h)
    {
        foreach (DrawList list in picture.CameraLists)
        {
            Camera? camera = list.Camera;
            if (camera is null || camera.TargetTexture is not null || camera.IsDestroyed)
            {
                continue;
            }

            // The same rounding as the camera's clear.
            Rect r = camera.PixelRect;
            return camera.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox
                && Math.Clamp((int)MathF.Round(r.XMin), 0, w) == 0 && Math.Clamp((int)MathF.Round(r.XMax), 0, w) == w
                && Math.Clamp((int)MathF.Round(r.YMin), 0, h) == 0 && Math.Clamp((int)MathF.Round(r.YMax), 0, h) == h;
        }

        return false;
    }

    /// <summary>The screen as PNG bytes.</summary>
    public static byte[] CaptureScreenPng() => RenderScreen().EncodeToPNG();

    /// <summary>The screen as JPEG bytes: smaller frames for the page.</summary>
    public static byte[] CaptureScreenJpeg(int quality = 80)
    {
        RenderTexture screen = RenderScreen();
        return ImageCodec.EncodeJpeg(screen.PixelBuffer, screen.Width, screen.Height, quality);
    }

    /// <summary>The screen as RGBA bytes, top row first (the order a browser canvas takes).</summary>
    public static byte[] CaptureScreenRgba()
    {
        RenderTexture screen = RenderScreen();
        return ImageCodec.ToTopDownBytes(screen.PixelBuffer, screen.Width, screen.Height);
    }
}
