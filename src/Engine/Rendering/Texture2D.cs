namespace Engine.Rendering;

/// <summary>
/// A CPU texture of RGBA32 pixels, row 0 at the bottom. Decoding, encoding and resizing live
/// beside this file.
/// </summary>
public sealed partial class Texture2D : Texture
{
    private Color32[] pixels;
    private int width;
    private int height;

    public Texture2D(int width, int height, string? name = null)
        : base(name)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        pixels = new Color32[this.width * this.height];
    }

    public override int Width => width;

    public override int Height => height;

    /// <summary>Bumped by every change, so caches of the rasterizer know when to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>The pixel buffer itself, row by row from the bottom; call <see cref="MarkChanged"/> after writing.</summary>
    public Color32[] Pixels => pixels;

    public Color32 GetPixel32(int x, int y) =>
        pixels[Math.Clamp(y, 0, height - 1) * width + Math.Clamp(x, 0, width - 1)];

    public void SetPixel32(int x, int y, Color32 color)
    {
        if ((uint)x < (uint)width && (uint)y < (uint)height)
        {
            pixels[y * width + x] = color;
            Version++;
        }
    }

    public void MarkChanged() => Version++;

    /// <summary>Reallocates to a new size; the content is cleared.</summary>
    public void Reinitialize(int newWidth, int newHeight)
    {
        width = Math.Max(1, newWidth);
        height = Math.Max(1, newHeight);
        pixels = new Color32[width * height];
        Version++;
    }
}
