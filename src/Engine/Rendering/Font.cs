using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A typeface by family name (looked up through the system's fonts) or from a font file.
/// Characters the face lacks (Chinese, for instance) fall back to a system face that has them.
/// Fonts are packed resources ("Font/simhei").
/// </summary>
public sealed class Font : EngineObject
{
    public const string DefaultFamily = "DejaVu Sans";

    public Font(string name, string? familyName = null, string? filePath = null)
        : base(name)
    {
        FamilyName = familyName ?? name;
        FilePath = filePath;
    }

    public static Font Default { get; } = new(DefaultFamily);

    public string FamilyName { get; }

    public string? FilePath { get; }

    public static Font FromFile(string path, string? name = null) => new(name ?? Path.GetFileNameWithoutExtension(path), null, path);

    /// <summary>Whether some installed face can draw this character.</summary>
    public static bool CanDraw(int codePoint) => FontLibrary.HasGlyph(codePoint);

    /// <summary>The family used for Chinese characters, or null when no installed face has them.</summary>
    public static string? ChineseFallbackFamily => FontLibrary.ChineseFamily;

    public override string ToString() => Name;

    internal override void DestroyNow() => MarkDestroyed();
}
