using System.Buffers.Binary;
using System.Text;

namespace Platform.Video;

/// <summary>What the stand-in player reads of a video file: an MP4 file's movie length from its movie header.</summary>
public static class Mp4Header
{
    /// <summary>The length of an MP4 file's movie in milliseconds, read from its movie header; null when it has none.</summary>
    public static long? DurationMs(ReadOnlySpan<byte> file)
    {
        ReadOnlySpan<byte> moov = Box(file, "moov");
        ReadOnlySpan<byte> mvhd = Box(moov, "mvhd");
        if (mvhd.Length < 20)
        {
            return null;
        }

        bool wide = mvhd[0] == 1;
        if (wide && mvhd.Length < 32)
        {
            return null;
        }

        uint scale = BinaryPrimitives.ReadUInt32BigEndian(mvhd[(wide ? 20 : 12)..]);
        ulong length = wide ? BinaryPrimitives.ReadUInt64BigEndian(mvhd[24..]) : BinaryPrimitives.ReadUInt32BigEndian(mvhd[16..]);
        return scale == 0 ? null : (long)(length * 1000UL / scale);
    }

    // The content of the first box of a kind among boxes, or nothing.
    private static ReadOnlySpan<byte> Box(ReadOnlySpan<byte> boxes, string kind)
    {
        while (boxes.Length >= 8)
        {
            long size = BinaryPrimitives.ReadUInt32BigEndian(boxes);
            int header = 8;
            if (size == 1 && boxes.Length >= 16)
            {
                size = (long)BinaryPrimitives.ReadUInt64BigEndian(boxes[8..]);
                header = 16;
            }
            else if (size == 0)
            {
                size = boxes.Length;
            }

            if (size < header || size > boxes.Length)
            {
                return [];
            }

            if (Encoding.ASCII.GetString(boxes.Slice(4, 4)) == kind)
            {
                return boxes[header..(int)size];
            }

            boxes = boxes[(int)size..];
        }

        return [];
    }
}
