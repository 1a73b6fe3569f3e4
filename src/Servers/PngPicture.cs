/*
 * Encodes pixels as a complete PNG in memory, eight bits per RGBA channel. Solid and Drawn only
 * supply a pixel function; Of calls it row by row from the top, compresses the rows and has
 * WriteChunk frame the header, data and end chunks in that order. No state outlives a call.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Servers;

/// <summary>Plain RGBA PNG pictures for the stand-ins to serve, so clients can decode what they fetch.</summary>
public static class PngPicture
{
    /// <summary>A picture of one colour.</summary>
    public static byte[] Solid(int width, int height, byte r, byte g, byte b, byte a = 255) =>
        Of(width, height, (_, _) => (r, g, b, a));

    /// <summary>The stand-ins' drawn picture (<see cref="StandInArt"/>) in the colour of <paramref name="name"/>.</summary>
    public static byte[] Drawn(int width, int height, string name)
    {
        (byte R, byte G, byte B) sky = StandInArt.HueOf(name);
        return Of(width, height, (x, y) =>
        {
            (byte r, byte g, byte b) = StandInArt.At(x, y, width, height, sky, 0f);
            return (r, g, b, (byte)255);
        });
    }

    /// <summary>A picture whose pixel (x, y), y down, is what <paramref name="pixel"/> gives.</summary>
    public static byte[] Of(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        // Each row takes one filter byte plus four bytes per pixel, so a 2 x 2 picture needs 2 *
        // (1 + 8) = 18 bytes.
        var raw = new byte[height * (1 + width * 4)];
        int i = 0;
        for (int y = 0; y < height; y++)
        {
            raw[i++] = 0; // no filter
            for (int x = 0; x < width; x++)
            {
                (byte r, byte g, byte b, byte a) = pixel(x, y);
                raw[i++] = r;
                raw[i++] = g;
                raw[i++] = b;
                raw[i++] = a;
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero, which means deflate compression, the standard filter set and
        // no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(png, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // Disposing the compressor writes its last block and checksum, so packed is complete
            // only after this inner block; copying it sooner would give a truncated IDAT.
            using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            {
                z.Write(raw);
            }

            WriteChunk(png, "IDAT", packed.ToArray());
        }

        WriteChunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        output.Write(length);
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers the type and the data but not the length, so the empty IEND chunk
        // still carries one over its four type letters.
        var crc = new Crc32();
        crc.Append(typeBytes);
        crc.Append(data);

        Span<byte> crcBytes = stackalloc byte[4];
        // PNG stores the checksum big-endian, so it is taken as a number and written in that
        // order.
        BinaryPrimitives.WriteUInt32BigEndian(crcBytes, crc.GetCurrentHashAsUInt32());
        output.Write(crcBytes);
    }
}
