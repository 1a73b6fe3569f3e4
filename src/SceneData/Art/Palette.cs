using Engine.Rendering;

namespace SceneData.Art;

/// <summary>
/// The soft, warm colours every drawing of the game picks from, and the two rules that make the
/// style: an outline a shade darker than the fill (never black), and shading that darkens toward
/// the bottom and lights the top left.
/// </summary>
public static class Palette
{
    public static readonly Color Ink = new(0.24f, 0.18f, 0.22f);
    public static readonly Color White = new(1f, 0.99f, 0.97f);
    public static readonly Color Cream = new(1f, 0.95f, 0.84f);
    public static readonly Color Peach = new(1f, 0.78f, 0.62f);
    public static readonly Color Rose = new(0.98f, 0.62f, 0.72f);
    public static readonly Color Berry = new(0.86f, 0.32f, 0.48f);
    public static readonly Color Lemon = new(1f, 0.88f, 0.38f);
    public static readonly Color Gold = new(1f, 0.76f, 0.18f);
    public static readonly Color Orange = new(1f, 0.6f, 0.25f);
    public static readonly Color Mint = new(0.56f, 0.86f, 0.68f);
    public static readonly Color Leaf = new(0.36f, 0.72f, 0.42f);
    public static readonly Color Sky = new(0.6f, 0.82f, 0.98f);
    public static readonly Color Sea = new(0.3f, 0.6f, 0.9f);
    public static readonly Color Lilac = new(0.78f, 0.66f, 0.95f);
    public static readonly Color Wood = new(0.82f, 0.58f, 0.38f);
    public static readonly Color WoodDark = new(0.6f, 0.4f, 0.26f);
    public static readonly Color Stone = new(0.72f, 0.74f, 0.8f);
    public static readonly Color Charcoal = new(0.3f, 0.3f, 0.34f);
    public static readonly Color Cheek = new(1f, 0.55f, 0.6f, 0.55f);

    /// <summary>The outline of a fill: the same hue, darker, so edges read without harsh black.</summary>
    public static Color OutlineOf(Color fill) => Shade(fill, 0.55f).WithAlpha(fill.A);

    /// <summary>The colour scaled toward black (factor below 1) or toward white (factor above 1).</summary>
    public static Color Shade(Color c, float factor) => factor <= 1f
        ? new Color(c.R * factor, c.G * factor, c.B * factor, c.A)
        : Color.Lerp(c, new Color(1f, 1f, 1f, c.A), Math.Min(1f, factor - 1f));

    /// <summary>A colour that reads on <paramref name="background"/>: dark ink on light, white on dark.</summary>
    public static Color InkOn(Color background) => Blend.Luminance(background) > 0.6f ? Ink : White;
}
