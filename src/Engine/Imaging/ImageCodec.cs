using Engine.Logging;
using Engine.Rendering;
using SkiaSharp;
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

        if (PngHeaderSize(data) is (int pw, int ph) && (pw > MaxDimension || ph > MaxDimension))
        {
            Log.Warning($"Could not decode {label}: {pw} x {ph} is larger than {MaxDimension} x {MaxDimension}");
            return null;
        }

        // Skia reads only the header to learn the size, so the limit is checked before any pixel
        // memory exists, and cut-off data ends the decode at once instead of looping.
        using var stream = new SKMemoryStream(data.ToArray());
        using SKCodec? codec = SKCodec.Create(stream, out SKCodecResult opened);
        if (codec is null || (codec.EncodedFormat != SKEncodedImageFormat.Png && codec.EncodedFormat != SKEncodedImageFormat.Jpeg))
        {
            Log.Warning($"Could not decode {label}: not a PNG or JPEG picture ({opened})");
            return null;
        }

        int w = codec.Info.Width;
        int h = codec.Info.Height;
        if (w <= 0 || h <= 0 || w > MaxDimension || h > MaxDimension)
        {
            Log.Warning($"Could not decode {label}: {w} x {h} is larger than {MaxDimension} x {MaxDimension}");
            return null;
        }

        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        SKCodecResult result = codec.GetPixels(info, out byte[] src);
        if (result != SKCodecResult.Success)
        {
            Log.Warning($"Could not decode {label}: {(result == SKCodecResult.IncompleteInput ? "the data is cut off" : result.ToString())}");
            return null;
        }

        Color32[] pixels = Texture.NewPixels(w * h);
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

    /// <summary>The size a PNG's first chunk claims, read even when the chunk's checksum is wrong.</summary>
    private static (int Width, int Height)? PngHeaderSize(ReadOnlySpan<byte> data)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (data.Length < 24 || !data[..8].SequenceEqual(signature) || !data.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return null;
        }

        uint w = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data.Slice(16, 4));
        uint h = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(data.Slice(20, 4));
        return ((int)Math.Min(w, int.MaxValue), (int)Math.Min(h, int.MaxValue));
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
