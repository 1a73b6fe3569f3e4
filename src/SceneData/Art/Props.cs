/*
 * Paints the furniture, props, pickups and room surfaces as sprites made from simple shapes. A
 * method passes a name, a pixel size and a drawing callback to ArtCache.Sprite, and the callback
 * draws on the Painter it is given. Coordinates are pixels from the upper left with y growing
 * downward, and boxes and ellipses are placed by their centres. Shapes are painted back to front,
 * so the order of calls decides what hides what, and p.Line is set before the shapes that use it.
 * Most positions are fractions of the size, while plain numbers such as corner radii are pixels
 * and do not scale with it.
 */
using Engine.Rendering;
using SkiaSharp;

namespace SceneData.Art;

/// <summary>
/// The house's things in the house style, each at the pixel size its object always had (so touch
/// areas and screen places stay as they were): stations, items, gifts, trash, coins, the room.
/// </summary>
public static class Props
{
    /// <summary>
    /// The layers go headboard, frame, blanket, pillow. The blanket spans 0.25 to 0.59 of the
    /// height and the frame 0.37 to 0.87, so the frame shows as a strip below the blanket.
    /// </summary>
    public static Sprite Bed(int w, int h) => ArtCache.Sprite("Bed", w, h, p =>
    {
        p.Line = 3f;
        p.Box(w * 0.12f, h * 0.45f, w * 0.14f, h * 0.85f, 6f, Palette.Wood);
        p.Box(w * 0.5f, h * 0.62f, w * 0.92f, h * 0.5f, 10f, Palette.Wood);
        p.Box(w * 0.55f, h * 0.42f, w * 0.78f, h * 0.34f, 12f, Palette.Sky);
        p.Ellipse(w * 0.27f, h * 0.3f, w * 0.12f, h * 0.14f, Palette.White);
        // The dots fall at 0.45, 0.57, 0.69 and 0.81 of the width, inside the blanket, which runs
        // from 0.16 to 0.94.
        for (int i = 0; i < 4; i++)
        {
            p.Dot(w * (0.45f + i * 0.12f), h * 0.44f, 4f, 4f, Palette.White);
        }
    });

    public static Sprite Toilet(int w, int h) => ArtCache.Sprite("Toilet", w, h, p =>
    {
        p.Line = 3f;
        p.Box(w * 0.5f, h * 0.3f, w * 0.7f, h * 0.36f, 10f, Palette.White);
        p.Ellipse(w * 0.5f, h * 0.55f, w * 0.44f, h * 0.1f, Palette.White);
        // The outline runs clockwise: along the rim, down the right curve to the foot, across the
        // base, then back up the left. Left and right points mirror each other about half the
        // width (0.1 with 0.9, 0.35 with 0.65), so move them in pairs.
        using var bowl = new SKPathBuilder();
        bowl.MoveTo(w * 0.1f, h * 0.56f);
        bowl.LineTo(w * 0.9f, h * 0.56f);
        bowl.QuadTo(w * 0.85f, h * 0.85f, w * 0.65f, h * 0.9f);
        bowl.LineTo(w * 0.65f, h * 0.97f);
        bowl.LineTo(w * 0.35f, h * 0.97f);
        bowl.LineTo(w * 0.35f, h * 0.9f);
        bowl.QuadTo(w * 0.15f, h * 0.85f, w * 0.1f, h * 0.56f);
        // The last curve already ends on the starting point; closing joins the two ends into one
        // corner instead of leaving an open contour.
        bowl.Close();
        p.Shape(bowl, Palette.White);
        // The water is painted last because the bowl would otherwise cover it.
        p.Ellipse(w * 0.5f, h * 0.56f, w * 0.3f, h * 0.05f, Palette.Sky, false);
    });

    /// <summary>
    /// The sprite's name is "Door", not the method's name. The heart is centred on the upper panel
    /// at 0.3 of the height and must follow it to stay visible.
    /// </summary>
    public static Sprite ToiletDoor(int w, int h) => ArtCache.Sprite("Door", w, h, p =>
    {
        p.Line = 3f;
        p.Box(w * 0.5f, h * 0.5f, w * 0.92f, h * 0.96f, 12f, Palette.Mint);
        p.Box(w * 0.5f, h * 0.3f, w * 0.6f, h * 0.3f, 8f, Palette.Shade(Palette.Mint, 0.9f));
        p.Box(w * 0.5f, h * 0.7f, w * 0.6f, h * 0.3f, 8f, Palette.Shade(Palette.Mint, 0.9f));
        p.Circle(w * 0.8f, h * 0.52f, 5f, Palette.Gold);
        p.Heart(w * 0.5f, h * 0.3f, w * 0.25f, Palette.Rose);
    });

