using Engine.Logging;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>
/// Pixels filled on a worker, into a texture made beforehand or one whose buffer the worker makes
/// too: whatever reads or writes the texture first sees the whole fill, the fill counts as one
/// change, and a fill that throws leaves a clear texture and a log line.
/// </summary>
public sealed class TextureFillTests : IDisposable
{
    private static readonly Color32 Red = new(255, 0, 0, 255);

    private readonly EngineHarness game = EngineHarness.Start();

    public void Dispose() => game.Dispose();

    public static TheoryData<string, bool> Readers()
    {
        var data = new TheoryData<string, bool>();
        foreach (string reader in new[] { "Pixels", "GetPixel32", "GetPixels32", "EncodeToPNG", "SetPixel32" })
        {
            data.Add(reader, false);
            data.Add(reader, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Readers))]
    public void TheFirstUseWaitsForTheWholeFill(string reader, bool madeOnWorker)
    {
        using var release = new ManualResetEventSlim();
        Texture2D texture = Filled(8, 4, "held", madeOnWorker, pixels =>
        {
            release.Wait(TimeSpan.FromSeconds(30));
            Array.Fill(pixels, Red);
        });

        // Released from elsewhere while (most often) the reader below already waits.
        _ = Task.Run(release.Set);
        Color32[] seen = reader switch
        {
            "Pixels" => (Color32[])texture.Pixels.Clone(),
            "GetPixel32" => [texture.GetPixel32(7, 3), texture.GetPixel32(0, 0)],
            "GetPixels32" => texture.GetPixels32(),
            "EncodeToPNG" => Decoded(texture.EncodeToPNG()),
            _ => SetThenRead(texture),
        };

        Assert.All(seen, p => Assert.Equal(Red, p));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFillIsOneChangeSeenByTheVersion(bool madeOnWorker)
    {
        int before = new Texture2D(4, 4).Version;
        Texture2D texture = Filled(4, 4, "versioned", madeOnWorker, pixels => Array.Fill(pixels, Red));

        Assert.Equal(before + 1, texture.Version);
        Assert.Equal(before + 1, texture.Version);
        Assert.Equal(Red, texture.GetPixel32(2, 2));
        Assert.Equal(16, texture.Pixels.Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFillThatThrowsLeavesItClearAndSaysSo(bool madeOnWorker)
    {
        Texture2D texture = Filled(4, 4, "broken", madeOnWorker, pixels =>
        {
            pixels[0] = Red;
            throw new InvalidOperationException("paint gone");
        });

        Assert.All(texture.GetPixels32(), p => Assert.Equal(default, p));
        Assert.Equal(16, texture.Pixels.Length);
        Assert.True(game.LogContains("broken", LogLevel.Warning));
    }

    // The thread that asks for a large painted texture allocates none of its pixels: the buffer is
    // what would make it wait while the collector works in the background.
    [Fact]
    public void ATextureMadeOnAWorkerAllocatesItsPixelsThere()
    {
        using var release = new ManualResetEventSlim();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Texture2D texture = Texture2D.MadeOnWorker(1024, 1024, "large", pixels =>
        {
            release.Wait(TimeSpan.FromSeconds(30));
            Array.Fill(pixels, Red);
        });
        long asked = GC.GetAllocatedBytesForCurrentThread() - before;
        release.Set();

        Assert.InRange(asked, 0, 64 * 1024);
        Assert.Equal((1024, 1024), (texture.Width, texture.Height));
        Assert.Equal(Red, texture.GetPixel32(1023, 1023));
    }

    private static Texture2D Filled(int width, int height, string name, bool madeOnWorker, Action<Color32[]> fill)
    {
        if (madeOnWorker)
        {
            return Texture2D.MadeOnWorker(width, height, name, fill);
        }

        var texture = new Texture2D(width, height, name);
        texture.FillOnWorker(fill);
        return texture;
    }

    private static Color32[] Decoded(byte[] png)
    {
        var copy = new Texture2D(1, 1);
        Assert.True(copy.LoadImage(png));
        return copy.GetPixels32();
    }

    // A write waits too: the fill cannot land over it afterwards.
    private static Color32[] SetThenRead(Texture2D texture)
    {
        texture.SetPixel32(0, 0, new Color32(0, 0, 255, 255));
        Color32[] all = texture.GetPixels32();
        Assert.Equal(new Color32(0, 0, 255, 255), all[0]);
        return all[1..];
    }
}
