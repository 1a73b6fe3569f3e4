using SkiaSharp;

namespace Engine.Rendering;

public sealed partial class Texture2D
{
    /// <summary>A texture holding what was drawn into <paramref name="bitmap"/> (see <see cref="CopyBitmap"/>).</summary>
    public static Texture2D FromBitmap(SKBitmap bitmap, string name)
    {
        var texture = new Texture2D(bitmap.Width, bitmap.Height, name);
        CopyBitmap(bitmap, texture.Pixels);
        texture.MarkChanged();
        return texture;
    }

    /// <summary>
    /// Copies what was drawn into <paramref name="bitmap"/> (RGBA, premultiplied, as everything here
    /// draws with Skia) into <paramref name="pixels"/> of its size: the bitmap's rows run from the
    /// top, a texture's from the bottom, and a texture keeps straight alpha. Clear pixels are left as
    /// they are.
    /// </summary>
    public static void CopyBitmap(SKBitmap bitmap, Color32[] pixels)
    {
        int width = bitmap.Width, height = bitmap.Height;
        ReadOnlySpan<byte> src = bitmap.GetPixelSpan();
        int stride = bitmap.RowBytes;
        for (int y = 0; y < height; y++)
        {
            int row = (height - 1 - y) * stride;
            for (int x = 0; x < width; x++)
            {
                int s = row + x * 4;
                byte a = src[s + 3];
                if (a > 0)
                {
                    pixels[y * width + x] = new Color32((byte)(src[s] * 255 / a), (byte)(src[s + 1] * 255 / a), (byte)(src[s + 2] * 255 / a), a);
                }
            }
        }
    }
}
