namespace Engine.Rendering;

public abstract partial class Texture
{
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>The pixels the rasterizer samples and draws into, bottom row first.</summary>
    internal abstract Color32[] PixelBuffer { get; }

    /// <summary>Bytes the pixels take in memory.</summary>
    public long RuntimeMemorySize => (long)Width * Height * 4;
}
