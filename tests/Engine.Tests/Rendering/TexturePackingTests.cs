using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>
/// A texture's message packed in runs for the page reads back to the very pixels and name of the
/// plain message, and goes packed only where that is smaller. The page's reading of the same bytes
/// is checked in the host's tests (PageTextureTests).
/// </summary>
public sealed class TexturePackingTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public void Dispose() => game.Dispose();

    public static TheoryData<string, int, int, bool> Textures => new()
    {
        // A label: wide see-through margins around painted, anti-aliased strokes.
        { "label", 90, 12, true },
        { "one colour", 33, 17, true },
        // Every pixel unlike its neighbour: runs would only add their words.
        { "noise", 16, 16, false },
        { "one pixel", 1, 1, false },
        // Each row: four alike (a run), a pair alike (left as they stand), then each unlike the last.
        { "short runs", 10, 3, true },
    };

    [Theory]
    [MemberData(nameof(Textures))]
    public void APackedTextureReadsBackToThePlainMessagesPixelsAndName(string kind, int w, int h, bool smaller)
    {
        Texture2D texture = Painted(kind, w, h);
        foreach (string? name in new[] { null, "title label" })
        {
            TextureSnapshot snapshot = TextureSnapshot.Of(texture, 42, 3, name);
            byte[]? packed = TexturePacking.Pack(snapshot.Message);

            Assert.Equal(smaller, packed is not null);
            Assert.Equal(packed ?? snapshot.Message, snapshot.Sent);
            if (packed is null)
            {
                continue;
            }

            Assert.True(packed.Length < snapshot.Message.Length, $"{kind}: packed {packed.Length} bytes, plain {snapshot.Message.Length}");
            Assert.Equal(PictureEncoder.PackedTextureMessage, BinaryPrimitives.ReadUInt32LittleEndian(packed));
            Assert.Equal(snapshot.Message.AsSpan(4, PictureEncoder.TextureHeader - 4).ToArray(), packed.AsSpan(4, PictureEncoder.TextureHeader - 4).ToArray());
            (uint[] pixels, byte[] trailer) = Unpack(packed, w * h);
            Assert.Equal(MemoryMarshal.Cast<Color32, uint>(texture.Pixels).ToArray(), pixels);
            Assert.Equal(name is null ? [] : System.Text.Encoding.UTF8.GetBytes(name), trailer);
        }
    }

    [Fact]
    public void WhatIsNoPlainTextureMessageIsNotPacked()
    {
        byte[] plain = TextureSnapshot.Of(Painted("label", 90, 12), 1, 1).Message;
        byte[] frame = (byte[])plain.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(frame, PictureEncoder.FrameMessage);

        Assert.Null(TexturePacking.Pack(frame));
        Assert.Null(TexturePacking.Pack(plain.AsSpan(0, plain.Length - 8)));
        Assert.Null(TexturePacking.Pack(plain.AsSpan(0, PictureEncoder.TextureHeader - 1)));
        Assert.Null(TexturePacking.Pack(TexturePacking.Pack(plain)));
    }

    /// <summary>The runs as the page reads them: a word n &lt;&lt; 1 and n pixels, or with the repeat bit one pixel n times.</summary>
    private static (uint[] Pixels, byte[] Trailer) Unpack(byte[] packed, int count)
    {
        var pixels = new List<uint>(count);
        int at = PictureEncoder.TextureHeader;
        while (pixels.Count < count)
        {
            uint word = BinaryPrimitives.ReadUInt32LittleEndian(packed.AsSpan(at));
            int n = (int)(word >> 1);
            Assert.InRange(n, 1, count - pixels.Count);
            at += 4;
            if ((word & PictureEncoder.PackedRepeat) != 0)
            {
                pixels.AddRange(Enumerable.Repeat(MemoryMarshal.Read<uint>(packed.AsSpan(at)), n));
                at += 4;
            }
            else
            {
                pixels.AddRange(MemoryMarshal.Cast<byte, uint>(packed.AsSpan(at, n * 4)).ToArray());
                at += n * 4;
            }
        }

        return ([.. pixels], packed[at..]);
    }

    private static Texture2D Painted(string kind, int w, int h)
    {
        var texture = new Texture2D(w, h);
        var random = new Random(11);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                texture.SetPixel32(x, y, kind switch
                {
                    "label" when x is > 20 and < 70 && y is > 2 and < 10 => (x + y) % 5 == 0
                        ? new Color32((byte)random.Next(256), 40, 40, (byte)random.Next(1, 256))
                        : new Color32(250, 240, 230, 255),
                    "label" => default,
                    "one colour" => new Color32(10, 200, 30, 128),
                    "short runs" => x < 4 ? new Color32(1, 2, 3, 4) : x < 6 ? new Color32(9, 9, 9, 9) : new Color32((byte)(x * 30), (byte)y, 0, 255),
                    _ => new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)),
                });
            }
        }

        return texture;
    }
}
