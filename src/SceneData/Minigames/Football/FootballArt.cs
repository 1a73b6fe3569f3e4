/*
 * Paints the football game's pictures in code and builds the gnome's animated skeleton. A sprite
 * method hands ArtCache a name, a pixel size and a callback that draws on a painter, with y
 * running down from the top edge and later shapes covering earlier ones. Shirt looks up a row of
 * Shirts and lets its ShirtPattern choose what goes over the body colour. GnomeSkeleton paints one
 * page with three body parts, cuts it into regions, hangs them on bones, and has Run and Jump fill
 * in the keys of its four animations.
 */
using System.Globalization;
using Engine.Rendering;
using Engine.Skeletal;
using SceneData.Art;
using SkiaSharp;

namespace SceneData.Minigames.Football;

/// <summary>The football pictures in the house style: pitch, ball, goal, barriers, the gnome's skeleton, the shirts and their signatures.</summary>
public static class FootballArt
{
    public const string GnomeSkeletonName = "gnome";
    /// <summary>
    /// The four animation names tie the builder in GnomeSkeleton to the references made in
    /// FootballLevels.GnomeObject, so both must go on using these constants.
    /// </summary>
    public const string RunLeft = "run_left";
    public const string RunRight = "run_right";
    public const string JumpLeft = "jump_left";
    public const string JumpRight = "jump_right";

    private static readonly Color Grass = new(0.42f, 0.76f, 0.40f);
    private static readonly Color GrassLight = new(0.50f, 0.82f, 0.46f);
    /// <summary>
    /// The alpha of 0.85 lets the mown stripes show faintly through the side lines.
    /// </summary>
    private static readonly Color Chalk = new(1f, 1f, 1f, 0.85f);

    /// <summary>A stretch of pitch: mown stripes and the side line.</summary>
    public static Sprite Pitch() => ArtCache.Sprite("FootballPitch", 400, 200, p =>
    {
        // Eight stripes of 50 pixels fill the 400, with centres at 25, 75 and so on to 375. The
        // even count starts on one green and ends on the other, so tiles laid side by side keep
        // alternating.
        for (int i = 0; i < 8; i++)
        {
            p.Box(25f + (i * 50f), 100f, 50f, 200f, 0f, i % 2 == 0 ? Grass : GrassLight, false, false);
        }

        p.LineBetween(0f, 12f, 400f, 12f, Chalk, 6f);
        p.LineBetween(0f, 188f, 400f, 188f, Chalk, 6f);
    });

    /// <summary>The stand behind the pitch: rows of cheering dots over a painted wall.</summary>
    public static Sprite Stand() => ArtCache.Sprite("FootballStand", 400, 120, p =>
    {
        p.Box(200f, 60f, 400f, 120f, 0f, Palette.Lilac, false, false);
        Color[] crowd = [Palette.Rose, Palette.Lemon, Palette.Sea, Palette.Orange, Palette.Mint, Palette.White];
        const int perRow = 14;
        float step = 400f / perRow;

        // One seat past each edge, so tiles laid side by side continue the rows.
        for (int row = 0; row < 3; row++)
        {
            for (int i = -1; i <= perRow; i++)
            {
                // Odd rows shift by half a seat. The step is 400 / 14, about 28.6, so in row 1
                // seat -1 lands on x = 0 and seat 13 on x = 400: one dot cut in two by the seam
                // between tiles.
                float x = (i + 0.5f + (row % 2 * 0.5f)) * step;
                float y = 24f + (row * 30f);
                // The % operator keeps the sign, so perRow is added before the second % to turn
                // seat -1 into 13. In row 1 seats -1 and 13 both give (13 + 3) % 6 = 4, and the
                // two halves at the seam match in colour.
                int colour = (((i % perRow) + perRow) % perRow + (row * 3)) % crowd.Length;
                p.Circle(x, y, 10f, crowd[colour], true, false);
            }
        }

        // The wall's darker foot covers y 104 to 120, clear of the lowest dots, which end at 84 +
        // 10 = 94.
        p.Box(200f, 112f, 400f, 16f, 0f, Palette.Shade(Palette.Lilac, 0.8f), false, false);
    });

