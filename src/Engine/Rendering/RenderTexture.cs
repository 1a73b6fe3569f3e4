namespace Engine.Rendering;

/// <summary>
/// An off-screen RGBA32 target a camera draws into. Its pixels stay until cleared, so a camera
/// that does not clear keeps adding to what it drew.
/// </summary>
public sealed class RenderTexture : Texture
{
    private static RenderTexture? active;

    private Color32[] pixels;

    static RenderTexture() => Hosting.StaticState.Register(static () => active = null);

    /// <param name="depthBits">0, 16 or 24; kept for callers, the 2D rasterizer sorts instead of testing depth.</param>
    public RenderTexture(int width, int height, int depthBits = 0, string? name = null)
        : base(name ?? "RenderTexture")
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        DepthBits = depthBits;
        pixels = NewPixels(Width * Height);
    }

    /// <summary>The target that reads (<see cref="Texture2D.ReadPixels"/>) use; null for the screen.</summary>
    public static RenderTexture? Active
    {
        get => active is not null && active.IsDestroyed ? null : active;
        set => active = value;
    }

    public override int Width { get; }

    public override int Height { get; }

    public int DepthBits { get; }

    public bool HasDepth => DepthBits > 0;

    internal override Color32[] PixelBuffer => pixels;

    /// <summary>Bumped whenever something draws into or clears the target.</summary>
    public int Version { get; private set; }

    public void Clear(Color color) => Clear(color.ToColor32());

    public void Clear(Color32 color)
    {
        Array.Fill(pixels, color);
        Version++;
    }

    /// <summary>Clears colour (and depth, which the 2D rasterizer does not keep).</summary>
    public void Clear(bool clearDepth, bool clearColor, Color color)
    {
        _ = clearDepth;
        if (clearColor)
        {
            Clear(color);
        }
    }

    public Color32 GetPixel32(int x, int y) => pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    public Color GetPixel(int x, int y) => GetPixel32(x, y).ToColor();

    /// <summary>A copy of the pixels, bottom row first.</summary>
    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    /// <summary>A readable CPU copy of the whole target.</summary>
    public Texture2D ToTexture2D(string? name = null)
    {
        var t = new Texture2D(Width, Height, name ?? Name);
        t.SetPixels32(pixels);
        return t;
    }

    public byte[] EncodeToPNG() => Imaging.ImageCodec.EncodePng(pixels, Width, Height);

    internal void MarkDrawn() => Version++;

    internal override void DestroyNow()
    {
        if (ReferenceEquals(active, this))
        {
            active = null;
        }

        base.DestroyNow();
    }
}
