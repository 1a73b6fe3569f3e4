using System.Numerics;

namespace Engine.Rendering;

/// <summary>What a shader sees for one pixel: the tinted source texel, the pixel already there, the texture coordinate and the material.</summary>
public readonly struct ShaderContext
{
    public ShaderContext(Color source, Color destination, Vector2 uv, Material? material)
    {
        Source = source;
        Destination = destination;
        Uv = uv;
        Material = material;
    }

    /// <summary>The main-texture texel times the vertex colour, material colour and group alpha.</summary>
    public Color Source { get; }

    public Color Destination { get; }

    /// <summary>The texture coordinate after the main texture's tiling and offset.</summary>
    public Vector2 Uv { get; }

    public Material? Material { get; }

    /// <summary>A named texture of the material at this pixel's coordinate; transparent when unset.</summary>
    public Color Sample(string textureName)
    {
        Texture? t = Material?.GetTexture(textureName);
        return t is null ? Color.Clear : TextureSampler.Sample(t, Uv.X, Uv.Y).ToColor();
    }

    /// <summary>Standard "over" blending of <paramref name="source"/> onto the destination.</summary>
    public Color Over(Color source) => Blend.Over(source, Destination);
}
