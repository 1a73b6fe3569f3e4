using Engine.Rendering;
using SceneData.Art;

namespace SceneData.Minigames.Basketball;

/// <summary>The basketball court in the house style: its boards and painted lines, the park behind, the hoop, net, backboard and pole, and the trophies of the bar.</summary>
public static class BasketballArt
{
    private static readonly Color Court = new(0.93f, 0.68f, 0.42f);

    /// <summary>The court's floor: wooden boards with a painted line along the top.</summary>
    public static Sprite Floor(int w, int h) => ArtCache.Sprite("BasketballFloor", w, h, p =>
    {
        p.Box(w / 2f, h / 2f, w, h, 0f, Court, false, false);
        for (float x = 0f; x < w; x += 90f)
        {
            p.LineBetween(x, h * 0.3f, x, h, Palette.Shade(Court, 0.88f), 2f);
        }

        p.LineBetween(0f, h * 0.3f, w, h * 0.3f, Palette.Shade(Court, 0.85f), 2f);
        p.LineBetween(0f, 4f, w, 4f, Palette.Shade(Court, 0.7f), 6f);
        p.LineBetween(0f, h * 0.16f, w, h * 0.16f, Palette.White, 5f);
    });

    /// <summary>The park behind the court: a fence with bushes and round trees over it.</summary>
    public static Sprite Park(int w, int h) => ArtCache.Sprite("BasketballPark", w, h, p =>
    {
        p.Line = 3f;
        for (int i = 0; i < 6; i++)
        {
            float x = (i + 0.5f) * w / 6f;
            p.Box(x, h * 0.55f, 22f, h * 0.35f, 4f, Palette.WoodDark);
            p.Circle(x + ((i % 2) * 20f), h * 0.3f, h * (0.2f + (i % 3 * 0.04f)), i % 2 == 0 ? Palette.Leaf : new Color(0.44f, 0.78f, 0.46f));
        }

        for (float x = 8f; x < w; x += 36f)
        {
            p.Polygon(Palette.Wood, (x, h - 2f), (x, h * 0.7f), (x + 11f, h * 0.62f), (x + 22f, h * 0.7f), (x + 22f, h - 2f));
        }

        p.Box(w / 2f, h * 0.78f, w, 10f, 3f, Palette.WoodDark, false, false);
    });

    /// <summary>The hoop's rim seen from the front: an orange ring flattened to a bar.</summary>
    public static Sprite Rim(int w, int h) => ArtCache.Sprite("BasketballRim", w, h, p =>
    {
        p.Line = 3f;
        p.Box(w / 2f, h / 2f, w - 4f, h - 4f, (h - 4f) / 2f, Palette.Orange);
        p.Gleam(w * 0.4f, h * 0.35f, w * 0.3f, h * 0.12f);
    });

    /// <summary>The net hanging under the rim: white cords crossing, narrower at the bottom.</summary>
    public static Sprite Net(int w, int h) => ArtCache.Sprite("BasketballNet", w, h, p =>
    {
        Color cord = new(1f, 1f, 1f, 0.95f);
        const int cords = 6;
        for (int i = 0; i <= cords; i++)
        {
            float top = 4f + (i * (w - 8f) / cords);
            float bottom = (w * 0.2f) + (i * w * 0.6f / cords);
            p.LineBetween(top, 2f, bottom, h - 3f, cord, 3f);
            float back = (w * 0.2f) + ((cords - i) * w * 0.6f / cords);
            p.LineBetween(top, 2f, back, h - 3f, new Color(0.85f, 0.88f, 0.95f, 0.9f), 2.5f);
        }

        p.LineBetween(w * 0.2f, h - 3f, w * 0.8f, h - 3f, cord, 3f);
    });

    /// <summary>The backboard from the side: a white board with a red edge.</summary>
    public static Sprite Board(int w, int h) => ArtCache.Sprite("BasketballBoard", w, h, p =>
    {
        p.Line = 3f;
        p.Box(w / 2f, h / 2f, w - 4f, h - 4f, 6f, Palette.White);
        p.Box(w * 0.3f, h / 2f, w * 0.25f, h - 16f, 3f, Palette.Berry, false, false);
    });

    /// <summary>The pole the basket stands on, with a padded foot.</summary>
    public static Sprite Pole(int w, int h) => ArtCache.Sprite("BasketballPole", w, h, p =>
    {
        p.Line = 3f;
        p.Box(w / 2f, h / 2f, w * 0.7f, h - 4f, w * 0.3f, Palette.Stone);
        p.Box(w / 2f, h * 0.88f, w - 4f, h * 0.2f, 8f, Palette.Sea);
        p.Gleam(w * 0.38f, h * 0.4f, w * 0.08f, h * 0.3f);
    });

    /// <summary>A dot of the aiming line.</summary>
    public static Sprite Dot(int size) => ArtCache.Sprite("BasketballDot", size, size, p =>
    {
        p.Line = Math.Max(1f, size / 10f);
        p.Circle(size / 2f, size / 2f, (size / 2f) - 2f, Palette.White);
    });

    /// <summary>A soft shadow on the floor.</summary>
    public static Sprite Shadow(int w, int h) => ArtCache.Sprite("BasketballShadow", w, h, p => p.Dot(w / 2f, h / 2f, (w / 2f) - 2f, (h / 2f) - 2f, new Color(0.3f, 0.15f, 0.05f, 0.3f)));

    /// <summary>The cup of trophy <paramref name="level"/> (0 bronze, 1 silver, 2 gold).</summary>
    public static Sprite Trophy(int level, int w, int h) => ArtCache.Sprite("BasketballTrophy" + level, w, h, p =>
        Icons.Trophy(p, w / 2f, h / 2f, Math.Min(w, h) * 0.98f, TrophyMetal(level)));

    /// <summary>The bar the pet climbs to its trophy: a rounded track.</summary>
    public static Sprite Bar(int w, int h) => ArtCache.Sprite("BasketballBar", w, h, p =>
    {
        p.Line = 3f;
        p.Box(w / 2f, h / 2f, w - 4f, h - 4f, (h - 4f) / 2f, new Color(1f, 1f, 1f, 0.85f));
        p.Box(w / 2f, h / 2f, w - 16f, (h - 4f) * 0.35f, 4f, Palette.Sky, false, false);
    });

    /// <summary>A step on the bar: a round gold peg.</summary>
    public static Sprite Step(int w, int h) => ArtCache.Sprite("BasketballStep", w, h, p =>
    {
        p.Line = 2f;
        p.Box(w / 2f, h / 2f, w - 4f, h - 4f, (w - 4f) / 2f, Palette.Lemon);
    });

    public static Color TrophyMetal(int level) => level switch
    {
        0 => new Color(0.85f, 0.55f, 0.3f),
        1 => new Color(0.82f, 0.85f, 0.92f),
        _ => Palette.Gold,
    };
}
