/*
 * Paints the action icons and the faces they sit on, in pixels with y pointing down. Sprite,
 * Button and Plate each give ArtCache a name, a size and a painting callback; Button runs Face
 * first and Draw on top, Plate runs Face alone. Draw picks the shapes by icon and chooses own
 * colours or white, passing the coin, trophy and bottle to helpers that can also be called on
 * their own. Face and Draw both overwrite the painter's Line, and Face its Shading as well, so a
 * caller that mixes them with its own drawing has to set these again afterwards.
 */
using Engine.Rendering;
using SkiaSharp;

namespace SceneData.Art;

/// <summary>The pictures that stand for actions and needs, so a child who cannot read still knows what a button does.</summary>
public enum Icon
{
    /// <summary>
    /// Member names feed the default picture names in Sprite and Button, so renaming one renames
    /// its pictures. A new member needs its own case in Draw, which has no default: without one,
    /// Sprite yields an empty picture and Button a bare face.
    /// </summary>
    Shop,
    Music,
    Sound,
    Games,
    Close,
    Back,
    Forward,
    Play,
    Coin,
    Heart,
    Food,
    Milk,
    Sleep,
    Toilet,
    GrowUp,
    Happy,
    Free,
    Lock,
    Video,
    Tap,
    Plus,
    Equals,
    Home,
    Again,
    Star,
    Trophy,
    Tick,
}

/// <summary>
/// Draws the icons (white with a soft outline, to sit on a coloured button, or in their own colours)
/// and the round buttons that carry them.
/// </summary>
public static class Icons
{
    /// <summary>An icon alone, in its own colours, <paramref name="size"/> pixels square.</summary>
    public static Sprite Sprite(Icon icon, int size, string? name = null) =>
        ArtCache.Sprite(name ?? icon.ToString(), size, size, p => Draw(p, icon, size / 2f, size / 2f, size * 0.9f, coloured: true));

    /// <summary>
    /// A button: a round (or, when wide, pill-shaped) face in <paramref name="colour"/> with a light rim
    /// and the icon in white on it.
    /// </summary>
    public static Sprite Button(Icon icon, Color colour, int width, int height, string? name = null) =>
        ArtCache.Sprite((name ?? icon + "Button") + "|" + colour.ToColor32(), width, height, p =>
        {
            // The order matters twice: the icon has to lie over the face, and Draw replaces the
            // line width that Face chose for the larger shape.
            Face(p, colour, width, height);
            // Taken from the shorter side, so a pill of 300 by 100 carries a 62-pixel icon in its
            // middle.
            float size = Math.Min(width, height) * 0.62f;
            Draw(p, icon, width / 2f, height / 2f, size, coloured: false);
        });

    /// <summary>A button face without an icon (for texts and pictures laid on it).</summary>
    public static Sprite Plate(Color colour, int width, int height) =>
        ArtCache.Sprite("Plate|" + colour.ToColor32(), width, height, p => Face(p, colour, width, height));

    /// <summary>
    /// Builds a raised button from two equal boxes, a darker one 3 pixels lower and the coloured
    /// one over it. For 280 by 280 the line is 10 and the inset 4, so the boxes are 266 by 264 and
    /// the 5 pixels of outline outside them still fit. Up to a shorter side of 112 the line is at
    /// most 4 and the inset is 0.
    /// </summary>
    public static void Face(Painter p, Color colour, float width, float height)
    {
        p.Line = Math.Max(2f, Math.Min(width, height) / 28f);
        // The outline reaches half its width out of the shape: on a big plate (a window, a tile) the
        // shape steps in by that much, or the picture's edges would cut the rim flat.
        float inset = p.Line > 4f ? (p.Line / 2f) - 1f : 0f;
        float w = width - 6f - (2f * inset), h = height - 8f - (2f * inset);
        float r = Math.Min(width, height) / 2f - 3f - inset;
        p.Shading = 0.25f;
        // Painted first so that only its lowest strip shows under the face, as the button's
        // thickness.
        p.Box(width / 2f, height / 2f + 1f, w, h, r, Palette.Shade(colour, 0.7f), outline: false, shade: false);
        p.Box(width / 2f, height / 2f - 2f, w, h, r, colour);
        p.Gleam(width * 0.38f, height * 0.3f, w * 0.3f, h * 0.12f);
    }

