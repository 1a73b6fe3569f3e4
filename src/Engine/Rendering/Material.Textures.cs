using System.Numerics;

namespace Engine.Rendering;

public sealed partial class Material
{
    /// <summary>The shader the rasterizer runs for this material (looked up by <see cref="ShaderName"/>).</summary>
    public Shader Shader
    {
        get => Shader.Find(ShaderName);
        set => ShaderName = value.Name;
    }

    /// <summary>Main texture tiling (repeat count).</summary>
    public Vector2 MainTextureScale
    {
        get => GetTextureScale("_MainTex");
        set => SetTextureScale("_MainTex", value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset("_MainTex");
        set => SetTextureOffset("_MainTex", value);
    }

    /// <summary>The main texture's tiling (x, y) and offset (z, w) in one look-up, as a frame's draw reads it.</summary>
    public Vector4 MainTextureTiling => vectors.TryGetValue(MainTilingKey, out Vector4 st) ? st : new Vector4(1f, 1f, 0f, 0f);

    public Vector2 GetTextureScale(string name)
    {
        Vector4 st = TilingOf(name);
        return new Vector2(st.X, st.Y);
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        Vector4 st = TilingOf(name);
        SetVector(name + "_ST", new Vector4(scale.X, scale.Y, st.Z, st.W));
    }

    public Vector2 GetTextureOffset(string name)
    {
        Vector4 st = TilingOf(name);
        return new Vector2(st.Z, st.W);
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        Vector4 st = TilingOf(name);
        SetVector(name + "_ST", new Vector4(st.X, st.Y, offset.X, offset.Y));
    }

    public bool HasTilingOrOffset => vectors.TryGetValue("_MainTex_ST", out Vector4 st) && st != new Vector4(1f, 1f, 0f, 0f);

    public IEnumerable<string> ShaderKeywords => keywords;

    /// <summary>Takes every property, keyword and the render queue of <paramref name="other"/>; the shader stays.</summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        foreach (var p in other.floats) floats[p.Key] = p.Value;
        foreach (var p in other.colors) colors[p.Key] = p.Value;
        foreach (var p in other.textures) SetTexture(p.Key, p.Value);
        foreach (var p in other.vectors) vectors[p.Key] = p.Value;
        keywords.Clear();
        keywords.UnionWith(other.keywords);
        RenderQueue = other.RenderQueue;
    }

    // The main texture's key is the one asked for every frame: it is not built each time.
    private const string MainTilingKey = "_MainTex_ST";

    private Vector4 TilingOf(string name) => vectors.TryGetValue(name == "_MainTex" ? MainTilingKey : name + "_ST", out Vector4 st) ? st : new Vector4(1f, 1f, 0f, 0f);
}
