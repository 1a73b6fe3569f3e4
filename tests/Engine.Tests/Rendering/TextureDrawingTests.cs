/*
 * Draws textures straight into render targets, without a scene or camera, and reads the pixels
 * back. One test covers the row direction and blending of a pixel rectangle, the other the
 * clipping of a quad and the picture used when none is given.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class TextureDrawingTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public void Dispose() => game.Dispose();

    [Fact]
    public void APixelRectangleCountsRowsFromTheTopAndBlendsThroughTheMaterialsShader()
    {
        var target = new RenderTexture(10, 10);
        target.Clear(new Color32(0, 0, 255, 255));
        var brush = new Texture2D(2, 2);
        brush.Fill(new Color32(255, 255, 255, 255));

        // In a target 10 high, row r from the top is row 9 - r from the bottom. Columns 2 to 4 are
        // covered, and half of 255 rounds to 128.
        TextureDrawing.DrawPixelRect(target, brush, new Material("Sprites/Default"), new Rect(2f, 1f, 3f, 2f), new Color(1f, 0f, 0f, 0.5f));

        // Rows 1 and 2 from the top are rows 8 and 7 from the bottom; half red over blue.
        Assert.Equal(new Color32(128, 0, 128, 255), target.GetPixel32(2, 8));
        Assert.Equal(new Color32(128, 0, 128, 255), target.GetPixel32(4, 7));
        Assert.Equal(new Color32(0, 0, 255, 255), target.GetPixel32(5, 7));
        Assert.Equal(new Color32(0, 0, 255, 255), target.GetPixel32(2, 9));
        Assert.Equal(new Color32(0, 0, 255, 255), target.GetPixel32(2, 6));
    }

    [Fact]
    public void AQuadPartlyOutsideTheTargetIsCutAndAMissingPictureDrawsBlack()
    {
        var target = new RenderTexture(4, 4);
        // The quad starts at the target's middle, 0.5 * 4 = pixel 2, and reaches past the right
        // and top edges, so only the upper right quarter is painted.
        TextureDrawing.DrawQuad(target, null, null, new Vector2(0.5f, 0.5f), new Vector2(2f, 0.5f), new Vector2(0.5f, 2f), Color.White);

        Assert.Equal(new Color32(0, 0, 0, 255), target.GetPixel32(3, 3));
        Assert.Equal(new Color32(0, 0, 0, 255), target.GetPixel32(2, 2));
        Assert.Equal(default, target.GetPixel32(1, 1));
        Assert.Equal(default, target.GetPixel32(3, 0));
    }
}