    public static Sprite FlushButton(int size) => ArtCache.Sprite("Flush", size, size, p =>
    {
        p.Line = 2f;
        p.Circle(size / 2f, size / 2f, size * 0.45f, Palette.Sea);
        // The drop is set slightly below the middle because Water reaches further above its centre
        // than below it. Here it spans about 0.23 to 0.71 of the size, which looks centred in the
        // button.
        Water(p, size / 2f, size * 0.52f, size * 0.22f, Palette.White);
    });

    public static Sprite Bath(int w, int h) => ArtCache.Sprite("Bath", w, h, p =>
    {
        p.Line = 3f;
        // The bubbles come before the tub so that its front hides their lower parts. Odd ones sit
        // 6 pixels higher, which breaks up the row.
        for (int i = 0; i < 5; i++)
        {
            p.Circle(w * (0.2f + i * 0.15f), h * 0.3f - (i % 2) * 6f, h * 0.16f, new Color(0.9f, 0.97f, 1f, 0.95f));
        }

        using var tub = new SKPathBuilder();
        tub.MoveTo(w * 0.04f, h * 0.35f);
        tub.LineTo(w * 0.96f, h * 0.35f);
        tub.QuadTo(w * 0.94f, h * 0.9f, w * 0.75f, h * 0.9f);
        tub.LineTo(w * 0.25f, h * 0.9f);
        tub.QuadTo(w * 0.06f, h * 0.9f, w * 0.04f, h * 0.35f);
        tub.Close();
        p.Shape(tub, Palette.White);
        // The rim covers 0.32 to 0.42 of the height, hiding the tub's straight top edge at 0.35.
        p.Box(w * 0.5f, h * 0.37f, w * 0.96f, h * 0.1f, 5f, Palette.Sky);
        p.Box(w * 0.25f, h * 0.95f, w * 0.08f, h * 0.1f, 3f, Palette.Gold);
        p.Box(w * 0.75f, h * 0.95f, w * 0.08f, h * 0.1f, 3f, Palette.Gold);
    });

    public static Sprite Sponge(int w, int h) => ArtCache.Sprite("Sponge", w, h, p =>
    {
        p.Line = 2f;
        p.Box(w / 2f, h / 2f, w * 0.9f, h * 0.8f, 8f, Palette.Lemon);
        foreach ((float x, float y) in new[] { (0.3f, 0.4f), (0.55f, 0.6f), (0.7f, 0.35f) })
        {
            p.Dot(w * x, h * y, 3f, 3f, Palette.Shade(Palette.Lemon, 0.8f));
        }
    });

    public static Sprite Soap(int size) => ArtCache.Sprite("Soap", size, size, p =>
    {
        p.Line = 2f;
        // An alpha of 0.9 lets a little of whatever lies behind the bubble show through.
        p.Circle(size / 2f, size / 2f, size * 0.42f, new Color(0.85f, 0.92f, 1f, 0.9f));
        p.Gleam(size * 0.38f, size * 0.35f, size * 0.12f, size * 0.08f);
    });

    public static Sprite Machine(int size) => ArtCache.Sprite("Machine", size, size, p =>
    {
        p.Line = 3f;
        float s = size;
        // The body spans 0.27 to 0.97 of the height and the ball on top 0.04 to 0.28, so the two
        // just meet; the short line drawn later crosses that join.
        p.Box(s * 0.5f, s * 0.62f, s * 0.9f, s * 0.7f, s * 0.12f, Palette.Lilac);
        p.Box(s * 0.5f, s * 0.62f, s * 0.5f, s * 0.36f, s * 0.08f, Palette.Sky);
        p.Heart(s * 0.5f, s * 0.62f, s * 0.22f, Palette.Rose);
        p.Circle(s * 0.5f, s * 0.16f, s * 0.12f, Palette.Lemon);
        p.LineBetween(s * 0.5f, s * 0.28f, s * 0.5f, s * 0.24f, Palette.OutlineOf(Palette.Lilac), 3f);
        p.Dot(s * 0.18f, s * 0.92f, s * 0.05f, s * 0.05f, Palette.Leaf);
        p.Dot(s * 0.82f, s * 0.92f, s * 0.05f, s * 0.05f, Palette.Berry);
    });

