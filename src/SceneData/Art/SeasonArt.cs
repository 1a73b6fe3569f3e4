using System.Globalization;
using Engine.Rendering;
using SkiaSharp;

namespace SceneData.Art;

/// <summary>The Christmas things: the advent calendar, its doors and the three decorations the doors hold.</summary>
public static class SeasonArt
{
    /// <summary>The decorations by kind (1, 2, 3): a red bauble, a gold star and a blue bell.</summary>
    public static readonly Color[] DecorationColours = [new(0.92f, 0.3f, 0.32f), Palette.Gold, new(0.4f, 0.62f, 0.98f)];

    /// <summary>Decoration <paramref name="kind"/>; a <paramref name="faded"/> one is its pale outline, for a box slot still empty.</summary>
    public static Sprite Decoration(int kind, int size, bool faded = false) =>
        ArtCache.Sprite((faded ? "DecorationSlot|" : "Decoration|") + kind.ToString(CultureInfo.InvariantCulture), size, size, p =>
        {
            float c = size / 2f, r = size * 0.36f;
            Color fill = faded ? new Color(1f, 1f, 1f, 0.35f) : DecorationColours[(kind - 1 + 3) % 3];
            p.Line = Math.Max(2f, size / 30f);
            switch (kind)
            {
                case 2:
                    p.Star(c, c, r * 1.25f, r * 0.55f, fill, outline: !faded);
                    break;
                case 3:
                    // A bell: a dome with a flared rim and its clapper.
                    p.Circle(c, c + (r * 0.85f), r * 0.22f, faded ? fill : Palette.Gold, outline: !faded);
                    p.Polygon(fill, !faded, (c - (r * 0.55f), c - (r * 0.55f)), (c + (r * 0.55f), c - (r * 0.55f)), (c + (r * 1.05f), c + (r * 0.7f)), (c - (r * 1.05f), c + (r * 0.7f)));
                    p.Circle(c, c - (r * 0.5f), r * 0.56f, fill, outline: !faded);
                    p.Box(c, c + (r * 0.72f), r * 2.2f, r * 0.3f, r * 0.14f, fill, outline: !faded);
                    break;
                default:
                    // A bauble with its cap and loop.
                    p.Box(c, c - (r * 1.02f), r * 0.5f, r * 0.32f, r * 0.08f, faded ? fill : Palette.Gold, outline: !faded);
                    p.Circle(c, c + (r * 0.12f), r, fill, outline: !faded);
                    if (!faded)
                    {
                        p.Arc(c, c + (r * 0.12f), r * 0.98f, r * 0.3f, 0f, 180f, Palette.White, r * 0.12f);
                    }

                    break;
            }

            if (!faded)
            {
                p.Gleam(c - (r * 0.35f), c - (r * 0.2f), r * 0.22f, r * 0.14f);
            }
        });

    /// <summary>A calendar door: a wrapped little parcel with its day on a round tag.</summary>
    public static Sprite Door(int day, int size) => ArtCache.Sprite("CalendarDoor|" + day.ToString(CultureInfo.InvariantCulture), size, size, p =>
    {
        float c = size / 2f, w = size - 10f;
        Color paper = day % 2 == 0 ? new Color(0.42f, 0.72f, 0.5f) : new Color(0.9f, 0.36f, 0.4f);
        p.Line = Math.Max(2.5f, size / 40f);
        p.Box(c, c + 3f, w, w, size * 0.14f, Palette.Shade(paper, 0.7f), false, false);
        p.Box(c, c, w, w, size * 0.14f, paper);
        p.Box(c, c, w * 0.16f, w - 4f, 2f, Palette.Gold, false, false);
        p.Box(c, c, w - 4f, w * 0.16f, 2f, Palette.Gold, false, false);
        p.Circle(c, c, size * 0.2f, Palette.Cream);
        using var font = new SKFont(SKTypeface.FromFamilyName(null, SKFontStyle.Bold), size * 0.26f);
        using var ink = new SKPaint { IsAntialias = true, Color = Painter.Sk(Palette.Ink) };
        p.Canvas.DrawText(day.ToString(CultureInfo.InvariantCulture), c, c + (size * 0.095f), SKTextAlign.Center, font, ink);
        p.Gleam(c - (w * 0.28f), c - (w * 0.32f), w * 0.14f, w * 0.06f);
    });

    /// <summary>The box the decorations fly into: a wooden crate.</summary>
    public static Sprite Box(int width, int height) => ArtCache.Sprite("DecorationBox", width, height, p =>
    {
        p.Line = 4f;
        p.Box(width / 2f, height / 2f, width - 8f, height - 8f, 18f, Palette.Wood);
        p.Box(width / 2f, height / 2f, width - 36f, height - 30f, 12f, Palette.Shade(Palette.Wood, 0.8f), false, false);
        for (int i = 1; i < 3; i++)
        {
            p.LineBetween(18f, (height * i / 3f), width - 18f, (height * i / 3f), Palette.Shade(Palette.Wood, 0.68f), 2f);
        }
    });

    /// <summary>The calendar on the house's wall: a red board of six little parcels under a holly sprig.</summary>
    public static Sprite Calendar(int width, int height) => ArtCache.Sprite("AdventCalendar", width, height, p =>
    {
        p.Line = 4f;
        p.Box(width / 2f, (height / 2f) + 6f, width - 12f, height - 22f, 16f, new Color(0.86f, 0.3f, 0.34f));
        p.Box(width / 2f, (height / 2f) + 6f, width - 34f, height - 44f, 10f, Palette.Shade(new Color(0.86f, 0.3f, 0.34f), 0.85f), false, false);
        float cell = (width - 50f) / 3f;
        for (int i = 0; i < 6; i++)
        {
            float x = 25f + (cell * ((i % 3) + 0.5f)), y = (height / 2f) + 6f + (cell * ((i / 3) - 0.5f));
            p.Box(x, y, cell - 10f, cell - 10f, 6f, i % 2 == 0 ? Palette.Cream : Palette.Lemon);
            p.Dot(x, y, cell * 0.14f, cell * 0.14f, DecorationColours[i % 3]);
        }

        p.Ellipse((width / 2f) - 16f, 16f, 16f, 8f, Palette.Leaf);
        p.Ellipse((width / 2f) + 16f, 16f, 16f, 8f, Palette.Leaf);
        p.Circle(width / 2f, 18f, 7f, new Color(0.9f, 0.2f, 0.25f));
    });

    /// <summary>A fir tree in three tiers on a wooden tub, a star on top.</summary>
    public static Sprite Tree(int width, int height) => ArtCache.Sprite("ChristmasTree", width, height, p =>
    {
        float c = width / 2f, trunkTop = height * 0.84f;
        p.Line = Math.Max(3f, width / 70f);
        p.Box(c, trunkTop + (height * 0.04f), width * 0.14f, height * 0.1f, 4f, Palette.WoodDark);
        p.Box(c, height * 0.95f, width * 0.34f, height * 0.08f, 8f, new Color(0.86f, 0.3f, 0.34f));
        Color green = new(0.26f, 0.62f, 0.36f);
        for (int tier = 0; tier < 3; tier++)
        {
            float top = height * (0.08f + (tier * 0.22f)), bottom = height * (0.38f + (tier * 0.23f)), half = width * (0.26f + (tier * 0.11f));
            p.Polygon(Palette.Shade(green, 1f - (tier * 0.06f)), (c, top), (c + half, bottom), (c - half, bottom));
        }

        p.Star(c, height * 0.08f, width * 0.1f, width * 0.045f, Palette.Gold);
    });
}
