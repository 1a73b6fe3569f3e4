/*
 * Draws one scene of three textured quads twice into plain pixel arrays, once with the default
 * shader and once with a registered shader that returns `Over` of its source, then compares the
 * arrays channel by channel. `Draw` lays down `Background`, queues the quads with the texture from
 * `Pattern` and runs the rasterizer, so the shader is the one thing that differs between the two
 * runs. The test asks for a small worst difference and also for enough changed pixels, because two
 * untouched pictures would agree as well.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>
/// The plain blend runs on its own loops (vector lanes, upright runs, large targets in bands);
/// a registered shader doing the same blend takes the general per-pixel shader path. Both must
/// draw the same picture, up to the float rounding of the general path.
/// </summary>
public sealed class RasterizerFastPathTests : IDisposable
{
    // Large enough to be drawn in bands.
    private const int Width = 640;
    private const int Height = 480;

    private readonly EngineHarness game = EngineHarness.Start();

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 1f, 1f, false, false)]
    [InlineData(0f, 2.7f, 1f, 1f, 1f, 1f, false, false)]
    [InlineData(0f, 0.6f, 0.8f, 0.5f, 0.3f, 1f, false, false)]
    [InlineData(0f, 3.3f, 1f, 1f, 1f, 0.45f, false, false)]
    [InlineData(0f, 1.9f, 1f, 1f, 1f, 1f, true, false)]
    [InlineData(0f, 1.5f, 1f, 1f, 1f, 1f, false, true)]
    [InlineData(3f, 1f, 1f, 1f, 1f, 1f, false, false)]
    [InlineData(37f, 2.2f, 0.9f, 0.4f, 1f, 0.7f, false, false)]
    [InlineData(-121f, 0.7f, 1f, 1f, 1f, 1f, true, false)]
    [InlineData(90f, 1.3f, 0.2f, 1f, 0.6f, 0.9f, false, true)]
    public void PlainBlendMatchesTheShaderPathWithinOnePerChannel(float degrees, float scale, float r, float g, float b, float a, bool point, bool repeat)
    {
        Texture2D texture = Pattern(point, repeat);
        var tint = new Color(r, g, b, a);
        Color32[] fast = Draw(Shader.Default, texture, degrees, scale, tint, repeat);
        Color32[] general = Draw(Shader.Register("Tests/PlainOverCopy", static (in ShaderContext c) => c.Over(c.Source)), texture, degrees, scale, tint, repeat);

        int worst = 0;
        int drawn = 0;
        Color32 background = Background(0, 0);
        for (int i = 0; i < fast.Length; i++)
        {
            worst = Math.Max(worst, Difference(fast[i], general[i]));
            // Counting on the general picture is enough: the fast one is held to within one step
            // of it by the other assertion.
            if (general[i] != Background(i % Width, i / Width))
            {
                drawn++;
            }
        }

        // Even the smallest scale clears this easily: at 0.6 the three quads cover about 1106 +
        // 2016 + 3196 pixels, of which roughly a fifth fall on empty texels.
        Assert.True(drawn > 1000, $"only {drawn} pixels drawn; background {background}");
        Assert.True(worst <= 1, $"a channel differs by {worst}");
    }

    private static Color32[] Draw(Shader shader, Texture2D texture, float degrees, float scale, Color tint, bool repeat)
    {
        var pixels = new Color32[Width * Height];
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i] = Background(i % Width, i / Width);
        }

        var list = new DrawList(null);
        float radians = degrees * MathF.PI / 180f;
        // The material is built by the default name in both runs and only then given its shader,
        // so nothing else about it can differ.
        var material = new Material(Shader.Default.Name) { Shader = shader };
        Vector2[] centres = [new(150f, 130f), new(420f, 300f), new(330f, 200f)];
        for (int k = 0; k < centres.Length; k++)
        {
            DrawItem item = list.Add();
            item.Kind = DrawItemKind.Quad;
            item.Texture = texture;
            item.Material = material;
            item.Color = k == 2 ? tint with { A = tint.A * 0.5f } : tint;
            item.LocalRect = new Rect(-32f, -24f, 64f, 48f);
            // The repeating rectangle starts below 0 and ends at 2 on both axes, so wrapping is
            // exercised on negative coordinates as well as past 1.
            item.Uv = repeat ? new Rect(-0.5f, 0.25f, 2.5f, 1.75f) : new Rect(0f, 0f, 1f, 1f);
            // Row-vector order: scale, turn, then move, so each quad turns about its own centre.
            // Size and angle grow with k; at 37 degrees the third quad is 1.7 times larger and
            // turned by 111.
            item.World = Matrix4x4.CreateScale(scale * (1f + k * 0.35f)) * Matrix4x4.CreateRotationZ(radians * (k + 1)) * Matrix4x4.CreateTranslation(centres[k].X, centres[k].Y, 0f);
        }

        new Rasterizer(new TextImageCache()).Draw(list, pixels, Width, Height, PixelProjection.Overlay, new Rect(0f, 0f, Width, Height));
        return pixels;
    }

    /// <summary>Colour and alpha steps with opaque, see-through and empty texels, so every blend branch runs.</summary>
    private static Texture2D Pattern(bool point, bool repeat)
    {
        var t = new Texture2D(13, 9, "pattern")
        {
            FilterMode = point ? FilterMode.Point : FilterMode.Bilinear,
            WrapMode = repeat ? TextureWrapMode.Repeat : TextureWrapMode.Clamp,
        };
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                // The empty diagonal is tested first and so cuts through the opaque columns too:
                // (1, 4) gives 0, (2, 1) gives 255, and (5, 1) gives 40 + 196 = 236.
                byte alpha = (x + y) % 5 == 0 ? (byte)0 : x < 4 ? (byte)255 : (byte)(40 + (x * 37 + y * 11) % 200);
                t.SetPixel32(x, y, new Color32((byte)(x * 19), (byte)(255 - y * 23), (byte)((x * y * 7) % 256), alpha));
            }
        }

        return t;
    }

    // Opaque on the left, see-through on the right, so the blend meets both kinds of destination.
    private static Color32 Background(int x, int y) => new((byte)(x % 256), (byte)(y % 256), 90, x < Width / 2 ? (byte)255 : (byte)120);

    /// <summary>
    /// Takes the largest channel gap, not a sum, so the limit of one holds for each channel by
    /// itself.
    /// </summary>
    private static int Difference(Color32 a, Color32 b) =>
        Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Max(Math.Abs(a.B - b.B), Math.Abs(a.A - b.A)));
}