    public static Sprite Pod(int w, int h) => ArtCache.Sprite("Pod", w, h, p =>
    {
        p.Line = 3f;
        // The glass is a quarter transparent, so something drawn behind the sprite stays visible.
        // The stand comes last to cover the bottom of the ellipse.
        p.Ellipse(w / 2f, h * 0.5f, w * 0.44f, h * 0.44f, new Color(0.7f, 0.9f, 1f, 0.75f));
        p.Gleam(w * 0.35f, h * 0.3f, w * 0.1f, h * 0.14f);
        p.Box(w / 2f, h * 0.92f, w * 0.7f, h * 0.12f, 5f, Palette.Stone);
    });

    /// <summary>A wrapped gift; <paramref name="look"/> picks its paper (coins, items, machine, rack, car).</summary>
    public static Sprite Gift(string look, int size) => ArtCache.Sprite("Gift" + look, size, size, p =>
    {
        // The match is exact and case-sensitive. The look for items has no case of its own and
        // takes the rose paper, as does an unknown look.
        Color paper = look switch
        {
            "Coins" => Palette.Lemon,
            "Machine" => Palette.Lilac,
            "Rack" => Palette.Mint,
            "Car" => Palette.Sky,
            _ => Palette.Rose,
        };
        float s = size;
        p.Line = 3f;
        p.Box(s * 0.5f, s * 0.62f, s * 0.76f, s * 0.6f, 8f, paper);
        p.Box(s * 0.5f, s * 0.32f, s * 0.88f, s * 0.2f, 6f, Palette.Shade(paper, 0.9f));
        // The ribbon runs from 0.24 to 0.96 of the height, across both box and lid, so it has to
        // be painted after them and before the bow.
        p.Box(s * 0.5f, s * 0.6f, s * 0.16f, s * 0.72f, 2f, Palette.Berry, false);
        p.Ellipse(s * 0.36f, s * 0.16f, s * 0.15f, s * 0.09f, Palette.Berry);
        p.Ellipse(s * 0.64f, s * 0.16f, s * 0.15f, s * 0.09f, Palette.Berry);
        if (look == "Coins")
        {
            Icons.Coin(p, s * 0.5f, s * 0.66f, s * 0.12f);
        }
    });

    /// <summary>Litter of kind <paramref name="kind"/>: an apple core, a paper ball, a banana peel, a sock, a bone.</summary>
    public static Sprite Trash(int kind, int size) => ArtCache.Sprite("Trash" + kind, size, size, p =>
    {
        float s = size;
        p.Line = 2f;
        // The remainder makes kinds repeat: 7 gives 2, the banana peel. The bone is the default
        // case, reached by a remainder of 4 and also by negative ones, since C# keeps the sign (-3
        // % 5 is -3). The sprite's name uses the full kind, so 2 and 7 have the same picture under
        // different names.
        switch (kind % 5)
        {
            case 0:
                p.Ellipse(s * 0.5f, s * 0.55f, s * 0.2f, s * 0.3f, Palette.Cream);
                p.Ellipse(s * 0.5f, s * 0.2f, s * 0.22f, s * 0.1f, Palette.Berry);
                p.Ellipse(s * 0.5f, s * 0.88f, s * 0.22f, s * 0.1f, Palette.Berry);
                break;
            case 1:
                // The using statement has its own block because C# does not allow a using
                // declaration directly in a switch section.
                using (SKPath ball = Painter.SmoothPath([(s * 0.2f, s * 0.5f), (s * 0.35f, s * 0.18f), (s * 0.7f, s * 0.2f), (s * 0.85f, s * 0.5f), (s * 0.65f, s * 0.85f), (s * 0.3f, s * 0.8f)]))
                {
                    p.Shape(ball, Palette.White);
                }

                p.LineBetween(s * 0.35f, s * 0.4f, s * 0.6f, s * 0.6f, Palette.Stone, 2f);
                break;
            case 2:
                p.Polygon(Palette.Lemon, (s * 0.5f, s * 0.3f), (s * 0.15f, s * 0.85f), (s * 0.45f, s * 0.7f), (s * 0.5f, s * 0.9f), (s * 0.6f, s * 0.7f), (s * 0.85f, s * 0.85f));
                break;
            case 3:
                p.Box(s * 0.4f, s * 0.4f, s * 0.3f, s * 0.55f, 6f, Palette.Sky);
                p.Box(s * 0.55f, s * 0.72f, s * 0.5f, s * 0.25f, 8f, Palette.Sky);
                p.Box(s * 0.4f, s * 0.18f, s * 0.3f, s * 0.1f, 2f, Palette.Berry, false);
                break;
            default:
                // The shaft spans 0.25 to 0.75 across and 0.42 to 0.58 down, and the four knobs
                // are centred on exactly those corners. Changing the shaft means changing the knob
                // points too.
                p.Box(s * 0.5f, s * 0.5f, s * 0.5f, s * 0.16f, 6f, Palette.White);
                foreach ((float x, float y) in new[] { (0.25f, 0.42f), (0.25f, 0.58f), (0.75f, 0.42f), (0.75f, 0.58f) })
                {
                    p.Circle(s * x, s * y, s * 0.1f, Palette.White);
                }

                break;
        }
    });

