/*
 * Chooses which typeface draws a font name or a single character. A name resolves to its own face
 * or else to the primary one; a character the preferred face lacks goes to a system match.
 * Results, including failures, stay in static caches shared by all callers, so a font installed
 * later goes unnoticed for a name or character already asked for.
 */
using System.Collections.Concurrent;
using Engine.Logging;
using SkiaSharp;

namespace Engine.Rendering;

/// <summary>Typefaces by font and fallback faces by character, resolved once per process.</summary>
internal static class FontLibrary
{
    private static readonly ConcurrentDictionary<string, SKTypeface> Faces = new(StringComparer.Ordinal);
    /// <summary>
    /// A null entry records that no face was found, so the system search isn't repeated.
    /// </summary>
    private static readonly ConcurrentDictionary<int, SKTypeface?> Fallbacks = new();
    private static readonly Lazy<SKTypeface> Primary = new(LoadPrimary);
    private static readonly Lazy<string?> Chinese = new(() => Fallback('中')?.FamilyName);

    public static string? ChineseFamily => Chinese.Value;

    public static SKTypeface Resolve(string? fontName)
    {
        if (string.IsNullOrEmpty(fontName) || fontName == Font.DefaultFamily)
        {
            return Primary.Value;
        }

        return Faces.GetOrAdd(fontName, static name =>
        {
            SKTypeface? face = File.Exists(name) ? SKTypeface.FromFile(name) : SKTypeface.FromFamilyName(name);
            // The system may answer an unknown family with a substitute, so the returned name must
            // match; a face loaded from a file is exempt, since its name here is a path.
            return face is not null && (File.Exists(name) || string.Equals(face.FamilyName, name, StringComparison.OrdinalIgnoreCase)) ? face : Primary.Value;
        });
    }

    /// <summary>The face that draws <paramref name="codePoint"/>: <paramref name="preferred"/> when it can.</summary>
    public static SKTypeface ForCharacter(SKTypeface preferred, int codePoint)
    {
        // ASCII stays with the preferred face without a glyph lookup.
        if (codePoint < 0x80 || Has(preferred, codePoint))
        {
            return preferred;
        }

        return Fallback(codePoint) ?? preferred;
    }

    public static bool HasGlyph(int codePoint) => Has(Primary.Value, codePoint) || Fallback(codePoint) is not null;

    private static SKTypeface? Fallback(int codePoint) => Fallbacks.GetOrAdd(codePoint, static cp =>
    {
        SKTypeface? face = SKFontManager.Default.MatchCharacter(cp);
        return face is not null && Has(face, cp) ? face : null;
    });

    private static bool Has(SKTypeface face, int codePoint)
    {
        using var font = new SKFont(face);
        // Glyph 0 is the font's missing-glyph entry.
        return font.GetGlyph(codePoint) != 0;
    }

    private static SKTypeface LoadPrimary()
    {
        SKTypeface? face = SKTypeface.FromFamilyName(Font.DefaultFamily);
        if (face is null || !Has(face, 'A'))
        {
            Log.Warning($"Font '{Font.DefaultFamily}' is not installed; texts use the system default face");
            face = SKTypeface.Default;
        }

        return face;
    }
}
