/*
 * Runs one theory over five ways of giving a material a texture, and checks that the MainTexture
 * property and the "_MainTex" slot answer with the same object. Ways supplies the case names and
 * the switch turns each into its steps. Both textures are 4 by 4, so the asserts compare
 * references, not contents.
 */
using Engine.Rendering;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>A material's main texture, however it was set: by name, as the main texture, or copied from another.</summary>
public sealed class MaterialTextureTests : IDisposable
{
    private readonly EngineHarness game = EngineHarness.Start();
    private readonly Texture2D first = new(4, 4, "first");
    private readonly Texture2D second = new(4, 4, "second");

    public void Dispose() => game.Dispose();

    public static TheoryData<string> Ways() => new() { "by name", "as main", "copied", "properties taken", "taken without one" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void TheMainTextureIsTheOneUnderItsNameWhicheverWayItWasSet(string way)
    {
        var source = new Material("Sprites/Default") { MainTexture = first };
        Material m = new("Sprites/Default");
        Texture? want = first;
        switch (way)
        {
            case "by name":
                // Setting the other texture first makes the case fail if the write by name does
                // not reach the property.
                m.MainTexture = second;
                m.SetTexture("_MainTex", first);
                break;
            case "as main":
                m.SetTexture("_MainTex", second);
                m.MainTexture = first;
                break;
            case "copied":
                m = new Material(source);
                source.MainTexture = second; // the copy keeps its own
                break;
            case "properties taken":
                m.MainTexture = second;
                m.CopyPropertiesFromMaterial(source);
                break;
            case "taken without one":
                m.MainTexture = second;
                var bare = new Material("Sprites/Default");
                // With a texture only under "_Mask", bare has no main texture to hand over, so m
                // must keep second.
                bare.SetTexture("_Mask", first);
                m.CopyPropertiesFromMaterial(bare);
                want = second;
                break;
        }

        Assert.Same(want, m.MainTexture);
        Assert.Same(want, m.GetTexture("_MainTex"));
    }
}
