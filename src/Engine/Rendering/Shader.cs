using Engine.Logging;

namespace Engine.Rendering;

/// <summary>
/// A named per-pixel function the rasterizer applies. The built-in names cover sprites, UI,
/// particles and the game's own effects; games may register more.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> Registered = new(StringComparer.Ordinal);
    private static readonly HashSet<string> ReportedMissing = new(StringComparer.Ordinal);

    static Shader() => Hosting.StaticState.Register(static () =>
    {
        Registered.Clear();
        ReportedMissing.Clear();
    });

    private Shader(string name, ShaderFunction function, bool isPlainOver)
    {
        Name = name;
        Function = function;
        IsPlainOver = isPlainOver;
    }

    public string Name { get; }

    public ShaderFunction Function { get; }

    /// <summary>Plain alpha blending, which the rasterizer runs on a fast path.</summary>
    internal bool IsPlainOver { get; }

    public static Shader Default { get; } = new("Sprites/Default", static (in ShaderContext c) => c.Over(c.Source), isPlainOver: true);

    /// <summary>Adds or replaces a shader for this run.</summary>
    public static Shader Register(string name, ShaderFunction function)
    {
        var shader = new Shader(name, function, isPlainOver: false);
        Registered[name] = shader;
        return shader;
    }

    /// <summary>The shader of that name; unknown names draw with alpha blending (reported once).</summary>
    public static Shader Find(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return Default;
        }

        if (Registered.TryGetValue(name, out Shader? own))
        {
            return own;
        }

        if (BuiltInShaders.TryGet(name, out Shader? builtIn))
        {
            return builtIn;
        }

        if (ReportedMissing.Add(name))
        {
            Log.Info($"Shader '{name}' is not known; drawing it with alpha blending");
        }

        return Default;
    }

    public static bool Exists(string name) => Registered.ContainsKey(name) || BuiltInShaders.TryGet(name, out _);

    internal static Shader Create(string name, ShaderFunction function, bool isPlainOver = false) => new(name, function, isPlainOver);

    public override string ToString() => Name;
}
