using Engine.Imaging;
using Engine.Mathematics;

namespace Engine.Rendering;

public sealed partial class Texture2D
{
    private static Texture2D? white;
    private static Texture2D? black;

    static Texture2D() => Hosting.StaticState.Register(static () =>
    {
        white = null;
        black = null;
    });

    internal override Color32[] PixelBuffer => Buffer;

    /// <summary>A 4 x 4 opaque white texture shared by everything that draws a plain colour.</summary>
    public static Texture2D WhiteTexture => white ??= Filled("white", new Color32(255, 255, 255, 255));

    public static Texture2D BlackTexture => black ??= Filled("black", new Color32(0, 0, 0, 255));

    /// <summary>Whether the CPU copy is kept after <see cref="Apply(bool, bool)"/>; ours always is, the flag is kept for callers.</summary>
    public bool IsReadable { get; private set; } = true;

    public Color GetPixel(int x, int y) => GetPixel32(x, y).ToColor();

    public void SetPixel(int x, int y, Color color) => SetPixel32(x, y, color.ToColor32());

    /// <summary>Bilinear sample at normalised coordinates.</summary>
    public Color GetPixelBilinear(float u, float v) => TextureSampler.Bilinear(this, u, v).ToColor();

    public Color32[] GetPixels32() => (Color32[])Buffer.Clone();

    public Color[] GetPixels()
    {
        Color32[] pixels = Buffer;
        var result = new Color[pixels.Length];
        for (int i = 0; i < pixels.Length; i++)
        {
            result[i] = pixels[i].ToColor();
        }

        return result;
    }

    /// <summary>Replaces every pixel; a buffer of the wrong length is refused with a log line.</summary>
    public void SetPixels32(Color32[] colors)
    {
        Color32[] pixels = Buffer;
        if (colors.Length != pixels.Length)
        {
            Logging.Log.Error($"SetPixels32 on {Name}: {colors.Length} colours for {width} x {height} pixels", this);
            return;
        }

        Array.Copy(colors, pixels, pixels.Length);
        Version++;
    }

    public void SetPixels(Color[] colors)
    {
        Color32[] pixels = Buffer;
        if (colors.Length != pixels.Length)
        {
            Logging.Log.Error($"SetPixels on {Name}: {colors.Length} colours for {width} x {height} pixels", this);
            return;
        }

        for (int i = 0; i < colors.Length; i++)
        {
            pixels[i] = colors[i].ToColor32();
        }

        Version++;
    }

    /// <summary>Fills the whole texture with one colour.</summary>
    public void Fill(Color32 color)
    {
        Array.Fill(Buffer, color);
        Version++;
    }

    /// <summary>Changes the size; like a fresh texture, the content is cleared.</summary>
    public bool Resize(int newWidth, int newHeight)
    {
        Reinitialize(newWidth, newHeight);
        return true;
    }

    /// <summary>Uploads the pixel changes; with <paramref name="makeNoLongerReadable"/> only the flag changes.</summary>
    public void Apply(bool updateMipmaps = false, bool makeNoLongerReadable = false)
    {
        _ = updateMipmaps;
        if (makeNoLongerReadable)
        {
            IsReadable = false;
        }

        Version++;
    }

    /// <summary>
    /// Decodes PNG or JPEG bytes into this texture, which takes the picture's size. A failed or
    /// refused decode logs, leaves the texture as it was and returns false.
    /// </summary>
    public bool LoadImage(byte[]? data, bool markNonReadable = false)
    {
        DecodedImage? image = data is null ? null : ImageCodec.Decode(data, Name.Length > 0 ? Name : "texture");
        if (image is null)
        {
            if (data is null)
            {
                Logging.Log.Warning($"Could not decode {Name}: no data", this);
            }

            return false;
        }

        WaitForFill();
        width = image.Width;
        height = image.Height;
        store = image.Pixels;
        IsReadable = !markNonReadable;
        Version++;
        return true;
    }

    public byte[] EncodeToPNG() => ImageCodec.EncodePng(Buffer, width, height);

    public byte[] EncodeToJPG(int quality = 75) => ImageCodec.EncodeJpeg(Buffer, width, height, quality);

    /// <summary>Copies a pixel rectangle of the active render target (or the screen picture) to (x, y) of this texture.</summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        Texture? target = RenderTexture.Active;
        Color32[] from;
        int fw;
        int fh;
        if (target is not null)
        {
            from = target.PixelBuffer;
            fw = target.Width;
            fh = target.Height;
        }
        else
        {
            RenderTexture screen = FrameRasterizer.RenderScreen();
            from = screen.PixelBuffer;
            fw = screen.Width;
            fh = screen.Height;
        }

        int sx = (int)source.X;
        int sy = (int)source.Y;
        int sw = (int)source.Width;
        int sh = (int)source.Height;
        Color32[] pixels = Buffer;
        for (int y = 0; y < sh; y++)
        {
            int ty = destY + y;
            int fy = sy + y;
            if ((uint)ty >= (uint)height || (uint)fy >= (uint)fh)
            {
                continue;
            }

            for (int x = 0; x < sw; x++)
            {
                int tx = destX + x;
                int fx = sx + x;
                if ((uint)tx < (uint)width && (uint)fx < (uint)fw)
                {
                    pixels[ty * width + tx] = from[fy * fw + fx];
                }
            }
        }

        Version++;
    }

    private static Texture2D Filled(string name, Color32 color)
    {
        var t = new Texture2D(4, 4, name);
        t.Fill(color);
        return t;
    }
}
