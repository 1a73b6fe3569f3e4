using Engine.Rendering;
using PetHouse.Game.House.Panels;
using SceneData.Art;

namespace SceneData.Minigames;

/// <summary>The pictures every mini-game's panels share: the window, its badge and the plates its numbers sit on.</summary>
public static class MinigameArt
{
    /// <summary>Room round a window's face for its soft shadow, so the shadow is never cut off.</summary>
    public const int Margin = 24;

    /// <summary>
    /// A window of <paramref name="width"/> x <paramref name="height"/> layout pixels (the sprite is
    /// <see cref="Margin"/> larger each side): a cream face with a rim and a soft shadow under it.
    /// </summary>
    public static Sprite Window(int width, int height) => ArtCache.Sprite("MinigameWindow", width + (2 * Margin), height + (2 * Margin), p =>
    {
        float cx = p.Width / 2f, cy = p.Height / 2f, r = 48f;

        // The shadow: a few soft layers, widest and faintest first.
        for (int i = 4; i >= 1; i--)
        {
            p.Box(cx, cy + 10f, width + (i * 5f), height + (i * 4f), r + (i * 4f), new Color(0.2f, 0.12f, 0.2f, 0.07f), false, false);
        }

        p.Line = 5f;
        p.Shading = 0f;
        p.Box(cx, cy, width - 4f, height - 4f, r, Palette.Wood);
        p.Box(cx, cy - 4f, width - 28f, height - 32f, r - 10f, Palette.Cream, false, false);
        p.Box(cx, cy + (height / 2f) - 40f, width - 60f, 10f, 5f, Palette.Shade(Palette.Cream, 0.94f), false, false);
        p.Gleam(cx - (width * 0.25f), cy - (height / 2f) + 26f, width * 0.18f, 6f);
    });

    /// <summary>The picture at the top of a result or continue window: what happened, without a word.</summary>
    public static Sprite Badge(Popups kind, int size) => ArtCache.Sprite("MinigameBadge|" + kind, size, size, p =>
    {
        float c = size / 2f, s = size * 0.45f;
        switch (kind)
        {
            case Popups.Win:
                // A gold cup in a burst of light, with stars round it: a win.
                for (int i = 0; i < 12; i++)
                {
                    float a = i * 30f * MathF.PI / 180f, b = (i * 30f + 12f) * MathF.PI / 180f;
                    p.Polygon(new Color(1f, 0.9f, 0.45f, 0.75f), false, (c, c), (c + (MathF.Cos(a) * s * 1.1f), c + (MathF.Sin(a) * s * 1.1f)), (c + (MathF.Cos(b) * s * 1.1f), c + (MathF.Sin(b) * s * 1.1f)));
                }

                p.Circle(c, c, s * 0.78f, Palette.Lemon, false, false);
                Icons.Trophy(p, c, c + (s * 0.05f), s * 1.3f, Palette.Gold);
                p.Star(c - (s * 0.85f), c - (s * 0.55f), s * 0.18f, s * 0.08f, Palette.Gold);
                p.Star(c + (s * 0.88f), c - (s * 0.35f), s * 0.14f, s * 0.06f, Palette.Rose);
                p.Star(c + (s * 0.75f), c + (s * 0.75f), s * 0.12f, s * 0.05f, Palette.Sky);
                break;
            case Popups.Lose:
                // A heart on a soft disc: never mind, try again.
                Icons.Face(p, Palette.Sky, size, size);
                p.Heart(c, c, s * 1.15f, Palette.Berry);
                p.Gleam(c - (s * 0.3f), c - (s * 0.25f), s * 0.14f, s * 0.09f);
                break;
            default:
                // A video to watch for one more go: the camera with a heart.
                Icons.Face(p, Palette.Orange, size, size);
                Icons.Draw(p, Icon.Video, c - (s * 0.12f), c, s * 1.1f, coloured: false);
                p.Heart(c + (s * 0.55f), c + (s * 0.5f), s * 0.55f, Palette.Berry);
                break;
        }
    });

    /// <summary>The plate a number sits on, its icon drawn on the left.</summary>
    public static Sprite Tile(Icon icon, int width, int height) => ArtCache.Sprite("MinigameTile|" + icon, width, height, p =>
    {
        p.Line = 3f;
        p.Shading = 0f;
        p.Box(width / 2f, (height / 2f) + 2f, width - 6f, height - 8f, (height - 8f) / 2f, Palette.Shade(Palette.Cream, 0.85f), false, false);
        p.Box(width / 2f, (height / 2f) - 1f, width - 6f, height - 8f, (height - 8f) / 2f, Palette.White);
        float r = (height - 8f) / 2f;
        Icons.Draw(p, icon, 3f + r, (height / 2f) - 1f, (height - 8f) * 0.86f, coloured: true);
    });
}
