using Engine.Logging;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>
/// Pixels filled on a worker: whatever reads or writes the texture first sees the whole fill, the
/// fill counts as one change, and a fill that throws leaves a clear texture and a log line.
/// </summary>
public sealed class TextureFillTests : IDisposable
{
    private static readonly Color32 Red = new(255, 0, 0, 255);

    private readonly EngineHarness game = EngineHarness.Start();

    public void Dispose() => game.Dispose();

    public static TheoryData<string> Readers => new() { "Pixels", "GetPixel32", "GetPixels32", "EncodeToPNG", "SetPixel32" };

    [Theory]
    [MemberData(nameof(Readers))]
    public void TheFirstUseWaitsForTheWholeFill(string reader)
    {
        var texture = new Texture2D(8, 4, "held");
        using var release = new ManualResetEventSlim();
        texture.FillOnWorker(pixels =>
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

    [Fact]
    public void TheFillIsOneChangeSeenByTheVersion()
    {
        var texture = new Texture2D(4, 4, "versioned");
        int before = texture.Version;
        texture.FillOnWorker(pixels => Array.Fill(pixels, Red));

        Assert.Equal(before + 1, texture.Version);
        Assert.Equal(before + 1, texture.Version);
        Assert.Equal(Red, texture.GetPixel32(2, 2));
    }

    [Fact]
    public void AFillThatThrowsLeavesItClearAndSaysSo()
    {
        var texture = new Texture2D(4, 4, "broken");
        texture.FillOnWorker(pixels =>
        {
            pixels[0] = Red;
            throw new InvalidOperationException("paint gone");
        });

        Assert.All(texture.GetPixels32(), p => Assert.Equal(default, p));
        Assert.True(game.LogContains("broken", LogLevel.Warning));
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
