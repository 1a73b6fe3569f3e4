using Engine.Rendering;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class TextImageCacheTests
{
    /// <summary>
    /// A page resized step by step to the largest size draws its labels at every size on the way:
    /// the images kept stay within their bound, the ones of the size in use stay cached, and the
    /// ones left behind go.
    /// </summary>
    [Fact]
    public void LabelsOfAPageResizedOverAndOverStayWithinTheirBoundAndTheOnesInUseStayCached()
    {
        var cache = new TextImageCache();
        DrawItem[] labels = Enumerable.Range(0, 6).Select(i => new DrawItem { Kind = DrawItemKind.Text, Text = "Label " + i, FontSize = 20f }).ToArray();
        Texture2D[] Draw(int width) => labels.Select(l => cache.Get(l, width / 2, width / 10, width / 800f)!).ToArray();
        Texture2D[] smallest = Draw(800);
        long most = 0;
        int sizes = 0;
        for (int width = 800; width <= 4096; width += 96, sizes++)
        {
            Texture2D[] first = Draw(width);
            Assert.Equal(first, Draw(width));
            most = Math.Max(most, cache.Pixels);
        }

        Assert.InRange(most, 1, TextImageCache.MaxPixels);
        Assert.InRange(cache.Count, labels.Length, labels.Length * sizes / 2);
        Assert.NotEqual(smallest, Draw(800));
    }
}
