using System.Diagnostics.CodeAnalysis;

namespace Engine.Rendering;

/// <summary>The shaders every run has, by name.</summary>
internal static class BuiltInShaders
{
    public const string Additive = "Particles/Additive";
    public const string Multiply = "Particles/Multiply";
    public const string Grayscale = "UI/Grayscale";
    public const string CoverDestination = "KRShader/CoverDest";
    public const string FlatColor = "KRShader/Color";
    public const string ColoringRegion = "Coloring/Region";

    /// <summary>The colouring region's switch that reads its line art as shaped paper.</summary>
    public const string PaperMask = "_PaperMask";
    public const string SkyGradient = "Sky/Gradient";
    public const string Crossfade = "UI/Crossfade";
    public const string ClothRender = "Skelo/SkeloClothRender";

    private static readonly Dictionary<string, Shader> ByName = Build();

    public static bool TryGet(string name, [NotNullWhen(true)] out Shader? shader) => ByName.TryGetValue(name, out shader);

    private static Dictionary<string, Shader> Build()
    {
        var all = new Dictionary<string, Shader>(StringComparer.Ordinal);
        void Add(Shader s, params string[] aliases)
        {
            all[s.Name] = s;
            foreach (string alias in aliases)
            {
                all[alias] = s;
            }
        }

        Add(Shader.Default, "UI/Default", "Skelo/Sprite/Unlit", "Skelo/Skeleton", "Unlit/Transparent", "KRShader/Draw Texture", "Sprites/Normal", "Standard");

        Add(Shader.Create(Additive, static (in ShaderContext c) => Blend.Additive(c.Source, c.Destination)), "Additive", "Legacy Shaders/Particles/Additive");

        Add(Shader.Create(Multiply, static (in ShaderContext c) => Blend.Multiply(c.Source, c.Destination)), "Multiply");

        Add(Shader.Create(Grayscale, static (in ShaderContext c) =>
        {
            float l = Blend.Luminance(c.Source);
            return c.Over(new Color(l, l, l, c.Source.A));
        }), "Grayscale");

        // Paints only where the target already holds something, like a stencil of what is there.
        Add(Shader.Create(CoverDestination, static (in ShaderContext c) =>
        {
            Color s = c.Source;
            Color d = c.Destination;
            float k = Math.Clamp(s.A, 0f, 1f) * d.A;
            return new Color(d.R + (s.R - d.R) * k, d.G + (s.G - d.G) * k, d.B + (s.B - d.B) * k, d.A);
        }), "Stencil/Masked");

        Add(Shader.Create(FlatColor, static (in ShaderContext c) =>
        {
            Color tint = c.Material?.Color ?? Color.White;
            return c.Over(tint with { A = tint.A * c.Source.A });
        }));

        // The colour layer under the line art, by the line art's alpha. With "_PaperMask" set the line
        // art is paper instead: the colour soaks into its white, its ink stays dark, and where it is
        // transparent the region has no part (so a region may be any shape, not only its rectangle).
        Add(Shader.Create(ColoringRegion, static (in ShaderContext c) =>
        {
            Color line = c.Source;
            Color fill = c.Sample("_ColorTex");
            if (c.Material?.GetFloat(PaperMask) > 0.5f)
            {
                return c.Over(new Color(fill.R * line.R, fill.G * line.G, fill.B * line.B, Math.Clamp(line.A, 0f, 1f)));
            }

            float la = Math.Clamp(line.A, 0f, 1f);
            var combined = new Color(
                fill.R + (line.R - fill.R) * la,
                fill.G + (line.G - fill.G) * la,
                fill.B + (line.B - fill.B) * la,
                Math.Max(fill.A, la));
            return c.Over(combined);
        }));

        Add(Shader.Create(SkyGradient, static (in ShaderContext c) =>
        {
            Color top = c.Material?.GetColor("_TopColor") ?? Color.White;
            Color bottom = c.Material?.GetColor("_BottomColor") ?? Color.White;
            return c.Over(Color.Lerp(bottom, top, c.Uv.Y));
        }));

        Add(Shader.Create(Crossfade, static (in ShaderContext c) =>
        {
            Color from = c.Source;
            Color to = c.Sample("_ToTex");
            float p = c.Material?.GetFloat("_Progress") ?? 0f;
            return c.Over(Color.Lerp(from, to, p));
        }));

        // Skeleton cloth drawn with premultiplied alpha when "_ApplyPMA" is set.
        Add(Shader.Create(ClothRender, static (in ShaderContext c) =>
        {
            Material? m = c.Material;
            bool premultiplied = m is not null && (m.GetFloat("_ApplyPMA") > 0f || m.IsKeywordEnabled("_ALPHAPREMULTIPLY_ON"));
            return premultiplied ? Blend.PremultipliedOver(c.Source, c.Destination) : c.Over(c.Source);
        }));

        return all;
    }
}
