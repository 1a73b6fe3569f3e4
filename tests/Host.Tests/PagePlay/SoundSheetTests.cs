using System.Globalization;
using SceneData.Audio;
using SkiaSharp;
using Xunit;

namespace Host.Tests.PagePlay;

/// <summary>
/// Every clip the game ships drawn as a waveform strip with its name, kind and length on one sheet
/// (.test-results/artifacts/sounds-contact-sheet.png), so a person sees at a glance that each sound
/// has its own shape, length and level.
/// </summary>
public sealed class SoundSheetTests
{
    private const int StripWidth = 260;
    private const int StripHeight = 56;

    [Fact]
    public async Task EveryClipIsAWaveformStripOnTheSoundsSheet()
    {
        var tiles = new List<(string Caption, byte[] Picture)>();
        var silent = new List<string>();
        foreach (string name in SoundBank.Clips.Keys.Order(StringComparer.Ordinal))
        {
            Recipe recipe = SoundBank.RecipeOf(name)!;
            float[] samples = SoundBank.Samples(name)!;
            (byte[] strip, int inked) = Strip(samples, recipe.Music);
            if (inked < StripWidth / 10)
            {
                silent.Add(name);
            }

            string seconds = (samples.Length / (float)Synth.SampleRate).ToString("0.##", CultureInfo.InvariantCulture);
            tiles.Add(($"{name} ({recipe.Kind}, {seconds} s)", strip));
        }

        byte[] sheet = ContactSheet.Compose(tiles, columns: 6, tileWidth: StripWidth);
        await File.WriteAllBytesAsync(Path.Combine(Browser.ArtifactFolder, ContactSheetTests.SoundsSheetName), sheet);

        Assert.Equal(SoundBank.Clips.Count, tiles.Count);
        Assert.True(silent.Count == 0, "clips whose strip shows next to nothing: " + string.Join(", ", silent));
    }

    // The strip's columns each show the lowest and highest sample of their slice; the count is of columns with sound to see.
    private static (byte[] Png, int Inked) Strip(float[] samples, bool music)
    {
        using var bitmap = new SKBitmap(StripWidth, StripHeight);
        int inked = 0;
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(255, 253, 248));
            using var axis = new SKPaint { Color = new SKColor(210, 200, 190) };
            using var wave = new SKPaint { Color = music ? new SKColor(70, 110, 200) : new SKColor(200, 70, 90) };
            float middle = StripHeight / 2f;
            canvas.DrawLine(0f, middle, StripWidth, middle, axis);
            for (int x = 0; x < StripWidth; x++)
            {
                int from = (int)((long)samples.Length * x / StripWidth);
                int to = Math.Max(from + 1, (int)((long)samples.Length * (x + 1) / StripWidth));
                float low = 0f, high = 0f;
                for (int i = from; i < to && i < samples.Length; i++)
                {
                    low = Math.Min(low, samples[i]);
                    high = Math.Max(high, samples[i]);
                }

                if (high - low > 0.05f)
                {
                    inked++;
                }

                canvas.DrawLine(x, middle - (high * middle), x, middle - (low * middle) + 1f, wave);
            }
        }

        using SKData png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return (png.ToArray(), inked);
    }
}