    public static Sprite Ball() => ArtCache.Sprite("FootballBall", 96, 96, p =>
    {
        p.Line = 3f;
        p.Circle(48f, 48f, 44f, Palette.White);
        p.Polygon(Palette.Ink, false, Painter.Pentagon(48f, 48f, 13f));
        for (int i = 0; i < 5; i++)
        {
            // With y running down, -90 degrees points straight up, so the first patch sits at the
            // top and the others follow 72 degrees apart.
            float a = (-90f + (i * 72f)) * MathF.PI / 180f;
            float cx = 48f + (MathF.Cos(a) * 34f), cy = 48f + (MathF.Sin(a) * 34f);
            p.Polygon(Palette.Ink, false, Painter.Pentagon(cx, cy, 9f));
            // The seam starts 13 pixels from the centre, the size given to the middle pentagon,
            // and runs to the middle of the outer patch.
            p.LineBetween(48f + (MathF.Cos(a) * 13f), 48f + (MathF.Sin(a) * 13f), cx, cy, Palette.Ink, 2.5f);
        }

        p.Gleam(34f, 30f, 10f, 7f);
    });

    /// <summary>A soft light around the ball.</summary>
    public static Sprite Glare() => ArtCache.Sprite("FootballGlare", 96, 96, p =>
    {
        // Six faint discs with radii from 48 down to 8 lie on top of each other. The rim gets one
        // layer of 0.08, while the centre gets six, about 0.39 in all, which makes the soft
        // fall-off without a gradient.
        for (int i = 6; i > 0; i--)
        {
            p.Dot(48f, 48f, i * 8f, i * 8f, new Color(1f, 1f, 0.9f, 0.08f));
        }
    });

    public static Sprite Shadow() => ArtCache.Sprite("FootballShadow", 96, 40, p => p.Dot(48f, 20f, 44f, 16f, new Color(0f, 0f, 0f, 0.3f)));

    /// <summary>A small dot the flying ball leaves behind.</summary>
    public static Sprite Puff() => ArtCache.Sprite("FootballPuff", 32, 32, p => p.Dot(16f, 16f, 14f, 14f, new Color(1f, 1f, 1f, 0.8f)));

    /// <summary>The goal from the side: the near post leaning, the net behind it.</summary>
    public static Sprite Goal() => ArtCache.Sprite("FootballGoal", 200, 560, p =>
    {
        p.Line = 4f;
        for (int i = 0; i < 7; i++)
        {
            // Net cords start 20 pixels apart, each 6 lower than the last, and lean 40 pixels to
            // the left on their way down, following the slope of the posts.
            float x = 60f + (i * 20f);
            p.LineBetween(x, 40f + (i * 6f), x - 40f, 540f, new Color(1f, 1f, 1f, 0.6f), 3f);
        }

        for (int j = 0; j < 12; j++)
        {
            float y = 60f + (j * 40f);
            p.LineBetween(40f - (j * 2f), y, 190f - (j * 4f), y, new Color(1f, 1f, 1f, 0.6f), 3f);
        }

        // Posts and crossbar are drawn after the net so that they cover the ends of its cords.
        p.LineBetween(180f, 20f, 100f, 540f, Palette.White, 18f);
        p.LineBetween(180f, 20f, 40f, 40f, Palette.White, 14f);
        p.LineBetween(40f, 40f, 20f, 540f, Palette.Stone, 10f);
    }, new System.Numerics.Vector2(0.5f, 0.5f));

    /// <summary>A standing fence: planks and a cross bar.</summary>
    public static Sprite Fence(int w, int h) => ArtCache.Sprite("FootballFence", w, h, p =>
    {
        p.Line = 3f;
        // Integer division gives roughly one plank per 34 pixels, and never fewer than two: a
        // width of 120 gives 3 planks, a width of 50 would give 1 and is raised to 2.
        int planks = Math.Max(2, w / 34);
        // Dividing as a float spreads the planks over the full width. At 120 pixels the step is
        // 40, and a plank takes 0.8 of it, 32 pixels, leaving gaps of 8.
        float step = w / (float)planks;
        for (int i = 0; i < planks; i++)
        {
            float cx = (step * i) + (step / 2f);
            p.Polygon(Palette.Wood, (cx - (step * 0.4f), h - 4f), (cx - (step * 0.4f), 16f), (cx, 4f), (cx + (step * 0.4f), 16f), (cx + (step * 0.4f), h - 4f));
        }

        // The bars come after the planks so that they lie across them.
        p.Box(w / 2f, h * 0.35f, w - 6f, 14f, 4f, Palette.WoodDark);
        p.Box(w / 2f, h * 0.7f, w - 6f, 14f, 4f, Palette.WoodDark);
    });

