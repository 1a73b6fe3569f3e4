using System.Buffers.Binary;
using System.Text;

namespace Servers;

/// <summary>
/// A short real video clip for the stand-ins to serve: H.264 (constrained baseline) in an MP4 file,
/// every frame a key frame whose macroblocks carry their samples uncompressed (I_PCM), so it needs no
/// encoder and any player decodes it. Small frames keep it small: 64 x 48 at 8 frames a second.
/// </summary>
public static class Mp4Clip
{
    public const int Width = 64;
    public const int Height = 48;
    public const int FramesPerSecond = 8;

    /// <summary>A clip of <paramref name="frames"/> frames of the stand-ins' cartoon in the colour of <paramref name="name"/>.</summary>
    public static byte[] Cartoon(string name, int frames = 20)
    {
        (byte R, byte G, byte B) sky = StandInArt.HueOf(name);
        var samples = new List<byte[]>(frames);
        for (int f = 0; f < frames; f++)
        {
            float phase = f / (float)frames;
            samples.Add(Nal(5, Slice(f, (x, y) => StandInArt.At(x, y, Width, Height, sky, phase))));
        }

        return Mux(samples, Nal(7, Sps()), Nal(8, Pps()));
    }

    private static byte[] Sps()
    {
        var bits = new BitWriter();
        bits.Bits(66, 8); // baseline
        bits.Bits(0xC0, 8); // constrained: set 0 and 1
        bits.Bits(30, 8); // level 3
        bits.Ue(0); // sequence parameter set 0
        bits.Ue(0); // frame numbers in 4 bits
        bits.Ue(2); // picture order from the frame number
        bits.Ue(1); // one reference frame
        bits.Bits(0, 1);
        bits.Ue((Width / 16) - 1);
        bits.Ue((Height / 16) - 1);
        bits.Bits(1, 1); // frames only
        bits.Bits(1, 1); // direct 8x8 inference
        bits.Bits(0, 1); // no cropping
        bits.Bits(0, 1); // no VUI
        return bits.Trailed();
    }

    private static byte[] Pps()
    {
        var bits = new BitWriter();
        bits.Ue(0);
        bits.Ue(0);
        bits.Bits(0, 1); // CAVLC
        bits.Bits(0, 1);
        bits.Ue(0); // one slice group
        bits.Ue(0);
        bits.Ue(0);
        bits.Bits(0, 1);
        bits.Bits(0, 2);
        bits.Se(0); // QP 26
        bits.Se(0);
        bits.Se(0);
        bits.Bits(1, 1); // deblocking control present
        bits.Bits(0, 1);
        bits.Bits(0, 1);
        return bits.Trailed();
    }

    // One key frame: an IDR slice of I_PCM macroblocks, colours turned to studio-range YCbCr 4:2:0.
    private static byte[] Slice(int frame, Func<int, int, (byte R, byte G, byte B)> pixel)
    {
        var bits = new BitWriter();
        bits.Ue(0); // first macroblock
        bits.Ue(7); // I slice, all of them
        bits.Ue(0); // picture parameter set 0
        bits.Bits(0, 4); // frame number
        bits.Ue(frame % 2); // neighbouring key frames differ
        bits.Bits(0, 1); // no_output_of_prior_pics
        bits.Bits(0, 1); // not long-term
        bits.Se(0);
        bits.Ue(1); // no deblocking
        for (int my = 0; my < Height / 16; my++)
        {
            for (int mx = 0; mx < Width / 16; mx++)
            {
                bits.Ue(25); // I_PCM
                bits.Align();
                for (int y = 0; y < 16; y++)
                {
                    for (int x = 0; x < 16; x++)
                    {
                        (byte r, byte g, byte b) = pixel((mx * 16) + x, (my * 16) + y);
                        bits.Byte(Clamp(16 + (((66 * r) + (129 * g) + (25 * b) + 128) >> 8)));
                    }
                }

                for (int plane = 0; plane < 2; plane++)
                {
                    for (int y = 0; y < 8; y++)
                    {
                        for (int x = 0; x < 8; x++)
                        {
                            (byte r, byte g, byte b) = pixel((mx * 16) + (x * 2), (my * 16) + (y * 2));
                            int c = plane == 0 ? ((-38 * r) - (74 * g) + (112 * b) + 128) >> 8 : ((112 * r) - (94 * g) - (18 * b) + 128) >> 8;
                            bits.Byte(Clamp(128 + c));
                        }
                    }
                }
            }
        }

        return bits.Trailed();
    }

    // Samples kept to the studio range, which also keeps two zero bytes out of the picture data.
    private static byte Clamp(int value) => (byte)Math.Clamp(value, 16, 240);