    /// <summary>Draws the icon centred at (cx, cy) in a square of <paramref name="size"/> pixels (y down).</summary>
    public static void Draw(Painter p, Icon icon, float cx, float cy, float size, bool coloured)
    {
        float s = size / 2f;
        Color Fill(Color own) => coloured ? own : Palette.White;
        // Two widths serve different ends: line is for strokes that are shapes themselves, such as
        // arcs and stems, while p.Line is for outlines. At size 56 they are 4 and about 2.3; the
        // floors of 2 and 1.5 take over below 28 and 36.
        float line = Math.Max(2f, size / 14f);
        p.Line = Math.Max(1.5f, size / 24f);
        switch (icon)
        {
            case Icon.Shop:
                // A shopping bag with handles.
                p.Arc(cx, cy - s * 0.25f, s * 0.35f, s * 0.4f, 180f, 180f, coloured ? Palette.WoodDark : Palette.White, line);
                // The bag's top edge at -0.3 s covers the handle's feet at -0.25 s, so the arc has
                // to come first.
                p.Box(cx, cy + s * 0.25f, s * 1.4f, s * 1.1f, s * 0.2f, Fill(Palette.Rose));
                // Swaps colours with the bag, since a white heart would vanish on the white one.
                p.Heart(cx, cy + s * 0.25f, s * 0.55f, coloured ? Palette.White : Palette.Berry, false);
                break;
            case Icon.Music:
                p.Circle(cx - s * 0.4f, cy + s * 0.5f, s * 0.28f, Fill(Palette.Sea));
                p.Circle(cx + s * 0.45f, cy + s * 0.35f, s * 0.28f, Fill(Palette.Sea));
                p.LineBetween(cx - s * 0.14f, cy + s * 0.5f, cx - s * 0.14f, cy - s * 0.6f, Fill(Palette.Sea), line);
                p.LineBetween(cx + s * 0.71f, cy + s * 0.35f, cx + s * 0.71f, cy - s * 0.75f, Fill(Palette.Sea), line);
                p.Polygon(Fill(Palette.Sea), (cx - s * 0.14f, cy - s * 0.6f), (cx + s * 0.71f, cy - s * 0.75f), (cx + s * 0.71f, cy - s * 0.45f), (cx - s * 0.14f, cy - s * 0.3f));
                break;
            case Icon.Sound:
                p.Polygon(Fill(Palette.Sea), (cx - s * 0.8f, cy - s * 0.3f), (cx - s * 0.4f, cy - s * 0.3f), (cx + s * 0.1f, cy - s * 0.75f), (cx + s * 0.1f, cy + s * 0.75f), (cx - s * 0.4f, cy + s * 0.3f), (cx - s * 0.8f, cy + s * 0.3f));
                // Angles run clockwise from the right, so -50 with a sweep of 100 opens both waves
                // evenly towards the right.
                p.Arc(cx + s * 0.1f, cy, s * 0.4f, s * 0.4f, -50f, 100f, Fill(Palette.Sea), line);
                p.Arc(cx + s * 0.1f, cy, s * 0.75f, s * 0.75f, -50f, 100f, Fill(Palette.Sea), line);
                break;
            case Icon.Games:
                // A game pad.
                p.Box(cx, cy, s * 1.8f, s * 1.0f, s * 0.45f, Fill(Palette.Lilac));
                // On the white pad the keys need a darker tone to show, and the two dots then
                // share it.
                Color keys = coloured ? Palette.White : Palette.Shade(Palette.Lilac, 0.7f);
                p.Box(cx - s * 0.5f, cy, s * 0.5f, s * 0.16f, s * 0.05f, keys, false, false);
                p.Box(cx - s * 0.5f, cy, s * 0.16f, s * 0.5f, s * 0.05f, keys, false, false);
                p.Dot(cx + s * 0.45f, cy - s * 0.12f, s * 0.11f, s * 0.11f, coloured ? Palette.Berry : keys);
                p.Dot(cx + s * 0.65f, cy + s * 0.12f, s * 0.11f, s * 0.11f, coloured ? Palette.Gold : keys);
                break;
            case Icon.Close:
                // Both wide dark strokes come before either narrower light one. Finishing one
                // diagonal at a time would let the second's dark border cut across the first.
                p.LineBetween(cx - s * 0.55f, cy - s * 0.55f, cx + s * 0.55f, cy + s * 0.55f, Palette.OutlineOf(Fill(Palette.Berry)), line * 1.9f);
                p.LineBetween(cx + s * 0.55f, cy - s * 0.55f, cx - s * 0.55f, cy + s * 0.55f, Palette.OutlineOf(Fill(Palette.Berry)), line * 1.9f);
                p.LineBetween(cx - s * 0.55f, cy - s * 0.55f, cx + s * 0.55f, cy + s * 0.55f, Fill(Palette.Berry), line * 1.4f);
                p.LineBetween(cx + s * 0.55f, cy - s * 0.55f, cx - s * 0.55f, cy + s * 0.55f, Fill(Palette.Berry), line * 1.4f);
                break;
            case Icon.Back:
                p.Polygon(Fill(Palette.Sea), (cx - s * 0.8f, cy), (cx - s * 0.1f, cy - s * 0.65f), (cx - s * 0.1f, cy - s * 0.25f), (cx + s * 0.75f, cy - s * 0.25f), (cx + s * 0.75f, cy + s * 0.25f), (cx - s * 0.1f, cy + s * 0.25f), (cx - s * 0.1f, cy + s * 0.65f));
                break;
            case Icon.Forward:
                // The Back arrow with each x offset negated; a change to one belongs in the other.
                p.Polygon(Fill(Palette.Sea), (cx + s * 0.8f, cy), (cx + s * 0.1f, cy - s * 0.65f), (cx + s * 0.1f, cy - s * 0.25f), (cx - s * 0.75f, cy - s * 0.25f), (cx - s * 0.75f, cy + s * 0.25f), (cx + s * 0.1f, cy + s * 0.25f), (cx + s * 0.1f, cy + s * 0.65f));
                break;
            case Icon.Play:
                p.Polygon(Fill(Palette.Leaf), (cx - s * 0.45f, cy - s * 0.7f), (cx + s * 0.7f, cy), (cx - s * 0.45f, cy + s * 0.7f));
                break;
            case Icon.Coin:
                // No colour flag is passed, so the coin stays gold on a button too.
                Coin(p, cx, cy, s * 0.9f);
                break;
            case Icon.Heart:
                p.Heart(cx, cy + s * 0.05f, s * 1.6f, Fill(Palette.Berry));
                break;
            case Icon.Happy:
                p.Circle(cx, cy, s * 0.85f, Fill(Palette.Lemon));
                p.Dot(cx - s * 0.3f, cy - s * 0.2f, s * 0.1f, s * 0.14f, Palette.Ink);
                p.Dot(cx + s * 0.3f, cy - s * 0.2f, s * 0.1f, s * 0.14f, Palette.Ink);
                // From 20 to 160 degrees by way of 90, which points down here, making a smile.
                p.Arc(cx, cy + s * 0.1f, s * 0.45f, s * 0.38f, 20f, 140f, Palette.Ink, line);
                break;
            case Icon.Food:
                // A bowl heaped with food.
                p.Ellipse(cx, cy - s * 0.05f, s * 0.6f, s * 0.45f, Fill(Palette.Orange));
                p.Circle(cx - s * 0.25f, cy - s * 0.2f, s * 0.2f, Fill(Palette.Wood));
                p.Circle(cx + s * 0.25f, cy - s * 0.25f, s * 0.2f, Fill(Palette.Wood));
                // The bowl comes last and its rim lies at the centre line, so it hides the heap's
                // lower half.
                using (var bowl = new SKPathBuilder())
                {
                    bowl.MoveTo(cx - s * 0.9f, cy);
                    bowl.LineTo(cx + s * 0.9f, cy);
                    bowl.QuadTo(cx + s * 0.8f, cy + s * 0.8f, cx, cy + s * 0.8f);
                    bowl.QuadTo(cx - s * 0.8f, cy + s * 0.8f, cx - s * 0.9f, cy);
                    bowl.Close();
                    p.Shape(bowl, Fill(Palette.Sky));
                }

                break;
            case Icon.Milk:
                MilkBottle(p, cx, cy, s, coloured);
                break;
            case Icon.Sleep:
                // A moon and a small star.
                using (SKPath moon = Painter.EllipsePath(cx - s * 0.1f, cy, s * 0.75f, s * 0.75f))
                using (SKPath bite = Painter.EllipsePath(cx + s * 0.25f, cy - s * 0.25f, s * 0.6f, s * 0.6f))
                using (SKPath crescent = moon.Op(bite, SKPathOp.Difference))
                {
                    // The moon less a smaller circle up and to the right leaves a crescent open on
                    // that side, where the star goes.
                    p.Shape(crescent, Fill(Palette.Lemon));
                }

                p.Star(cx + s * 0.55f, cy - s * 0.5f, s * 0.28f, s * 0.12f, Fill(Palette.Gold));
                break;
            case Icon.Toilet:
                p.Box(cx, cy - s * 0.55f, s * 0.9f, s * 0.5f, s * 0.1f, Fill(Palette.White));
                p.Ellipse(cx, cy + s * 0.05f, s * 0.75f, s * 0.28f, Fill(Palette.White));
                // Covers the seat's lower part, so the water has to be painted after it.
                using (var bowl = new SKPathBuilder())
                {
                    bowl.MoveTo(cx - s * 0.6f, cy + s * 0.1f);
                    bowl.LineTo(cx + s * 0.6f, cy + s * 0.1f);
                    bowl.QuadTo(cx + s * 0.5f, cy + s * 0.7f, cx + s * 0.2f, cy + s * 0.8f);
                    bowl.LineTo(cx - s * 0.2f, cy + s * 0.8f);
                    bowl.QuadTo(cx - s * 0.5f, cy + s * 0.7f, cx - s * 0.6f, cy + s * 0.1f);
                    bowl.Close();
                    p.Shape(bowl, Fill(Palette.White));
                }

                p.Ellipse(cx, cy + s * 0.05f, s * 0.5f, s * 0.14f, Fill(Palette.Sky), false);
                break;
            case Icon.GrowUp:
                p.Polygon(Fill(Palette.Leaf), (cx, cy - s * 0.85f), (cx + s * 0.7f, cy - s * 0.1f), (cx + s * 0.25f, cy - s * 0.1f), (cx + s * 0.25f, cy + s * 0.8f), (cx - s * 0.25f, cy + s * 0.8f), (cx - s * 0.25f, cy - s * 0.1f), (cx - s * 0.7f, cy - s * 0.1f));
                p.Star(cx + s * 0.6f, cy + s * 0.45f, s * 0.25f, s * 0.1f, Fill(Palette.Gold));
                break;
            case Icon.Free:
                // A gift box with a bow: this costs nothing.
                p.Box(cx, cy + s * 0.25f, s * 1.4f, s * 1.0f, s * 0.12f, Fill(Palette.Rose));
                p.Box(cx, cy - s * 0.3f, s * 1.6f, s * 0.35f, s * 0.1f, Fill(Palette.Berry));
                // The ribbon spans lid and box from -0.6 s to 0.8 s and so follows both; the bow's
                // loops then cover its top.
                p.Box(cx, cy + s * 0.1f, s * 0.3f, s * 1.4f, s * 0.05f, Fill(Palette.Gold), false);
                p.Ellipse(cx - s * 0.3f, cy - s * 0.62f, s * 0.3f, s * 0.18f, Fill(Palette.Gold));
                p.Ellipse(cx + s * 0.3f, cy - s * 0.62f, s * 0.3f, s * 0.18f, Fill(Palette.Gold));
                break;
            case Icon.Lock:
                p.Arc(cx, cy - s * 0.2f, s * 0.4f, s * 0.45f, 180f, 180f, Fill(Palette.Stone), line * 1.4f);
                p.Box(cx, cy + s * 0.3f, s * 1.2f, s * 0.9f, s * 0.18f, Fill(Palette.Gold));
                p.Dot(cx, cy + s * 0.25f, s * 0.12f, s * 0.12f, Palette.Ink);
                break;
            case Icon.Video:
                p.Box(cx - s * 0.2f, cy, s * 1.2f, s * 0.9f, s * 0.18f, Fill(Palette.Sea));
                p.Polygon(Fill(Palette.Sea), (cx + s * 0.4f, cy - s * 0.1f), (cx + s * 0.85f, cy - s * 0.4f), (cx + s * 0.85f, cy + s * 0.4f), (cx + s * 0.4f, cy + s * 0.1f));
                break;
            case Icon.Tap:
                // A pointing finger with rings.
                p.Circle(cx - s * 0.2f, cy - s * 0.45f, s * 0.35f, Palette.Shade(Fill(Palette.Lemon), 1.1f), false, false);
                p.Box(cx, cy + s * 0.3f, s * 0.7f, s * 0.9f, s * 0.3f, Fill(Palette.Peach));
                p.Box(cx - s * 0.2f, cy - s * 0.25f, s * 0.3f, s * 0.9f, s * 0.15f, Fill(Palette.Peach));
                break;
            case Icon.Plus:
                p.Box(cx, cy, s * 1.4f, s * 0.4f, s * 0.15f, Fill(Palette.Leaf));
                p.Box(cx, cy, s * 0.4f, s * 1.4f, s * 0.15f, Fill(Palette.Leaf));
                break;
            case Icon.Home:
                // A little house: roof, walls, door.
                p.Polygon(Fill(Palette.Berry), (cx, cy - s * 0.85f), (cx + s * 0.85f, cy - s * 0.05f), (cx - s * 0.85f, cy - s * 0.05f));
                p.Box(cx, cy + s * 0.4f, s * 1.2f, s * 0.9f, s * 0.1f, Fill(Palette.Cream));
                // The door's foot and the wall's both fall at 0.85 s, so they share a ground line.
                // In white the door is darkened to stand out from the wall.
                p.Box(cx, cy + s * 0.52f, s * 0.36f, s * 0.66f, s * 0.12f, coloured ? Palette.Wood : Palette.Shade(Palette.White, 0.75f), false);
                break;
            case Icon.Again:
                // A round arrow: play once more.
                p.Arc(cx, cy, s * 0.6f, s * 0.6f, 10f, 260f, Fill(Palette.Leaf), line * 1.5f);
                {
                    // The head at the arc's end, pointing on round the circle.
                    float end = 270f * MathF.PI / 180f;
                    // The arc stops at 10 + 260 = 270 degrees, the top of the circle, so this
                    // point is (cx, cy - 0.6 s). The end angle is written out separately: a change
                    // to the arc's start or sweep has to be made there as well.
                    float ex = cx + (MathF.Cos(end) * s * 0.6f), ey = cy + (MathF.Sin(end) * s * 0.6f);
                    // The direction of travel at that point, a quarter turn on from the radius:
                    // (1, 0), to the right.
                    float tx = -MathF.Sin(end), ty = MathF.Cos(end);
                    // The head's base steps back 0.12 s along the stroke so that no gap opens
                    // between them.
                    float bx = ex - (tx * s * 0.12f), by = ey - (ty * s * 0.12f);
                    p.Polygon(Fill(Palette.Leaf), (ex + (tx * s * 0.55f), ey + (ty * s * 0.55f)), (bx - (ty * s * 0.45f), by + (tx * s * 0.45f)), (bx + (ty * s * 0.45f), by - (tx * s * 0.45f)));
                }
                break;
            case Icon.Star:
                p.Star(cx, cy + s * 0.05f, s * 0.9f, s * 0.42f, Fill(Palette.Gold));
                break;
            case Icon.Trophy:
                // Trophy takes the full size and halves it itself, whereas MilkBottle expects the
                // half.
                Trophy(p, cx, cy, size, coloured ? Palette.Gold : Palette.White);
                break;
            case Icon.Tick:
                using (var tick = new SKPathBuilder())
                {
                    tick.MoveTo(cx - (s * 0.7f), cy);
                    tick.LineTo(cx - (s * 0.2f), cy + (s * 0.5f));
                    tick.LineTo(cx + (s * 0.75f), cy - (s * 0.6f));
                    // An open path stroked twice: the wider dark stroke leaves a border of 0.35
                    // line widths on each side.
                    p.Stroke(tick, Palette.OutlineOf(Fill(Palette.Leaf)), line * 2.6f);
                    p.Stroke(tick, Fill(Palette.Leaf), line * 1.9f);
                }

                break;
            case Icon.Equals:
                p.Box(cx, cy - s * 0.3f, s * 1.4f, s * 0.35f, s * 0.15f, Fill(Palette.Leaf));
                p.Box(cx, cy + s * 0.3f, s * 1.4f, s * 0.35f, s * 0.15f, Fill(Palette.Leaf));
                break;
        }
    }

