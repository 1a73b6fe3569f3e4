using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class PlaceholderArtTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public void Dispose() => game.Dispose();

    [Fact]
    public void PlaceholderIsARoundedShapeInItsColourWithItsLabel()
    {
        var orange = new Color(1f, 0.5f, 0f);
        Sprite sprite = PlaceholderArt.Create("Cat", orange, 128, 96);

        Assert.Equal("Cat", sprite.Name);
        Assert.Equal((128, 96), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(0, sprite.Texture.GetPixel32(0, 0).A); // rounded corner left open
        Color32 body = sprite.Texture.GetPixel32(10, 48);
        Assert.Equal(new Color32(255, 128, 0, 255), body);
        // The label puts dark ink somewhere in the middle.
        bool ink = false;
        for (int x = 30; x < 98 && !ink; x++)
        {
            for (int y = 30; y < 66 && !ink; y++)
            {
                ink = sprite.Texture.GetPixel32(x, y).R < 100;
            }
        }

        Assert.True(ink);
        Assert.Same(sprite, PlaceholderArt.Create("Cat", orange, 128, 96));
    }
}