    /// <summary>
    /// A caller can give the same picture another name through the optional argument.
    /// </summary>
    public static Sprite Coin(int size, string name = "Coin") => ArtCache.Sprite(name, size, size, p =>
    {
        // The line grows with the coin but stops shrinking at 1.5 pixels: a size of 100 gives 5,
        // and anything below 30 gives 1.5.
        p.Line = Math.Max(1.5f, size / 20f);
        Icons.Coin(p, size / 2f, size / 2f, size * 0.44f);
    });

    public static Sprite Cup(int w, int h) => ArtCache.Sprite("Cup", w, h, p =>
    {
        p.Line = 2.5f;
        // The handles are half ellipses, the left one starting at the bottom (90 degrees) and the
        // right one at the top (-90). They precede the bowl so that it covers their inner ends.
        p.Arc(w * 0.22f, h * 0.35f, w * 0.14f, h * 0.12f, 90f, 180f, Palette.OutlineOf(Palette.Gold), 5f);
        p.Arc(w * 0.78f, h * 0.35f, w * 0.14f, h * 0.12f, -90f, 180f, Palette.OutlineOf(Palette.Gold), 5f);
        p.Polygon(Palette.Gold, (w * 0.2f, h * 0.12f), (w * 0.8f, h * 0.12f), (w * 0.65f, h * 0.55f), (w * 0.35f, h * 0.55f));
        p.Box(w * 0.5f, h * 0.65f, w * 0.14f, h * 0.2f, 2f, Palette.Gold);
        p.Box(w * 0.5f, h * 0.85f, w * 0.56f, h * 0.14f, 4f, Palette.WoodDark);
        p.Star(w * 0.5f, h * 0.3f, w * 0.1f, w * 0.045f, Palette.White, false);
    });

    public static Sprite Plank(int w, int h) => ArtCache.Sprite("Plank", w, h, p =>
    {
        p.Line = 2f;
        // Taking 4 pixels off each dimension leaves a 2 pixel margin on all sides for the outline.
        // Both sizes must therefore be above 4.
        p.Box(w / 2f, h / 2f, w - 4f, h - 4f, h / 3f, Palette.Wood);
    });

    public static Sprite Tuft(int w, int h) => ArtCache.Sprite("Tuft", w, h, p =>
    {
        p.Line = 2.5f;
        using SKPath bush = Painter.SmoothPath([(w * 0.05f, h * 0.95f), (w * 0.1f, h * 0.45f), (w * 0.3f, h * 0.2f), (w * 0.5f, h * 0.35f), (w * 0.7f, h * 0.1f), (w * 0.92f, h * 0.5f), (w * 0.95f, h * 0.95f)]);
        // The bush is painted before its two flowers, which lie within its shape.
        p.Shape(bush, Palette.Leaf);
        p.Dot(w * 0.35f, h * 0.5f, 5f, 5f, Palette.Rose);
        p.Dot(w * 0.68f, h * 0.42f, 5f, 5f, Palette.Lemon);
    });

