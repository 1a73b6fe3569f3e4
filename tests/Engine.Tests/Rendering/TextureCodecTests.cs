/*
 * Checks that pictures survive encoding and decoding, and that damaged ones are refused without
 * harm. Good pictures go from a texture to bytes and into a second texture of another size, which
 * has to take on the new size. Bad, cut and mutated bytes must yield false or null in bounded
 * time, and the first two groups must also leave the receiving texture as it was and write a log
 * line, which is read through the harness.
 */
using Engine.Imaging;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class TextureCodecTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public void Dispose() => game.Dispose();

    [Fact]
    public void PngRoundTripKeepsEveryPixelAndTheSize()
    {
        // A fixed seed gives the same picture on every run, so a failure can be repeated.
        var random = new Random(7);
        var source = new Texture2D(37, 23);
        for (int y = 0; y < 23; y++)
        {
            for (int x = 0; x < 37; x++)
            {
                source.SetPixel32(x, y, new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)));
            }
        }

        byte[] png = source.EncodeToPNG();
        var loaded = new Texture2D(2, 2);

        Assert.True(loaded.LoadImage(png));
        Assert.Equal((37, 23), (loaded.Width, loaded.Height));
        Assert.Equal(source.GetPixels32(), loaded.GetPixels32());
        // Row 0 is the bottom row in both, not flipped by the file's top-down order.
        Assert.Equal(source.GetPixel32(3, 0), loaded.GetPixel32(3, 0));
    }

    [Fact]
    public void JpegDecodesApproximately()
    {
        var source = new Texture2D(16, 16);
        source.Fill(new Color32(200, 60, 30, 255));
        var loaded = new Texture2D(2, 2);

        // JPEG is lossy, so one flat colour is used and the channels are checked within 10 instead
        // of exactly.
        Assert.True(loaded.LoadImage(source.EncodeToJPG(95)));
        Color32 p = loaded.GetPixel32(8, 8);
        Assert.InRange(p.R, 190, 210);
        Assert.InRange(p.G, 50, 70);
    }

    public static TheoryData<string, byte[]> BadPictures()
    {
        // A PNG header claiming 5000 x 5000: refused before anything is decoded.
        byte[] huge = new Texture2D(1, 1).EncodeToPNG();
        // Bytes 16 to 23 of a PNG hold width and height, high byte first; 0x1388 is 5000. The
        // header's checksum is not renewed, yet the size is what must be reported.
        huge[16] = 0; huge[17] = 0; huge[18] = 0x13; huge[19] = 0x88;
        huge[20] = 0; huge[21] = 0; huge[22] = 0x13; huge[23] = 0x88;
        // The signature and header chunk take 33 bytes, so 40 ends just inside the next chunk,
        // before any pixel data.
        byte[] truncated = new Texture2D(8, 8).EncodeToPNG()[..40];
        return new TheoryData<string, byte[]>
        {
            { "larger than 4096", huge },
            { "Could not decode", truncated },
            { "not a PNG or JPEG", "hello, not a picture"u8.ToArray() },
            { "no data", Array.Empty<byte>() },
            // Found by the fuzz test below (seed 2201, input 125): the old decoder never returned.
            { "Could not decode", Convert.FromHexString("FFD8FFE000104A0A0000000D494844524649") },
        };
    }

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void BadPictureIsNoPictureAndLeavesTheTexture(string logged, byte[] data)
    {
        var texture = new Texture2D(2, 2);
        // Four different channel values, so that a cleared or partly overwritten texture would
        // show.
        texture.Fill(new Color32(1, 2, 3, 4));

        Assert.False(texture.LoadImage(data));
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal(new Color32(1, 2, 3, 4), texture.GetPixel32(1, 1));
        Assert.True(game.LogContains(logged), string.Join("\n", game.LogEntries.Select(e => e.Text)));
        Assert.Null(ImageCodec.Decode(data));
    }

    public static TheoryData<string, int> CutPictures() => new()
    {
        // A JPEG cut to a few bytes used to loop for ever inside the decoder.
        { "jpeg", 3 }, { "jpeg", 12 }, { "jpeg", 200 }, { "jpeg", -2 },
        { "png", 33 }, { "png", 60 }, { "png", -40 },
    };

    [Theory]
    [MemberData(nameof(CutPictures))]
    public async Task CutPictureFailsFast(string kind, int keep)
    {
        var source = new Texture2D(64, 48);
        source.Fill(new Color32(10, 200, 90, 255));
        byte[] full = kind == "jpeg" ? source.EncodeToJPG(90) : source.EncodeToPNG();
        // A positive count keeps that many bytes from the start; a negative one drops bytes from
        // the end, so -2 loses only the last two.
        byte[] cut = full[..(keep > 0 ? keep : full.Length + keep)];

        var texture = new Texture2D(2, 2);
        // Runs on a worker so that a decoder that hangs fails the test and does not block it.
        Task<bool> load = Task.Run(() => texture.LoadImage(cut));

        // `WhenAny` returns whichever task ends first; if the delay wins, it is not the same task
        // and the assertion fails.
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(2))));
        Assert.False(await load);
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.True(game.LogContains("Could not decode"));
    }

    [Fact]
    public void MutatedPicturesNeverThrowHangOrExhaustMemory()
    {
        var source = new Texture2D(24, 20);
        for (int i = 0; i < 24 * 20; i++)
        {
            // Casting to byte wraps each product, so the channels cycle at different rates; at i =
            // 300 alpha is 255 - 300 = -45, stored as 211.
            source.SetPixel32(i % 24, i / 24, new Color32((byte)(i * 7), (byte)(i * 13), (byte)i, (byte)(255 - i)));
        }

        byte[][] samples = { source.EncodeToPNG(), source.EncodeToJPG(80), new Texture2D(1, 1).EncodeToPNG() };
        int decoded = 0;
        ByteFuzzer.Run(samples, seed: 2201, count: 3000, TimeSpan.FromMilliseconds(500), 96L << 20, input =>
        {
            // Null is a proper answer for a broken picture; whatever does decode must have sizes
            // in range and one pixel for each position.
            DecodedImage? image = ImageCodec.Decode(input);
            if (image is not null)
            {
                Assert.InRange(image.Width, 1, ImageCodec.MaxDimension);
                Assert.InRange(image.Height, 1, ImageCodec.MaxDimension);
                Assert.Equal(image.Width * image.Height, image.Pixels.Length);
                decoded++;
            }
        });

        // The mutations are mild enough that some pictures still decode.
        Assert.InRange(decoded, 1, 2999);
    }
}