    // A network unit: its header byte, then the payload with start-code look-alikes escaped.
    private static byte[] Nal(int type, byte[] payload)
    {
        var unit = new List<byte>(payload.Length + 16) { (byte)(0x60 | type) };
        int zeros = 0;
        foreach (byte b in payload)
        {
            if (zeros >= 2 && b <= 3)
            {
                unit.Add(3);
                zeros = 0;
            }

            unit.Add(b);
            zeros = b == 0 ? zeros + 1 : 0;
        }

        return [.. unit];
    }

    private static byte[] Mux(List<byte[]> samples, byte[] sps, byte[] pps)
    {
        const uint scale = 1000;
        uint frameTicks = scale / FramesPerSecond;
        uint duration = frameTicks * (uint)samples.Count;
        byte[] ftyp = Make("ftyp", Ascii("isom"), U32(512), Ascii("isomiso2avc1mp41"));
        byte[] mdatBody = [.. samples.SelectMany(s => U32((uint)s.Length).Concat(s))];

        byte[] avcC = Make("avcC", [1, 66, 0xC0, 30, 0xFF, 0xE1], U16((ushort)sps.Length), sps, [1], U16((ushort)pps.Length), pps);
        byte[] avc1 = Make("avc1", new byte[6], U16(1), new byte[16], U16(Width), U16(Height), U32(0x00480000), U32(0x00480000), U32(0), U16(1), new byte[32], U16(0x18), U16(0xFFFF), avcC);
        byte[] Stbl(uint chunkOffset) => Make(
            "stbl",
            Make("stsd", U32(0), U32(1), avc1),
            Make("stts", U32(0), U32(1), U32((uint)samples.Count), U32(frameTicks)),
            Make("stsc", U32(0), U32(1), U32(1), U32((uint)samples.Count), U32(1)),
            Make("stsz", U32(0), U32(0), U32((uint)samples.Count), [.. samples.SelectMany(s => U32((uint)s.Length + 4))]),
            Make("stco", U32(0), U32(1), U32(chunkOffset)));
        byte[] Moov(uint chunkOffset) => Make(
            "moov",
            Make("mvhd", U32(0), U32(0), U32(0), U32(scale), U32(duration), U32(0x00010000), U16(0x0100), new byte[10], Matrix(), new byte[24], U32(2)),
            Make(
                "trak",
                Make("tkhd", U32(3), U32(0), U32(0), U32(1), U32(0), U32(duration), new byte[8], U16(0), U16(0), U16(0), U16(0), Matrix(), U32(Width << 16), U32(Height << 16)),
                Make(
                    "mdia",
                    Make("mdhd", U32(0), U32(0), U32(0), U32(scale), U32(duration), U16(0x55C4), U16(0)),
                    Make("hdlr", U32(0), U32(0), Ascii("vide"), new byte[12], Ascii("VideoHandler\0")),
                    Make(
                        "minf",
                        Make("vmhd", U32(1), new byte[8]),
                        Make("dinf", Make("dref", U32(0), U32(1), Make("url ", U32(1)))),
                        Stbl(chunkOffset)))));

        // The samples follow the movie header: their offset is known once its size is.
        int moovSize = Moov(0).Length;
        uint offset = (uint)(ftyp.Length + moovSize + 8);
        return [.. ftyp, .. Moov(offset), .. Make("mdat", mdatBody)];
    }

    private static byte[] Matrix() => [.. U32(0x00010000), .. U32(0), .. U32(0), .. U32(0), .. U32(0x00010000), .. U32(0), .. U32(0), .. U32(0), .. U32(0x40000000)];

    private static byte[] Make(string kind, params byte[][] parts)
    {
        int size = 8 + parts.Sum(p => p.Length);
        return [.. U32((uint)size), .. Ascii(kind), .. parts.SelectMany(p => p)];
    }

    private static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text);

    private static byte[] U32(uint value)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(b, value);
        return b;
    }

    private static byte[] U32(int value) => U32((uint)value);

    private static byte[] U16(ushort value) => [(byte)(value >> 8), (byte)value];

    private static byte[] U16(int value) => U16((ushort)value);

    private sealed class BitWriter
    {
        private readonly List<byte> bytes = [];
        private int current;
        private int used;

        public void Bits(int value, int count)
        {
            for (int i = count - 1; i >= 0; i--)
            {
                current = (current << 1) | ((value >> i) & 1);
                if (++used == 8)
                {
                    bytes.Add((byte)current);
                    current = 0;
                    used = 0;
                }
            }
        }

        public void Ue(int value)
        {
            int coded = value + 1;
            int length = 32 - int.LeadingZeroCount(coded);
            Bits(0, length - 1);
            Bits(coded, length);
        }

        public void Se(int value) => Ue(value <= 0 ? -2 * value : (2 * value) - 1);

        public void Align()
        {
            while (used != 0)
            {
                Bits(0, 1);
            }
        }

        public void Byte(byte value) => Bits(value, 8);

        // The stop bit and the zero bits up to the byte's end.
        public byte[] Trailed()
        {
            Bits(1, 1);
            Align();
            return [.. bytes];
        }
    }
}
