using Engine.Rendering;

namespace SceneData.Art;

/// <summary>
/// The makers' other apps as their store icons look: a coloured tile with a picture of what the app
/// is, and the more-games button's own face, several app tiles, for before an icon has arrived.
/// </summary>
public static class PromoIcons
{
    public const int IconSize = 128;

    /// <summary>The pictures the promotion stand-in names ("icon_" + name + ".png").</summary>
    public static readonly string[] Apps = ["puzzle", "farm"];

    /// <summary>An app's icon as a PNG file, as the promotion server serves it.</summary>
    public static byte[] AppIconPng(string app) => ArtCache.Paint("AppIcon|" + app, IconSize, IconSize, p => AppIcon(p, app, IconSize)).EncodeToPNG();

    /// <summary>The partner button's picture until a partner game's own icon arrives (offline it stays): a game tile with a star.</summary>
    public static Texture2D AwaitedIcon(int size) => ArtCache.Texture("AppIcon|awaited|" + size, size, size, p => AppIcon(p, string.Empty, size));

    /// <summary>The more-games button's face: four app tiles, so it does not look like the games-list button.</summary>
    public static Sprite MoreGames(int size) => ArtCache.Sprite("MoreGamesFace", size, size, p =>
    {
        float s = size;
        p.Line = Math.Max(2f, s / 40f);
        p.Box(s / 2f, s / 2f, s * 0.94f, s * 0.94f, s * 0.22f, Palette.White);
        (float X, float Y, Color Colour)[] tiles =
        [
            (0.3f, 0.3f, Palette.Berry), (0.7f, 0.3f, Palette.Sea), (0.3f, 0.7f, Palette.Leaf), (0.7f, 0.7f, Palette.Gold),
        ];
        foreach ((float x, float y, Color colour) in tiles)
        {
            p.Box(s * x, s * y, s * 0.32f, s * 0.32f, s * 0.08f, colour);
        }

        p.Star(s * 0.7f, s * 0.7f, s * 0.11f, s * 0.05f, Palette.White, outline: false);
    });

    private static void AppIcon(Painter p, string app, float s)
    {
        p.Line = Math.Max(2f, s / 40f);
        switch (app)
        {
            case "puzzle":
                // Four jigsaw pieces' colours on a sky tile.
                p.Box(s / 2f, s / 2f, s, s, 0f, Palette.Sky, outline: false);
                p.Box(s * 0.35f, s * 0.35f, s * 0.3f, s * 0.3f, s * 0.04f, Palette.Berry);
                p.Box(s * 0.65f, s * 0.35f, s * 0.3f, s * 0.3f, s * 0.04f, Palette.Gold);
                p.Box(s * 0.35f, s * 0.65f, s * 0.3f, s * 0.3f, s * 0.04f, Palette.Leaf);
                p.Box(s * 0.65f, s * 0.65f, s * 0.3f, s * 0.3f, s * 0.04f, Palette.Sea);
                p.Circle(s * 0.5f, s * 0.35f, s * 0.07f, Palette.Berry);
                p.Circle(s * 0.35f, s * 0.5f, s * 0.07f, Palette.Leaf);
                break;
            case "farm":
                // A red barn on a green hill under the sky.
                p.Box(s / 2f, s / 2f, s, s, 0f, Palette.Sky, outline: false);
                p.Ellipse(s * 0.5f, s * 1.05f, s * 0.8f, s * 0.4f, Palette.Leaf, outline: false);
                p.Box(s * 0.5f, s * 0.62f, s * 0.5f, s * 0.36f, s * 0.02f, Palette.Berry);
                p.Polygon(Palette.Berry, (s * 0.2f, s * 0.46f), (s * 0.5f, s * 0.22f), (s * 0.8f, s * 0.46f));
                p.Box(s * 0.5f, s * 0.7f, s * 0.16f, s * 0.2f, s * 0.02f, Palette.White);
                break;
            default:
                p.Box(s / 2f, s / 2f, s, s, 0f, Palette.Lilac, outline: false);
                p.Star(s / 2f, s / 2f, s * 0.36f, s * 0.16f, Palette.Gold);
                break;
        }
    }
}
