using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A shader by name with named properties. The rasterizer looks the shader name up among its
/// blend functions; properties it does not know are kept for the game code that reads them.
/// </summary>
public sealed partial class Material : EngineObject
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);

    public Material(string shaderName, string? name = null)
        : base(name ?? shaderName) => ShaderName = shaderName;

    /// <summary>A copy with its own properties.</summary>
    public Material(Material source)
        : base(source.Name)
    {
        ShaderName = source.ShaderName;
        RenderQueue = source.RenderQueue;
        foreach (var p in source.floats) floats[p.Key] = p.Value;
        foreach (var p in source.colors) colors[p.Key] = p.Value;
        foreach (var p in source.textures) SetTexture(p.Key, p.Value);
        foreach (var p in source.vectors) vectors[p.Key] = p.Value;
        keywords.UnionWith(source.keywords);
    }

    public string ShaderName { get; set; }

    public int RenderQueue { get; set; } = 3000;

    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    private const string MainTextureKey = "_MainTex";

    // The main texture is asked for by every part of the picture every frame: it is kept beside the
    // table as well, and every write of the table goes through SetTexture.
    private Texture? mainTexture;

    public Texture? MainTexture
    {
        get => mainTexture;
        set => SetTexture(MainTextureKey, value);
    }

    public bool HasProperty(string name) =>
        floats.ContainsKey(name) || colors.ContainsKey(name) || textures.ContainsKey(name) || vectors.ContainsKey(name);

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => floats[name] = value;

    public Color GetColor(string name) => colors.TryGetValue(name, out Color c) ? c : Color.White;

    public void SetColor(string name, Color value) => colors[name] = value;

    public Texture? GetTexture(string name) => textures.GetValueOrDefault(name);

    public void SetTexture(string name, Texture? value)
    {
        textures[name] = value;
        if (name == MainTextureKey)
        {
            mainTexture = value;
        }
    }

    public Vector4 GetVector(string name) => vectors.GetValueOrDefault(name);

    public void SetVector(string name, Vector4 value) => vectors[name] = value;

    public void EnableKeyword(string keyword) => keywords.Add(keyword);

    public void DisableKeyword(string keyword) => keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    internal override void DestroyNow() => MarkDestroyed();
}
