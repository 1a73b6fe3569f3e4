using Engine.Rendering;

namespace Engine.Skeletal;

/// <summary>One texture of an atlas, drawn through its material.</summary>
public sealed class AtlasPage
{
    public AtlasPage(string name, int width, int height, Material? material = null)
    {
        Name = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Material = material;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public Material? Material { get; set; }

    public Texture? Texture => Material?.MainTexture;

    /// <summary>A page for a material, sized by its main texture (a region swap builds its page this way).</summary>
    public static AtlasPage FromMaterial(Material material)
    {
        Texture? texture = material.MainTexture;
        return new AtlasPage(material.Name, texture?.Width ?? 1, texture?.Height ?? 1, material);
    }

    public override string ToString() => Name;
}
