using Engine.Rendering;
using Engine.Testing;
using SceneData.Art;
using Xunit;

namespace SceneData.Tests.Art;

/// <summary>
/// The house's drawings are painted on workers while their scene builds: each comes out pixel for
/// pixel as painted on the spot, and many painted at once do not mix.
/// </summary>
public sealed class ArtCacheTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public void Dispose() => game.Dispose();

    [Fact]
    public void ManyDrawingsPaintedAheadMatchTheSamePaintedOnTheSpot()
    {
        // Sizes and looks differ from one to the next, so a worker that mixed two would show.
        var ahead = new List<(Texture2D Texture, int Kind, int Size)>();
        for (int i = 0; i < 24; i++)
        {
            int kind = i % 6, size = 40 + (i * 7);
            ahead.Add((ArtCache.PaintAhead("ahead" + i, size, size + kind, p => Draw(p, kind)), kind, size));
        }

        foreach ((Texture2D texture, int kind, int size) in ahead)
        {
            Texture2D spot = ArtCache.Paint("spot", size, size + kind, p => Draw(p, kind));
            Assert.Equal(spot.GetPixels32(), texture.GetPixels32());
            Assert.Contains(texture.GetPixels32(), p => p.A > 0);
        }
    }

    private static void Draw(Painter p, int kind)
    {
        p.Line = 1f + kind;
        p.Ellipse(p.Width * 0.5f, p.Height * 0.5f, p.Width * 0.3f, p.Height * (0.1f + (kind * 0.05f)), Palette.Berry);
        p.Box(p.Width * 0.3f, p.Height * 0.7f, 10f + kind, 12f, 2f, kind % 2 == 0 ? Palette.Sky : Palette.Leaf);
    }
}