    /// <summary>The house's friend: a round, smiling figure in dungarees.</summary>
    public static Sprite Friend(int w, int h) => ArtCache.Sprite("Friend", w, h, p =>
    {
        p.Line = 3f;
        // The legs come first so the body overlaps their tops, then the bib, head, hair and face
        // follow in turn.
        p.Box(w * 0.33f, h * 0.9f, w * 0.2f, h * 0.2f, 8f, Palette.Sea);
        p.Box(w * 0.67f, h * 0.9f, w * 0.2f, h * 0.2f, 8f, Palette.Sea);
        p.Box(w * 0.5f, h * 0.62f, w * 0.7f, h * 0.42f, 20f, Palette.Sky);
        p.Box(w * 0.5f, h * 0.68f, w * 0.42f, h * 0.28f, 8f, Palette.Sea);
        // The radius depends on the width while the centre depends on both sizes, so the head
        // stays round but covers more or less of the height as the proportions change.
        p.Circle(w * 0.5f, h * 0.26f, w * 0.3f, Palette.Peach);
        using SKPath hair = Painter.SmoothPath([(w * 0.2f, h * 0.25f), (w * 0.3f, h * 0.06f), (w * 0.7f, h * 0.06f), (w * 0.8f, h * 0.25f), (w * 0.5f, h * 0.15f)]);
        p.Shape(hair, Palette.WoodDark);
        p.Dot(w * 0.4f, h * 0.27f, 4f, 5f, Palette.Ink);
        p.Dot(w * 0.6f, h * 0.27f, 4f, 5f, Palette.Ink);
        // Sweeping 140 degrees from 20 passes through 90, the bottom of the ellipse, which makes
        // the mouth curve upward at its ends.
        p.Arc(w * 0.5f, h * 0.3f, w * 0.1f, h * 0.04f, 20f, 140f, Palette.Ink, 3f);
        p.Dot(w * 0.33f, h * 0.32f, 5f, 3f, Palette.Cheek);
        p.Dot(w * 0.67f, h * 0.32f, 5f, 3f, Palette.Cheek);
    });

    /// <summary>
    /// Uses the shared food icon, so the box matches the one a thought bubble shows for Icon.Food.
    /// </summary>
    public static Sprite FoodBox(int size) => ArtCache.Sprite("FoodBox", size, size, p => Icons.Draw(p, Icon.Food, size / 2f, size / 2f, size * 0.85f, coloured: true));

    public static Sprite MilkBottle(int size) => ArtCache.Sprite("MilkBottle", size, size, p =>
    {
        p.Line = 3f;
        Icons.MilkBottle(p, size / 2f, size / 2f, size * 0.42f, coloured: true);
    });

    public static Sprite Speaker(int size) => ArtCache.Sprite("Speaker", size, size, p =>
    {
        p.Line = 3f;
        float s = size;
        p.Box(s * 0.5f, s * 0.52f, s * 0.62f, s * 0.84f, s * 0.1f, Palette.Lilac);
        p.Circle(s * 0.5f, s * 0.35f, s * 0.12f, Palette.Charcoal);
        p.Circle(s * 0.5f, s * 0.68f, s * 0.2f, Palette.Charcoal);
        // The pale centre must follow the larger dark cone, which shares its middle point.
        p.Circle(s * 0.5f, s * 0.68f, s * 0.08f, Palette.Stone, false);
        p.Star(s * 0.85f, s * 0.2f, s * 0.08f, s * 0.035f, Palette.Gold);
    });

    /// <summary>A thought bubble with the picture of what the pet wants; named after the state it shows.</summary>
    public static Sprite Bubble(string name, Icon? icon, int size) => ArtCache.Sprite(name, size, size, p =>
    {
        p.Line = Math.Max(1.5f, size / 32f);
        p.Circle(size * 0.16f, size * 0.86f, size * 0.06f, Palette.White);
        p.Circle(size * 0.55f, size * 0.46f, size * 0.4f, Palette.White);
        // A null icon leaves an empty bubble. The icon is not part of the sprite's name here, so
        // callers need a different name for each picture.
        if (icon is { } shown)
        {
            Icons.Draw(p, shown, size * 0.55f, size * 0.46f, size * 0.5f, coloured: true);
        }
    });