    /// <summary>A gold coin with a rim and a star.</summary>
    public static void Coin(Painter p, float cx, float cy, float r)
    {
        p.Circle(cx, cy, r, Palette.Gold);
        // The smaller disc leaves 0.28 r of the first one showing as the rim.
        p.Circle(cx, cy, r * 0.72f, Palette.Shade(Palette.Gold, 1.15f), false);
        p.Star(cx, cy, r * 0.45f, r * 0.2f, Palette.Shade(Palette.Gold, 0.85f), false);
        p.Gleam(cx - r * 0.35f, cy - r * 0.4f, r * 0.25f, r * 0.14f);
    }

    /// <summary>A cup with two handles on a stand, a star on its front, filling a square of <paramref name="size"/> (y down).</summary>
    public static void Trophy(Painter p, float cx, float cy, float size, Color metal)
    {
        float s = size / 2f;
        Color rim = Palette.Shade(metal, 0.8f);
        // Angles 90 to 270 pass the left side and, for the second arc, -90 to 90 the right, so
        // each handle opens towards the cup. Both precede the cup, which then lies over them where
        // they meet.
        p.Arc(cx - s * 0.52f, cy - s * 0.38f, s * 0.28f, s * 0.26f, 90f, 180f, rim, Math.Max(2f, size / 12f));
        p.Arc(cx + s * 0.52f, cy - s * 0.38f, s * 0.28f, s * 0.26f, -90f, 180f, rim, Math.Max(2f, size / 12f));
        using (var cup = new SKPathBuilder())
        {
            cup.MoveTo(cx - s * 0.62f, cy - s * 0.78f);
            cup.LineTo(cx + s * 0.62f, cy - s * 0.78f);
            cup.QuadTo(cx + s * 0.62f, cy + s * 0.05f, cx, cy + s * 0.2f);
            cup.QuadTo(cx - s * 0.62f, cy + s * 0.05f, cx - s * 0.62f, cy - s * 0.78f);
            cup.Close();
            p.Shape(cup, metal);
        }

        p.Box(cx, cy + s * 0.38f, s * 0.22f, s * 0.36f, s * 0.05f, rim);
        p.Box(cx, cy + s * 0.68f, s * 0.9f, s * 0.28f, s * 0.08f, Palette.WoodDark);
        p.Star(cx, cy - s * 0.38f, s * 0.24f, s * 0.11f, Palette.Shade(metal, 1.35f), false);
        p.Gleam(cx - s * 0.3f, cy - s * 0.55f, s * 0.1f, s * 0.18f);
    }

    /// <summary>
    /// Here s is half the bottle's square: the parts reach from -0.9 s at the teat to 0.85 s at the
    /// base.
    /// </summary>
    public static void MilkBottle(Painter p, float cx, float cy, float s, bool coloured)
    {
        p.Box(cx, cy - s * 0.75f, s * 0.4f, s * 0.3f, s * 0.12f, coloured ? Palette.Rose : Palette.White);
        p.Box(cx, cy - s * 0.5f, s * 0.6f, s * 0.16f, s * 0.06f, coloured ? Palette.Sky : Palette.White);
        p.Box(cx, cy + s * 0.2f, s * 0.9f, s * 1.3f, s * 0.3f, Palette.White);
        // Lies within the white body, so without colour it is shaded to 0.9 or the fill would not
        // show.
        p.Box(cx, cy + s * 0.4f, s * 0.7f, s * 0.8f, s * 0.22f, coloured ? Palette.Cream : Palette.Shade(Palette.White, 0.9f), false);
    }
}
