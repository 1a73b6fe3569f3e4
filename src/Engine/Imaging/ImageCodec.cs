using Engine.Logging;
using Engine.Rendering;
using StbImageSharp;
using StbImageWriteSharp;

namespace Engine.Imaging;

/// <summary>
/// PNG and JPEG bytes to and from RGBA32 pixels (row 0 at the bottom, as textures keep them).
/// Decoding refuses pictures larger than <see cref="MaxDimension"/> on a side before it allocates,
/// so a hostile or broken file cannot exhaust memory; a refused or failed decode is no picture.
/// </summary>
public static class ImageCodec
{
    public const int MaxDimension = 4096;

    /// <summary>Decodes PNG or JPEG bytes; null (and a log line) when the bytes are not a usable picture.</summary>
    public static DecodedImage? Decode(ReadOnlySpan<byte> data, string? what = null)
    {
        string label = what ?? "image";
        if (data.IsEmpty)
        {
            Log.Warning($"Could not decode {label}: no data");
            return null;
        }

        byte[] bytes = data.ToArray();
        try
        {
            using (var probe = new MemoryStream(bytes, writable: false))
            {
                ImageInfo? info = ImageInfo.FromStream(probe);
                if (info is null)
                {
                    Log.Warning($"Could not decode {label}: not a PNG or JPEG picture");
                    return null;
                }

                if (info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > MaxDimension || info.Value.Height > MaxDimension)
                {
                    Log.Warning($"Could not decode {label}: {info.Value.Width} x {info.Value.Height} is larger than {MaxDimension} x {MaxDimension}");
                    return null;
                }
            }

            ImageResult result = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            int w = result.Width;
            int h = result.Height;
            var pixels = new Color32[w * h];
            byte[] src = result.Data;
            for (int y = 0; y < h; y++)
            {
                int srcRow = (h - 1 - y) * w * 4;
                int dstRow = y * w;
                for (int x = 0; x < w; x++)
                {
                    int s = srcRow + x * 4;
                    pixels[dstRow + x] = new Color32(src[s], src[s + 1], src[s + 2], src[s + 3]);
                }
            }

            return new DecodedImage(w, h, pixels);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException or IOException or OverflowException)
        {
            Log.Warning($"Could not decode {label}: {e.Message}");
            return null;
        }
    }

    /// <summary>PNG bytes of RGBA32 pixels given bottom row first.</summary>
    public static byte[] EncodePng(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        byte[] raw = ToTopDownBytes(pixels, width, height);
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(raw, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>JPEG bytes (no alpha) of RGBA32 pixels given bottom row first.</summary>
    public static byte[] EncodeJpeg(ReadOnlySpan<Color32> pixels, int width, int height, int quality = 75)
    {
        byte[] raw = ToTopDownBytes(pixels, width, height);
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(raw, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream, Math.Clamp(quality, 1, 100));
        return stream.ToArray();
    }

    /// <summary>Rows top first, four bytes a pixel: the order image files and the page use.</summary>
    public static byte[] ToTopDownBytes(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        var raw = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int srcRow = (height - 1 - y) * width;
            int dst = y * width * 4;
            for (int x = 0; x < width; x++)
            {
                Color32 c = pixels[srcRow + x];
                raw[dst++] = c.R;
                raw[dst++] = c.G;
                raw[dst++] = c.B;
                raw[dst++] = c.A;
            }
        }

        return raw;
    }
}