    /// <summary>A striped training board, for the barriers that move and turn.</summary>
    public static Sprite Board(string name, int w, int h, Color stripe) => ArtCache.Sprite(name, w, h, p =>
    {
        p.Line = 3f;
        p.Box(w / 2f, h / 2f, w - 4f, h - 4f, Math.Min(w, h) * 0.3f, Palette.White);
        // Bands are stacked along the longer side; a square board counts as tall.
        bool tall = h >= w;
        int bands = 5;
        // Stepping by two paints bands 0, 2 and 4 and leaves 1 and 3 in the white of the base. On
        // a board 300 high their centres are at 30, 150 and 270, and each is 60 - 4 = 56 high.
        for (int i = 0; i < bands; i += 2)
        {
            float t = (i + 0.5f) / bands;
            if (tall)
            {
                p.Box(w / 2f, h * t, w - 12f, (h / (float)bands) - 4f, 4f, stripe, false);
            }
            else
            {
                p.Box(w * t, h / 2f, (w / (float)bands) - 4f, h - 12f, 4f, stripe, false);
            }
        }
    });

    /// <summary>A signature: a looped scribble in white, tinted by its place's colour.</summary>
    public static Sprite Signature() => ArtCache.Sprite("FootballSignature", 120, 48, p =>
    {
        using var path = new SKPathBuilder();
        // The control points reach the top and bottom edges of the canvas, but a cubic curve stays
        // within the hull of its points, so the stroke bends back before it gets there.
        path.MoveTo(6f, 34f);
        path.CubicTo(20f, 0f, 30f, 48f, 44f, 22f);
        path.CubicTo(54f, 4f, 62f, 44f, 74f, 24f);
        path.CubicTo(84f, 8f, 96f, 40f, 114f, 14f);
        p.Stroke(path, Palette.White, 6f);
    });

    /// <summary>The shirt designs: body colour, sleeve and trim colour, pattern.</summary>
    public static readonly (Color Body, Color Trim, ShirtPattern Pattern)[] Shirts =
    [
        (Palette.Sea, Palette.White, ShirtPattern.Plain),
        (Palette.Berry, Palette.Lemon, ShirtPattern.Plain),
        (Palette.White, Palette.Berry, ShirtPattern.Sash),
        (Palette.Leaf, Palette.White, ShirtPattern.Hoops),
        (Palette.Orange, Palette.Ink, ShirtPattern.Plain),
        (Palette.Lilac, Palette.White, ShirtPattern.Stripes),
        (Palette.Lemon, Palette.Sea, ShirtPattern.Halves),
        (Palette.Sea, Palette.White, ShirtPattern.Sash),
        (Palette.Lemon, Palette.Leaf, ShirtPattern.Plain),
        (Palette.White, Palette.Sea, ShirtPattern.Hoops),
        (Palette.Mint, Palette.Ink, ShirtPattern.Stripes),
        (Palette.Berry, Palette.Gold, ShirtPattern.Halves),
        (Palette.White, Palette.Ink, ShirtPattern.Plain),
        (Palette.Sea, Palette.Sky, ShirtPattern.Stripes),
        (Palette.Sky, Palette.White, ShirtPattern.Stripes),
        (Palette.Gold, Palette.Leaf, ShirtPattern.Hoops),
    ];

    /// <summary>
    /// The coordinates in Shirt are written out for a side of 200, so changing this number resizes
    /// the canvas but not the drawing.
    /// </summary>
    public const int ShirtPixels = 200;