    /// <summary>
    /// The back wall, two texels wide to be stretched across the room: cream paper with soft
    /// horizontal stripes, a mint wainscot under a white rail, and the skirting. Every screen row of it
    /// is then one colour, which the rasterizer fills in one go.
    /// </summary>
    public static Sprite Wallpaper(int h, float pixelsPerUnit) => ArtCache.Sprite("Wallpaper", 2, h, p =>
    {
        float u = pixelsPerUnit;
        p.Line = 0f;
        // Takes heights in units above the floor and turns them into pixels from the top. With h
        // 500 and 100 pixels per unit, the band from 2.1 to 2.35 is centred at 277.5 and 25 tall,
        // covering 265 to 290. The box is 4 wide on a 2 pixel picture, so its side edges fall
        // outside.
        void Band(float fromUnits, float toUnits, Color colour) =>
            p.Box(1f, h - (fromUnits + toUnits) / 2f * u, 4f, (toUnits - fromUnits) * u, 0f, colour, false, false);

        Band(0f, h / u, new Color(1f, 0.93f, 0.86f));
        // Stripes 0.22 tall repeat each 0.6 units, starting above the rail's top at 2.35. The last
        // may run past the top of the picture, where it is cut off.
        for (float y = 2.6f; y < h / u; y += 0.6f)
        {
            Band(y, y + 0.22f, new Color(1f, 0.89f, 0.82f));
        }

        // From here the order matters: the rail hides the wainscot's top edge, the skirting covers
        // its foot, and the thin darker band marks the skirting's upper edge.
        Band(0f, 2.2f, new Color(0.78f, 0.92f, 0.84f));
        Band(2.1f, 2.35f, Palette.White);
        Band(0f, 0.35f, Palette.White);
        Band(0.33f, 0.37f, Palette.Shade(Palette.White, 0.85f));
    }, pixelsPerUnit: pixelsPerUnit);

    /// <summary>A window with sky, a cloud and pink curtains.</summary>
    public static Sprite Window(int w, int h, float pixelsPerUnit) => ArtCache.Sprite("Window", w, h, p =>
    {
        p.Line = 3f;
        // For a width of 200 the pane runs from 28 to 172, the white frame 7 pixels beyond it on
        // each side, and the left curtain from 3 to 29, just overlapping the pane.
        float cx = w / 2f, cy = h / 2f, ww = w * 0.72f, wh = h * 0.8f;
        p.Box(cx, cy, ww + 14f, wh + 14f, 8f, Palette.White, shade: false);
        p.Box(cx, cy, ww, wh, 5f, Palette.Sky, false, false);
        p.Circle(cx - ww * 0.2f, cy + wh * 0.05f, wh * 0.14f, Palette.White, false, false);
        p.Circle(cx, cy, wh * 0.17f, Palette.White, false, false);
        p.Circle(cx + ww * 0.18f, cy + wh * 0.06f, wh * 0.12f, Palette.White, false, false);
        // The bars follow the cloud so that it appears to be outside the glass.
        p.LineBetween(cx, cy - wh / 2f, cx, cy + wh / 2f, Palette.White, 5f);
        p.LineBetween(cx - ww / 2f, cy, cx + ww / 2f, cy, Palette.White, 5f);
        p.Box(w * 0.08f, cy, w * 0.13f, h * 0.96f, 10f, Palette.Rose);
        p.Box(w * 0.92f, cy, w * 0.13f, h * 0.96f, 10f, Palette.Rose);
    }, pixelsPerUnit: pixelsPerUnit);

    /// <summary>Floorboards in warm wood, two texels wide to be stretched like the wallpaper.</summary>
    public static Sprite Floorboards(int h, float pixelsPerUnit) => ArtCache.Sprite("Floorboards", 2, h, p =>
    {
        p.Line = 0f;
        p.Box(1f, h / 2f, 4f, h, 0f, Palette.Wood, false, false);
        float board = pixelsPerUnit * 0.4f;
        // Boards are counted from the top until one would start at or below the bottom, so the
        // last may be cut short: h 100 with boards of 40 gives three. The scale must be above
        // zero, or the position would not advance and the loop would not end.
        for (int i = 0; i * board < h; i++)
        {
            p.Box(1f, i * board + board / 2f, 4f, board, 0f, i % 2 == 0 ? Palette.Wood : Palette.Shade(Palette.Wood, 0.94f), false, false);
            // The seam straddles the edge between two boards, so it is drawn after both. At 100
            // pixels per unit it is 5 pixels thick, and it does not go below 1.
            p.Box(1f, i * board, 4f, Math.Max(1f, pixelsPerUnit / 20f), 0f, Palette.Shade(Palette.Wood, 0.8f), false, false);
        }
    }, pixelsPerUnit: pixelsPerUnit);

