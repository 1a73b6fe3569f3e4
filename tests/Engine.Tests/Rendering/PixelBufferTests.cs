using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>
/// Pixel buffers and the page's copies of them live as long as their pictures: they are made on
/// the heap the collector never copies (it counts as the oldest generation), so a young collection
/// after a scene change does not copy the new scene's pictures; a new buffer is still clear.
/// </summary>
public sealed class PixelBufferTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();

    public void Dispose() => game.Dispose();

    public static TheoryData<string> Buffers => new() { "texture", "resized texture", "render texture", "page copy" };

    [Theory]
    [MemberData(nameof(Buffers))]
    public void ANewBufferIsClearAndNeverCopiedByAYoungCollection(string kind)
    {
        Array buffer = kind switch
        {
            "texture" => new Texture2D(40, 30).Pixels,
            "resized texture" => Resized(),
            "render texture" => new RenderTexture(40, 30).PixelBuffer,
            _ => TextureSnapshot.Of(new Texture2D(40, 30), 1, 1).Message,
        };

        Assert.Equal(GC.MaxGeneration, GC.GetGeneration(buffer));
        if (buffer is Color32[] pixels)
        {
            Assert.All(pixels, p => Assert.Equal(default, p));
        }
    }

    private static Color32[] Resized()
    {
        var texture = new Texture2D(4, 4);
        texture.Reinitialize(40, 30);
        return texture.Pixels;
    }
}