    /// <summary>
    /// The design is an index into Shirts, 0 to 15, and the painter throws outside that range. It
    /// is also part of the sprite's name, so reordering Shirts changes which look a number stands
    /// for.
    /// </summary>
    public static Sprite Shirt(int design) => ArtCache.Sprite("FootballShirt" + design.ToString(CultureInfo.InvariantCulture), ShirtPixels, ShirtPixels, p =>
    {
        (Color body, Color trim, ShirtPattern pattern) = Shirts[design];
        p.Line = 4f;
        (float X, float Y)[] outline =
        [
            (70f, 14f), (130f, 14f), (190f, 52f), (168f, 96f), (150f, 84f), (150f, 190f), (50f, 190f), (50f, 84f), (32f, 96f), (10f, 52f),
        ];
        // The whole outline is filled with the trim colour first; the sleeves keep it because the
        // body colour below is confined to the torso.
        p.Polygon(trim, outline);
        using SKPath torso = Painter.PolygonPath([(70f, 14f), (130f, 14f), (150f, 40f), (150f, 190f), (50f, 190f), (50f, 40f)]);
        p.Inside(torso, () =>
        {
            p.Box(100f, 100f, 200f, 200f, 0f, body, false);
            // Plain has no case and keeps the bare body colour.
            switch (pattern)
            {
                case ShirtPattern.Stripes:
                    // Gives three stripes, at x = 60, 90 and 120; 150 is the torso's edge and is
                    // left out.
                    for (float x = 60f; x < 150f; x += 30f)
                    {
                        p.Box(x, 100f, 14f, 200f, 0f, trim, false, false);
                    }

                    break;
                case ShirtPattern.Hoops:
                    for (float y = 50f; y < 200f; y += 40f)
                    {
                        p.Box(100f, y, 200f, 16f, 0f, trim, false, false);
                    }

                    break;
                case ShirtPattern.Halves:
                    // Spans x 100 to 200, so the trim takes the right half of the picture and the
                    // torso's edge trims the rest.
                    p.Box(150f, 100f, 100f, 200f, 0f, trim, false, false);
                    break;
                case ShirtPattern.Sash:
                    p.Polygon(trim, false, (50f, 40f), (80f, 40f), (150f, 160f), (150f, 190f), (130f, 190f), (50f, 70f));
                    break;
            }
        });
        // The collar is drawn outside the torso block, after it, so the body fill and the pattern
        // cannot hide it.
        p.Arc(100f, 14f, 24f, 14f, 0f, 180f, Palette.OutlineOf(trim), 6f);
    });

    /// <summary>The plaque the house shirt hangs on.</summary>
    public static Sprite Plaque() => ArtCache.Sprite("FootballPlaque", 180, 190, p =>
    {
        p.Line = 4f;
        p.Box(90f, 95f, 172f, 182f, 18f, Palette.WoodDark);
        p.Box(90f, 95f, 150f, 160f, 12f, Palette.Cream, false);
        p.Circle(90f, 14f, 8f, Palette.Gold);
    });

