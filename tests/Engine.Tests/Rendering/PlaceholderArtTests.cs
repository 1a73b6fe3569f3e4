/*
 * Checks generated placeholder pictures by reading their pixels and the label geometry that
 * TryGetLabel reports. One test samples fixed points of a single picture, and a theory tries
 * labels on several sizes and both shapes. InShape is the tests' own outline formula, so the
 * reported ink box is judged against geometry worked out here. The last test covers sprites that
 * have no label to report.
 */
using Engine.Mathematics;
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
        // Left of the label at mid height, where only the fill shows; green 0.5 becomes 127.5 of
        // 255, rounded to 128.
        Color32 body = sprite.Texture.GetPixel32(10, 48);
        Assert.Equal(new Color32(255, 128, 0, 255), body);
        // The label puts dark ink somewhere in the middle.
        bool ink = false;
        for (int x = 30; x < 98 && !ink; x++)
        {
            for (int y = 30; y < 66 && !ink; y++)
            {
                // The orange fill has red 255, so a value under 100 can only come from the label.
                ink = sprite.Texture.GetPixel32(x, y).R < 100;
            }
        }

        Assert.True(ink);
        // Equal arguments must give back the same sprite object, not a fresh drawing.
        Assert.Same(sprite, PlaceholderArt.Create("Cat", orange, 128, 96));
    }

    [Theory]
    [InlineData("Speaker", 120, 120, PlaceholderShape.RoundedRectangle)]
    [InlineData("Cat", 128, 96, PlaceholderShape.RoundedRectangle)]
    [InlineData("Bed", 160, 40, PlaceholderShape.RoundedRectangle)]
    [InlineData("BabyEat", 56, 56, PlaceholderShape.Circle)]
    [InlineData("Communicate", 96, 96, PlaceholderShape.Circle)]
    [InlineData("elephantEgg", 60, 76, PlaceholderShape.Circle)]
    [InlineData("WWWWWWWWWWWWWWWW", 40, 40, PlaceholderShape.Circle)]
    public void ALabelIsWrittenInsideItsShapeAndItsInkBoxHoldsEveryLetter(string label, int width, int height, PlaceholderShape shape)
    {
        Sprite sprite = PlaceholderArt.Create(label, Color.White, width, height, shape);

        Assert.True(PlaceholderArt.TryGetLabel(sprite, out PlaceholderShape drawnShape, out Rect box, out Rect ink));
        Assert.Equal(shape, drawnShape);
        Assert.True(ink.Width > 0f && ink.Height > 0f);
        // Both shapes are convex, so four corners inside mean the whole ink box is inside.
        foreach ((float x, float y) in new[] { (ink.X, ink.Y), (ink.XMax, ink.Y), (ink.X, ink.YMax), (ink.XMax, ink.YMax) })
        {
            Assert.True(InShape(x, y, box, shape), $"ink corner ({x:0.#},{y:0.#}) of \"{label}\" lies outside its {shape} {box}");
        }

        // The dark letters on the white shape (opaque, unlike the soft outline) are all inside the ink box, one pixel of antialiasing aside.
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Color32 p = sprite.Texture.GetPixel32(x, y);
                if (p.A > 200 && p.R < 100)
                {
                    Assert.True(x >= ink.X - 1f && x <= ink.XMax + 1f && y >= ink.Y - 1f && y <= ink.YMax + 1f, $"letter pixel ({x},{y}) outside the ink box {ink}");
                }
            }
        }
    }

    [Fact]
    public void APictureWithoutALabelOrNotAPlaceholderHasNoLabelBox()
    {
        Assert.False(PlaceholderArt.TryGetLabel(PlaceholderArt.Create(string.Empty, Color.White, 64, 64), out _, out _, out _));
        var plain = new Texture2D(8, 8, "plain");
        Assert.False(PlaceholderArt.TryGetLabel(Sprite.Create(plain, new Rect(0, 0, 8, 8), new System.Numerics.Vector2(0.5f, 0.5f), 100f), out _, out _, out _));
    }

    private static bool InShape(float x, float y, Rect box, PlaceholderShape shape)
    {
        float cx = box.Center.X, cy = box.Center.Y, ax = box.Width / 2f, ay = box.Height / 2f;
        if (shape == PlaceholderShape.Circle)
        {
            // Ellipse test with half the box's width and height as radii, so boxes that are not
            // square work too.
            return (x - cx) * (x - cx) / (ax * ax) + (y - cy) * (y - cy) / (ay * ay) <= 1f;
        }

        // The corner radius is a fifth of the shorter side: a 160 by 40 box gives 8.
        float r = MathF.Min(box.Width, box.Height) / 5f;
        // Distance past the corner circle's centre, zero along the straight sides. In that box, a
        // point 78 across and 18 up from the centre gives 6 and 6; 36 + 36 exceeds 64, so it lies
        // outside.
        float dx = MathF.Max(0f, MathF.Abs(x - cx) - (ax - r));
        float dy = MathF.Max(0f, MathF.Abs(y - cy) - (ay - r));
        return MathF.Abs(x - cx) <= ax && MathF.Abs(y - cy) <= ay && dx * dx + dy * dy <= r * r;
    }
}
