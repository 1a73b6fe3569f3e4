/*
 * Renders small scenes through cameras into tiny render textures and checks chosen pixels against
 * values worked out by hand. A test makes its target, builds a scene whose camera draws into it,
 * steps the game so that a frame is rendered, and only then reads pixels, with row 0 at the
 * bottom. Expected positions follow from the fixture camera's view of two world units in height,
 * so changing a target's size or that camera moves every edge.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class RenderTextureTests : IDisposable
{
    private static readonly Color32 Blue = new(0, 0, 255, 255);
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);

    private readonly EngineHarness game = EngineHarness.Start();

    public void Dispose() => game.Dispose();

    [Fact]
    public void KnownSceneReadsBackPixelByPixel()
    {
        var target = new RenderTexture(20, 20, 16);
        game.BuildScene("S", _ =>
        {
            Camera cam = RenderFixture.AddCamera(target: target);
            cam.BackgroundColor = Blue.ToColor();
            // A 1 x 1 red square in the middle; a green one over its right half, drawn later by order.
            RenderFixture.AddSprite("Red", Vector3.Zero, RenderFixture.Square(Red), order: 0);
            // Its left edge lies at world 0.25, which is 12.5 in pixels: exactly the centre of
            // pixel 12, and that pixel is expected to be green.
            RenderFixture.AddSprite("Green", new Vector3(0.75f, 0, 0), RenderFixture.Square(Green), order: 1);
            // Drawn first (lower order) although nearer: hidden under the red square.
            RenderFixture.AddSprite("Hidden", new Vector3(0, 0, -1), RenderFixture.Square(new Color32(255, 255, 0, 255), 50), order: -1);
        });
        game.Step();

        // 2 world units over 20 pixels: the red square spans pixels 5..14, the green one 12..19 (clipped).
        for (int y = 0; y < 20; y++)
        {
            for (int x = 0; x < 20; x++)
            {
                Color32 expected = Blue;
                bool inRed = x >= 5 && x < 15 && y >= 5 && y < 15;
                // No upper bound on x: the square would run to 22.5, past the right edge of the
                // target.
                bool inGreen = x >= 12 && y >= 5 && y < 15;
                if (inRed) expected = Red;
                // Checked after red, as the draw order has it, so green wins in the shared columns
                // 12 to 14.
                if (inGreen) expected = Green;
                Assert.True(expected == target.GetPixel32(x, y), $"pixel ({x}, {y}) is {target.GetPixel32(x, y)}, expected {expected}");
            }
        }

        // Read back through the active target into a texture, as a capture does.
        RenderTexture.Active = target;
        var copy = new Texture2D(10, 10);
        // Copy pixel (0, 0) is target pixel (5, 5), the red corner; copy pixel (9, 9) is (14, 14),
        // where green lies over red.
        copy.ReadPixels(new Engine.Mathematics.Rect(5, 5, 10, 10), 0, 0);
        // The active target is static state, so it is put back before anything else can read from
        // it.
        RenderTexture.Active = null;
        Assert.Equal(Red, copy.GetPixel32(0, 0));
        Assert.Equal(Green, copy.GetPixel32(9, 9));
        Assert.True(target.HasDepth);
    }

    [Fact]
    public void HalfTransparentTintBlendsAndDontClearCameraAccumulates()
    {
        var target = new RenderTexture(10, 10);
        // The camera below clears nothing, so this white is the only background the stamps can
        // blend with.
        target.Clear(Color.White);
        SpriteRenderer? brush = null;
        game.BuildScene("S", _ =>
        {
            Camera cam = RenderFixture.AddCamera(target: target);
            cam.ClearFlags = CameraClearFlags.Nothing;
            // At 5 pixels per unit this covers columns 0 to 4; after the move it covers 5 to 9.
            // The stamps do not overlap, so each side is darkened just once.
            brush = RenderFixture.AddSprite("Brush", new Vector3(-0.5f, 0, 0), RenderFixture.Square(new Color32(255, 255, 255, 255)));
            brush.Color = new Color(0f, 0f, 0f, 0.5f);
        });
        game.Step();
        brush!.Transform.Position = new Vector3(0.5f, 0, 0);
        game.Step();

        // Both stamps stay on the white target: half black over white is mid grey.
        Color32 left = target.GetPixel32(2, 5);
        Color32 right = target.GetPixel32(7, 5);
        // Half of 255 is 127.5; the range leaves room for rounding either way.
        Assert.InRange(left.R, 126, 129);
        Assert.Equal(left, right);
        Assert.Equal(255, left.A);
        // The square spans only half the view's height, so the bottom row is never stamped.
        Assert.Equal(new Color32(255, 255, 255, 255), target.GetPixel32(5, 0));
    }

    /// <summary>
    /// Each row gives the target colour, the source alpha and the expected result for a source of
    /// (100, 50, 0). Additive: 200 + 100 is capped at 255, 100 + 50 = 150. Multiply: 200 * 100 /
    /// 255 = 78 and 100 * 50 / 255 = 20. Grayscale: the common weights 0.299 and 0.587 give 29.9 +
    /// 29.35 = 59, and the opaque source hides the target.
    /// </summary>
    [Theory]
    [InlineData("Particles/Additive", 200, 100, 50, 255, 255, 150, 50)]
    [InlineData("Particles/Multiply", 200, 100, 50, 255, 78, 20, 0)]
    [InlineData("UI/Grayscale", 200, 100, 50, 255, 59, 59, 59)]
    public void NamedShadersBlendWithTheirFunctions(string shader, byte dr, byte dg, byte db, byte sa, byte er, byte eg, byte eb)
    {
        var target = new RenderTexture(4, 4);
        target.Clear(new Color32(dr, dg, db, 255));
        game.BuildScene("S", _ =>
        {
            Camera cam = RenderFixture.AddCamera(target: target);
            cam.ClearFlags = CameraClearFlags.Nothing;
            // 200 pixels make 2 units, which fills the whole view, so any pixel would do for the
            // check.
            SpriteRenderer r = RenderFixture.AddSprite("Quad", Vector3.Zero, RenderFixture.Square(new Color32(100, 50, 0, sa), 200));
            r.SharedMaterial = new Material(shader);
        });
        game.Step();

        Color32 p = target.GetPixel32(1, 1);
        Assert.InRange(p.R, er - 2, er + 2);
        Assert.InRange(p.G, eg - 2, eg + 2);
        Assert.InRange(p.B, eb - 2, eb + 2);
    }

    [Fact]
    public void ColoringRegionPutsTheColourLayerUnderTheLineArt()
    {
        var lineArt = new Texture2D(2, 1);
        lineArt.SetPixel32(0, 0, new Color32(0, 0, 0, 255)); // a line
        lineArt.SetPixel32(1, 0, new Color32(0, 0, 0, 0)); // open paper
        // Without point sampling the line and the open paper would bleed into each other, and the
        // exact colours below would fail.
        lineArt.FilterMode = FilterMode.Point;
        var colour = new Texture2D(2, 1);
        colour.Fill(new Color32(255, 0, 0, 255));
        var target = new RenderTexture(2, 2);
        game.BuildScene("S", _ =>
        {
            Camera cam = RenderFixture.AddCamera(target: target);
            cam.BackgroundColor = Color.White;
            var material = new Material("Coloring/Region");
            material.SetTexture("_ColorTex", colour);
            // At one pixel per unit the region spans 0.5 to 1.5 in target rows. The centre of row
            // 0 lies on its lower edge and counts as inside; the centre of row 1 lies on the upper
            // edge and does not.
            SpriteRenderer r = RenderFixture.AddSprite("Region", Vector3.Zero, Sprite.Create(lineArt, new Engine.Mathematics.Rect(0, 0, 2, 1), new Vector2(0.5f, 0.5f), 1f));
            r.SharedMaterial = material;
        });
        game.Step();

        Assert.Equal(new Color32(0, 0, 0, 255), target.GetPixel32(0, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), target.GetPixel32(1, 0));
        Assert.Equal(new Color32(255, 255, 255, 255), target.GetPixel32(1, 1)); // above the region: background
    }

    [Fact]
    public void AColouringRegionOfShapedPaperTakesTheColourInItsWhiteKeepsItsInkAndEndsWhereThePaperDoes()
    {
        var lineArt = new Texture2D(3, 1);
        lineArt.SetPixel32(0, 0, new Color32(255, 255, 255, 255)); // paper
        lineArt.SetPixel32(1, 0, new Color32(40, 40, 40, 255)); // ink
        lineArt.SetPixel32(2, 0, new Color32(0, 0, 0, 0)); // outside the region's shape
        lineArt.FilterMode = FilterMode.Point;
        var colour = new Texture2D(3, 1);
        colour.Fill(new Color32(255, 0, 0, 255));
        colour.FilterMode = FilterMode.Point;
        var target = new RenderTexture(3, 2);
        game.BuildScene("S", _ =>
        {
            Camera cam = RenderFixture.AddCamera(target: target);
            cam.BackgroundColor = Color.White;
            var material = new Material("Coloring/Region");
            material.SetTexture("_ColorTex", colour);
            // With the mask on, a clear texel means outside the shape and shows the background; in
            // the test above, without it, a clear texel takes the colour.
            material.SetFloat("_PaperMask", 1f);
            SpriteRenderer r = RenderFixture.AddSprite("Region", Vector3.Zero, Sprite.Create(lineArt, new Engine.Mathematics.Rect(0, 0, 3, 1), new Vector2(0.5f, 0.5f), 1f));
            r.SharedMaterial = material;
        });
        game.Step();

        Assert.Equal(new Color32(255, 0, 0, 255), target.GetPixel32(0, 0));
        // The ink is multiplied with the colour: 40 * 255 / 255 = 40 in red, and 0 in the other
        // two channels.
        Assert.Equal(new Color32(40, 0, 0, 255), target.GetPixel32(1, 0));
        Assert.Equal(new Color32(255, 255, 255, 255), target.GetPixel32(2, 0));
    }

    [Fact]
    public void ASwitchedOffCameraCopiedFromAnotherRendersOnceByHandWhatTheOtherSees()
    {
        var target = new RenderTexture(10, 10);
        Camera? original = null;
        Camera? copy = null;
        game.BuildScene("S", _ =>
        {
            original = RenderFixture.AddCamera(target: target);
            original.Transform.Position = new Vector3(0.5f, 0f, -10f);
            original.BackgroundColor = Blue.ToColor();
            original.Enabled = false;
            // Made without a target: the copy can reach the texture only through what `CopyFrom`
            // brings over.
            copy = RenderFixture.AddCamera();
            copy.Enabled = false;
            RenderFixture.AddSprite("Red", Vector3.Zero, RenderFixture.Square(Red));
        });
        game.Step();
        Assert.Equal(default, target.GetPixel32(5, 5)); // neither camera draws with the frame

        copy!.CopyFrom(original!);
        // Draws at once, without a step and although the camera is disabled. The view runs from x
        // -0.5 to 1.5, so the red square fills columns 0 to 4.
        copy.Render();

        // The copy looks from x 0.5 as the original does: the unit square at 0 covers only the first pixels.
        Assert.Equal(Red, target.GetPixel32(1, 5));
        Assert.Equal(Blue, target.GetPixel32(7, 5));
        Assert.Same(target, copy.TargetTexture);
    }
}