    /// <summary>The makers' owl: big round eyes on a round body in <paramref name="colour"/>.</summary>
    public static Sprite Owl(int size, Color colour) => ArtCache.Sprite("Owl", size, size, p =>
    {
        float s = size;
        p.Line = Math.Max(2f, s / 50f);
        // The ear tufts precede the body, which hides their lower corners.
        p.Polygon(colour, (s * 0.25f, s * 0.3f), (s * 0.32f, s * 0.1f), (s * 0.42f, s * 0.25f));
        p.Polygon(colour, (s * 0.75f, s * 0.3f), (s * 0.68f, s * 0.1f), (s * 0.58f, s * 0.25f));
        p.Ellipse(s * 0.5f, s * 0.55f, s * 0.32f, s * 0.38f, colour);
        p.Ellipse(s * 0.5f, s * 0.68f, s * 0.18f, s * 0.2f, Palette.Shade(colour, 1.5f), false);
        foreach (float x in new[] { 0.38f, 0.62f })
        {
            p.Circle(s * x, s * 0.42f, s * 0.11f, Palette.White);
            p.Circle(s * x, s * 0.43f, s * 0.055f, Palette.Ink, false, false);
            // The glint is shifted left in both eyes rather than mirrored, as if one light fell on
            // them.
            p.Dot(s * x - s * 0.02f, s * 0.41f, s * 0.015f, s * 0.015f, Palette.White);
        }

        p.Polygon(Palette.Gold, (s * 0.46f, s * 0.52f), (s * 0.54f, s * 0.52f), (s * 0.5f, s * 0.6f));
    });

    /// <summary>A puff of cloud: the machine's change, an egg's hatching.</summary>
    public static Sprite Cloud(int w, int h, string name = "Poof") => ArtCache.Sprite(name, w, h, p =>
    {
        p.Line = 3f;
        using SKPath cloud = Painter.SmoothPath([(w * 0.08f, h * 0.6f), (w * 0.15f, h * 0.2f), (w * 0.4f, h * 0.08f), (w * 0.6f, h * 0.15f), (w * 0.88f, h * 0.25f), (w * 0.94f, h * 0.65f), (w * 0.7f, h * 0.92f), (w * 0.35f, h * 0.9f)]);
        p.Shape(cloud, Palette.White);
    });

    /// <summary>A short effect's picture: stars for joy, a cloud for a puff.</summary>
    public static Sprite Effect(string name, Color colour, int size) => name == "Stars"
        ? ArtCache.Sprite(name, size, size, p =>
        {
            // The stars use fixed palette colours; the colour argument affects the cloud alone.
            p.Line = 2f;
            p.Star(size * 0.5f, size * 0.45f, size * 0.3f, size * 0.13f, Palette.Gold);
            p.Star(size * 0.2f, size * 0.75f, size * 0.14f, size * 0.06f, Palette.Lemon);
            p.Star(size * 0.82f, size * 0.78f, size * 0.12f, size * 0.05f, Palette.Lemon);
        })
        : ArtCache.Sprite(name, size, size, p =>
        {
            // Any name other than "Stars" ends up here and gives its own name to the sprite.
            p.Line = 2.5f;
            using SKPath cloud = Painter.SmoothPath([(size * 0.1f, size * 0.55f), (size * 0.25f, size * 0.2f), (size * 0.55f, size * 0.12f), (size * 0.88f, size * 0.35f), (size * 0.85f, size * 0.75f), (size * 0.5f, size * 0.9f), (size * 0.2f, size * 0.8f)]);
            // Moves 30 percent of the way from white to the given colour, leaving a pale tint:
            // from pure white, a full red (1, 0, 0) would give (1, 0.7, 0.7).
            p.Shape(cloud, Color.Lerp(Palette.White, colour, 0.3f));
        });

    /// <summary>
    /// Builds a drop from a pointed tip 1.3 r above the centre, with three curves mirrored about
    /// cx. The control points only pull the curves and are not touched, so the bottom lies about
    /// 0.85 r below the centre, not 1.3 r, and the sides reach about 0.83 r.
    /// </summary>
    private static void Water(Painter p, float cx, float cy, float r, Color colour)
    {
        using var drop = new SKPathBuilder();
        drop.MoveTo(cx, cy - r * 1.3f);
        drop.QuadTo(cx + r, cy, cx + r * 0.8f, cy + r * 0.4f);
        drop.QuadTo(cx, cy + r * 1.3f, cx - r * 0.8f, cy + r * 0.4f);
        drop.QuadTo(cx - r, cy, cx, cy - r * 1.3f);
        drop.Close();
        p.Shape(drop, colour);
    }
}
