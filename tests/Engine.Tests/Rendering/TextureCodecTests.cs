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

        Assert.True(loaded.LoadImage(source.EncodeToJPG(95)));
        Color32 p = loaded.GetPixel32(8, 8);
        Assert.InRange(p.R, 190, 210);
        Assert.InRange(p.G, 50, 70);
    }

    public static TheoryData<string, byte[]> BadPictures()
    {
        // A PNG header claiming 5000 x 5000: refused before anything is decoded.
        byte[] huge = new Texture2D(1, 1).EncodeToPNG();
        huge[16] = 0; huge[17] = 0; huge[18] = 0x13; huge[19] = 0x88;
        huge[20] = 0; huge[21] = 0; huge[22] = 0x13; huge[23] = 0x88;
        byte[] truncated = new Texture2D(8, 8).EncodeToPNG()[..40];
        return new TheoryData<string, byte[]>
        {
            { "larger than 4096", huge },
            { "Could not decode", truncated },
            { "not a PNG or JPEG", "hello, not a picture"u8.ToArray() },
            { "no data", Array.Empty<byte>() },
        };
    }

    [Theory]
    [MemberData(nameof(BadPictures))]
    public void BadPictureIsNoPictureAndLeavesTheTexture(string logged, byte[] data)
    {
        var texture = new Texture2D(2, 2);
        texture.Fill(new Color32(1, 2, 3, 4));

        Assert.False(texture.LoadImage(data));
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        Assert.Equal(new Color32(1, 2, 3, 4), texture.GetPixel32(1, 1));
        Assert.True(game.LogContains(logged), string.Join("\n", game.LogEntries.Select(e => e.Text)));
        Assert.Null(ImageCodec.Decode(data));
    }
}
