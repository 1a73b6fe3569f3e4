using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// A texture message with its pixels in runs, for the page: most of what a scene first shows is a
/// label or a drawing with wide see-through margins and flat fills, a tenth of its bytes this way.
/// After the texture message's header (its type <see cref="PictureEncoder.PackedTextureMessage"/>)
/// come runs until every pixel is given: a word n &lt;&lt; 1 followed by n pixels as they stand, or
/// a word (n &lt;&lt; 1) | <see cref="PictureEncoder.PackedRepeat"/> followed by one pixel that
/// stands n times; then, when named, the name's bytes, as in the plain message. The page
/// (wwwroot/picture.js) reads it back in one pass, with no wait.
/// </summary>
public static class TexturePacking
{
    /// <summary>Pixels alike in a row before they go as one run: two cost as much either way.</summary>
    private const int RepeatFrom = 3;

    /// <summary>
    /// The packed message of a plain texture message (header, pixels, name), or null when it would
    /// not come out smaller or the message does not read as one.
    /// </summary>
    public static byte[]? Pack(ReadOnlySpan<byte> message)
    {
        if (message.Length < PictureEncoder.TextureHeader || BinaryPrimitives.ReadUInt32LittleEndian(message) != PictureEncoder.TextureMessage)
        {
            return null;
        }

        long count = (long)BinaryPrimitives.ReadUInt32LittleEndian(message[12..]) * BinaryPrimitives.ReadUInt32LittleEndian(message[16..]);
        if (count == 0 || PictureEncoder.TextureHeader + (count * 4) > message.Length)
        {
            return null;
        }

        ReadOnlySpan<uint> pixels = MemoryMarshal.Cast<byte, uint>(message.Slice(PictureEncoder.TextureHeader, (int)count * 4));
        ReadOnlySpan<byte> name = message[(PictureEncoder.TextureHeader + ((int)count * 4))..];
        int words = Runs(pixels, null);
        long packed = PictureEncoder.TextureHeader + (words * 4L) + name.Length;
        if (packed >= message.Length)
        {
            return null;
        }

        byte[] output = new byte[packed];
        message[..PictureEncoder.TextureHeader].CopyTo(output);
        BinaryPrimitives.WriteUInt32LittleEndian(output, PictureEncoder.PackedTextureMessage);
        Runs(pixels, output.AsSpan(PictureEncoder.TextureHeader, words * 4));
        name.CopyTo(output.AsSpan(PictureEncoder.TextureHeader + (words * 4)));
        return output;
    }

    /// <summary>Writes the runs into <paramref name="into"/> when it is given; returns their words either way.</summary>
    private static int Runs(ReadOnlySpan<uint> pixels, Span<byte> into)
    {
        int words = 0, at = 0, literal = 0;
        while (at < pixels.Length)
        {
            uint pixel = pixels[at];
            int end = at + 1;
            while (end < pixels.Length && pixels[end] == pixel)
            {
                end++;
            }

            if (end - at < RepeatFrom)
            {
                literal += end - at;
                at = end;
                continue;
            }

            words = Literal(pixels, at - literal, literal, into, words);
            literal = 0;
            if (!into.IsEmpty)
            {
                BinaryPrimitives.WriteUInt32LittleEndian(into[(words * 4)..], ((uint)(end - at) << 1) | PictureEncoder.PackedRepeat);
                MemoryMarshal.Write(into[((words + 1) * 4)..], pixel);
            }

            words += 2;
            at = end;
        }

        return Literal(pixels, at - literal, literal, into, words);
    }

    private static int Literal(ReadOnlySpan<uint> pixels, int from, int count, Span<byte> into, int words)
    {
        if (count == 0)
        {
            return words;
        }

        if (!into.IsEmpty)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(into[(words * 4)..], (uint)count << 1);
            MemoryMarshal.AsBytes(pixels.Slice(from, count)).CopyTo(into[((words + 1) * 4)..]);
        }

        return words + 1 + count;
    }
}
