/*
 * Checks the checksums that PngPicture.Solid writes by walking the finished bytes chunk by chunk
 * and comparing the stored value of one chunk type with a known constant.
 */
using System.Buffers.Binary;
using System.Text;
using Xunit;

namespace Servers.Tests;

public sealed class PngPictureTests
{
    // Header and end chunks carry fixed bytes, so their checksums are known values.
    [Theory]
    [InlineData(1, 1, "IHDR", 0x1F15C489u)]
    [InlineData(96, 96, "IHDR", 0xE2987738u)]
    [InlineData(1, 1, "IEND", 0xAE426082u)]
    public void ChunksCarryTheCrc32OfTheirTypeAndData(int width, int height, string type, uint expected)
    {
        byte[] png = PngPicture.Solid(width, height, 10, 20, 30);

        Assert.Equal(expected, ChunkCrcs(png)[type]);
    }

    private static Dictionary<string, uint> ChunkCrcs(byte[] png)
    {
        var crcs = new Dictionary<string, uint>();
        // Skips the eight-byte PNG signature.
        int at = 8;
        while (at < png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = Encoding.ASCII.GetString(png, at + 4, 4);
            crcs[type] = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length));
            // Length, type and checksum take four bytes each around the data: a 13-byte IHDR at 8
            // puts the next chunk at 33.
            at += 12 + length;
        }

        return crcs;
    }
}