    /// <summary>The gnome: red hat, white beard, blue coat, brown boots; drawn facing left; runs and jumps.</summary>
    public static SkeletonData GnomeSkeleton()
    {
        // The three parts must stay inside the rectangles named in the comments below, because the
        // Region calls cut the page at those same numbers. One leg drawing serves both legs.
        Texture2D page = ArtCache.Texture("FootballGnomePage", 256, 256, p =>
        {
            p.Line = 4f;

            // Coat (0,0)-(128,128).
            p.Polygon(Palette.Sea, (12f, 124f), (116f, 124f), (96f, 14f), (32f, 14f));
            p.Box(64f, 98f, 98f, 16f, 6f, Palette.WoodDark);
            p.Box(64f, 98f, 18f, 14f, 3f, Palette.Gold);
            p.Circle(22f, 70f, 12f, Palette.Peach);

            // Head with hat (128,0)-(256,128).
            p.Polygon(Palette.Berry, (150f, 62f), (236f, 62f), (206f, 2f));
            p.Circle(186f, 74f, 26f, Palette.Peach);
            p.Polygon(Palette.White, (158f, 82f), (212f, 82f), (196f, 124f), (176f, 126f));
            p.Dot(172f, 70f, 4f, 5f, Palette.Ink);
            p.Circle(160f, 80f, 9f, Palette.Rose);
            p.Box(192f, 62f, 90f, 12f, 6f, Palette.White);

            // Boot and leg (0,128)-(48,192).
            p.Box(26f, 150f, 22f, 40f, 6f, Palette.Shade(Palette.Sea, 0.8f));
            p.Polygon(Palette.WoodDark, (2f, 190f), (40f, 190f), (40f, 168f), (12f, 168f));
        });
        var material = new Material("Skelo/Skeleton", "gnome") { MainTexture = page };
        // Bone offsets are relative to the parent: the head joint is at 0.95 + 0.7 = 1.65 above
        // the root. The leg picture is shifted down by 0.2 so that it swings from its upper part;
        // its centre is then at 0.25 and its sole at 0.25 - 0.24 = 0.01, just about on the root.
        return new SkeletonBuilder(GnomeSkeletonName)
            .Bone("root")
            .Bone("leg_l", "root", -0.18f, 0.45f)
            .Bone("leg_r", "root", 0.18f, 0.45f)
            .Bone("body", "root", 0f, 0.95f)
            .Bone("head", "body", 0f, 0.7f)
            .Slot("leg_l", "leg_l", "leg")
            .Slot("leg_r", "leg_r", "leg")
            .Slot("body", "body", "body")
            .Slot("head", "head", "head")
            .Page("gnome", 256, 256, material)
            .Region("body", 0, 0, 128, 128)
            .Region("head", 128, 0, 128, 128)
            .Region("leg", 0, 128, 48, 64)
            .RegionAttachment("default", "leg_l", "leg", 0.36f, 0.48f, y: -0.2f)
            .RegionAttachment("default", "leg_r", "leg", 0.36f, 0.48f, y: -0.2f)
            .RegionAttachment("default", "body", "body", 1.2f, 1.2f)
            .RegionAttachment("default", "head", "head", 1.3f, 1.3f, y: 0.3f)
            .Animation(RunLeft, 0.4f, k => Run(k, 1f))
            .Animation(RunRight, 0.4f, k => Run(k, -1f))
            .Animation(JumpLeft, 0.6f, k => Jump(k, 1f))
            .Animation(JumpRight, 0.6f, k => Jump(k, -1f))
            .Build();
    }

    /// <summary>
    /// Fills one running cycle. The art faces left, so a facing of 1 keeps it and -1 mirrors the
    /// root along x, which flips the limbs' swing too and lets both directions share the same
    /// angles. The last key repeats the first at 0.4, the length given in GnomeSkeleton, so the
    /// loop closes without a jerk.
    /// </summary>
    private static void Run(AnimationBuilder k, float facing)
    {
        k.Scale("root", (0f, facing, 1f), (0.4f, facing, 1f));
        // The root stays put, but is keyed at zero so that this clip sets for itself the height
        // that Jump changes.
        k.Translate("root", (0f, 0f, 0f), (0.4f, 0f, 0f));
        k.Rotate("leg_l", (0f, 30f), (0.2f, -30f), (0.4f, 30f));
        k.Rotate("leg_r", (0f, -30f), (0.2f, 30f), (0.4f, -30f));
        // The body rises twice a cycle, at 0.1 and 0.3, when the legs pass each other halfway
        // between their extremes.
        k.Translate("body", (0f, 0f, 0f), (0.1f, 0f, 0.1f), (0.2f, 0f, 0f), (0.3f, 0f, 0.1f), (0.4f, 0f, 0f));
        k.Rotate("head", (0f, -4f), (0.2f, 4f), (0.4f, -4f));
    }

    /// <summary>
    /// Fills one leap, with the same mirroring as Run. The root peaks at 1.4 halfway and is back on
    /// the ground at 0.6, with the legs returned to rest. The start and end poses differ, so this
    /// is not a closed cycle like Run.
    /// </summary>
    private static void Jump(AnimationBuilder k, float facing)
    {
        k.Scale("root", (0f, facing, 1f), (0.6f, facing, 1f));
        k.Translate("root", (0f, 0f, 0f), (0.3f, 0f, 1.4f), (0.6f, 0f, 0f));
        k.Rotate("leg_l", (0f, 40f), (0.3f, 50f), (0.6f, 0f));
        k.Rotate("leg_r", (0f, -20f), (0.3f, 40f), (0.6f, 0f));
        k.Translate("body", (0f, 0f, 0f), (0.6f, 0f, 0f));
        k.Rotate("head", (0f, 0f), (0.3f, 8f), (0.6f, 0f));
    }
}

/// <summary>How a shirt design is patterned.</summary>
public enum ShirtPattern
{
    Plain = 0,
    Stripes = 1,
    Hoops = 2,
    Halves = 3,
    Sash = 4,
}
