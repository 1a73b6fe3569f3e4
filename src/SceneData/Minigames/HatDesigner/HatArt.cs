/*
 * Draws the hats and stickers of the designer and hands them out as sprites through the art cache.
 * Hat and Sticker are the ways in: each builds a key and passes the cache a size and a drawing
 * callback. DrawHat chooses its picture by enum value and DrawSticker by the sticker's name, and
 * both have a default picture for anything else. Shapes are painted from back to front, so the
 * order of the calls decides what covers what. Most positions are fractions of the picture's size,
 * while many small radii are plain pixels.
 */
using Engine.Rendering;
using PetHouse.Game.Minigames.HatDesigner;
using SceneData.Art;
using SkiaSharp;

namespace SceneData.Minigames.HatDesigner;

/// <summary>The nine hats and the stickers of the pet-hat designer, in the house style (pixels, y down).</summary>
public static class HatArt
{
    /// <summary>
    /// Changing the size moves and scales the fractional parts, but not radii given in pixels, such
    /// as gems and pompoms. The hat buttons show the art at 170 by 149, which follows this
    /// proportion.
    /// </summary>
    public const int HatWidth = 320;
    public const int HatHeight = 280;

    /// <summary>
    /// The key holds the type alone, so a drawing that came to depend on anything else would need
    /// that in the key too.
    /// </summary>
    public static Sprite Hat(HatType type) => ArtCache.Sprite("Hat|" + type, HatWidth, HatHeight, p => DrawHat(p, type));

    /// <summary>
    /// The name alone tells stickers apart in the cache, so each look needs its own name even where
    /// the sizes differ.
    /// </summary>
    public static Sprite Sticker(HatDesignerTuning.StickerLook look) =>
        ArtCache.Sprite("Sticker|" + look.Name, look.Width, look.Height, p => DrawSticker(p, look.Name, look.Width, look.Height));

    private static void DrawHat(Painter p, HatType type)
    {
        const float w = HatWidth, h = HatHeight;
        // Set ahead of the switch so that all the hats share one outline and shading.
        p.Line = 4f;
        p.Shading = 0.16f;
        switch (type)
        {
            case HatType.Hat1:
                // A top hat with a ribbon.
                p.Ellipse(w / 2f, h * 0.86f, w * 0.46f, h * 0.08f, Palette.Charcoal);
                // The crown ends at y = 232.4 and the brim's top is at 218.4, so they overlap and
                // leave no gap.
                p.Box(w / 2f, h * 0.5f, w * 0.56f, h * 0.66f, 14f, Palette.Charcoal);
                p.Box(w / 2f, h * 0.7f, w * 0.56f, h * 0.12f, 4f, Palette.Berry);
                p.Gleam(w * 0.36f, h * 0.32f, w * 0.05f, h * 0.16f);
                break;
            case HatType.Hat2:
                // A party cone with dots and a pompom.
                p.Polygon(Palette.Lilac, (w * 0.2f, h * 0.9f), (w / 2f, h * 0.1f), (w * 0.8f, h * 0.9f));
                // The dots must fit a cone that narrows upwards: at h * 0.38 it is only about 34
                // pixels wide on either side of the middle, which still holds the 10 pixel dot.
                p.Dot(w * 0.42f, h * 0.55f, 12f, 12f, Palette.Lemon);
                p.Dot(w * 0.58f, h * 0.72f, 12f, 12f, Palette.Mint);
                p.Dot(w * 0.5f, h * 0.38f, 10f, 10f, Palette.Rose);
                p.Box(w / 2f, h * 0.9f, w * 0.66f, h * 0.08f, 10f, Palette.Berry);
                // Centred on the cone's tip and drawn last to hide the point. Its top is at 28 -
                // 22 = 6, just inside the picture.
                p.Circle(w / 2f, h * 0.1f, 22f, Palette.Lemon);
                break;
            case HatType.Hat3:
                // A crown with gems.
                p.Polygon(Palette.Gold, (w * 0.14f, h * 0.88f), (w * 0.14f, h * 0.3f), (w * 0.32f, h * 0.56f), (w / 2f, h * 0.18f), (w * 0.68f, h * 0.56f), (w * 0.86f, h * 0.3f), (w * 0.86f, h * 0.88f));
                p.Circle(w * 0.3f, h * 0.74f, 14f, Palette.Berry);
                p.Circle(w / 2f, h * 0.72f, 18f, Palette.Sea);
                p.Circle(w * 0.7f, h * 0.74f, 14f, Palette.Leaf);
                p.Circle(w / 2f, h * 0.18f, 12f, Palette.Rose);
                break;
            case HatType.Hat4:
                // A cowboy hat.
                p.Ellipse(w / 2f, h * 0.8f, w * 0.48f, h * 0.12f, Palette.Wood);
                p.Box(w / 2f, h * 0.55f, w * 0.5f, h * 0.46f, 40f, Palette.Wood);
                p.Box(w / 2f, h * 0.7f, w * 0.5f, h * 0.08f, 4f, Palette.WoodDark);
                p.Star(w / 2f, h * 0.5f, 22f, 10f, Palette.Gold);
                break;
            case HatType.Hat5:
                // A striped woolly hat with a pompom.
                p.Ellipse(w / 2f, h * 0.62f, w * 0.38f, h * 0.4f, Palette.Sea);
                p.Box(w / 2f, h * 0.84f, w * 0.8f, h * 0.14f, 16f, Palette.White);
                // The stripes follow the dome: it is about 0.74 of w across here and 0.58 at the
                // upper stripe, so widths of 0.7 and 0.56 stay inside it.
                p.Box(w / 2f, h * 0.52f, w * 0.7f, h * 0.07f, 8f, Palette.Sky, outline: false);
                p.Box(w / 2f, h * 0.36f, w * 0.56f, h * 0.07f, 8f, Palette.Sky, outline: false);
                p.Circle(w / 2f, h * 0.16f, 28f, Palette.White);
                break;
            case HatType.Hat6:
                // A wizard's hat with stars.
                p.Ellipse(w / 2f, h * 0.86f, w * 0.48f, h * 0.09f, Palette.Lilac);
                p.Polygon(Palette.Lilac, (w * 0.26f, h * 0.86f), (w * 0.58f, h * 0.06f), (w * 0.74f, h * 0.86f));
                p.Star(w * 0.5f, h * 0.56f, 20f, 9f, Palette.Lemon);
                // The tip leans right to w * 0.58, so this star sits there and not in the middle;
                // the cone spans only about w * 0.48 to w * 0.63 at this height.
                p.Star(w * 0.58f, h * 0.32f, 13f, 6f, Palette.White);
                break;
            case HatType.Hat7:
                // A sun hat with a flower.
                p.Ellipse(w / 2f, h * 0.76f, w * 0.48f, h * 0.16f, Palette.Lemon);
                p.Ellipse(w / 2f, h * 0.58f, w * 0.28f, h * 0.24f, Palette.Lemon);
                p.Box(w / 2f, h * 0.7f, w * 0.54f, h * 0.07f, 6f, Palette.Rose);
                Flower(p, w * 0.7f, h * 0.6f, 26f, Palette.Berry);
                break;
            case HatType.Hat8:
                // A chef's hat.
                p.Box(w / 2f, h * 0.78f, w * 0.5f, h * 0.22f, 10f, Palette.White);
                p.Circle(w * 0.32f, h * 0.42f, 52f, Palette.White);
                p.Circle(w * 0.68f, h * 0.42f, 52f, Palette.White);
                // The side puffs stop at x = 154.4 and 165.6, so this larger one bridges the gap
                // between them.
                p.Circle(w / 2f, h * 0.3f, 62f, Palette.White);
                break;
            // Any type without a case of its own gets the cap, so a new hat shows as a cap until
            // it is given one.
            default:
                // A cap with a peak.
                p.Ellipse(w * 0.62f, h * 0.84f, w * 0.36f, h * 0.08f, Palette.Shade(Palette.Orange, 0.8f));
                p.Ellipse(w * 0.44f, h * 0.68f, w * 0.3f, h * 0.26f, Palette.Orange);
                p.Circle(w * 0.44f, h * 0.42f, 12f, Palette.Lemon);
                p.Heart(w * 0.42f, h * 0.66f, 40f, Palette.White);
                break;
        }
    }

    private static void DrawSticker(Painter p, string name, float w, float h)
    {
        // The radius follows the shorter side: a 100 by 100 sticker gets r = 42, leaving a margin
        // of 8 for the outline.
        float cx = w / 2f, cy = h / 2f, r = Math.Min(w, h) * 0.42f;
        p.Line = 3f;
        switch (name)
        {
            case "Star":
                p.Star(cx, cy + r * 0.08f, r, r * 0.45f, Palette.Gold);
                p.Gleam(cx - r * 0.2f, cy - r * 0.1f, r * 0.15f, r * 0.1f);
                break;
            case "Heart":
                p.Heart(cx, cy, r * 1.7f, Palette.Rose);
                break;
            case "Flower":
                Flower(p, cx, cy, r, Palette.Berry);
                break;
            case "Sun":
                for (int i = 0; i < 8; i++)
                {
                    // Eight rays, 45 degrees apart, run from the disc's edge out to r. The disc is
                    // painted afterwards and covers their inner ends.
                    float a = i * MathF.PI / 4f;
                    p.LineBetween(cx + MathF.Cos(a) * r * 0.6f, cy + MathF.Sin(a) * r * 0.6f, cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r, Palette.Orange, 8f);
                }

                p.Circle(cx, cy, r * 0.6f, Palette.Lemon);
                break;
            case "Moon":
                // The crescent is a full disc minus a smaller one shifted up and to the right. Op
                // can return null, and then the full disc is drawn instead. The using statements
                // release the native paths after the shape is painted.
                using (SKPath whole = Painter.EllipsePath(cx, cy, r, r))
                using (SKPath bite = Painter.EllipsePath(cx + r * 0.5f, cy - r * 0.3f, r * 0.8f, r * 0.8f))
                using (SKPath crescent = whole.Op(bite, SKPathOp.Difference) ?? Painter.EllipsePath(cx, cy, r, r))
                {
                    p.Shape(crescent, Palette.Lemon);
                }

                break;
            case "Bow":
                p.Polygon(Palette.Berry, (cx, cy), (cx - r, cy - r * 0.6f), (cx - r, cy + r * 0.6f));
                p.Polygon(Palette.Berry, (cx, cy), (cx + r, cy - r * 0.6f), (cx + r, cy + r * 0.6f));
                // The knot goes on last, over the point where both wings meet.
                p.Circle(cx, cy, r * 0.25f, Palette.Rose);
                break;
            case "Cherries":
                p.Arc(cx + r * 0.2f, cy + r * 0.2f, r * 0.6f, r * 0.9f, 200f, 90f, Palette.Leaf, 5f);
                p.Circle(cx - r * 0.4f, cy + r * 0.45f, r * 0.4f, Palette.Berry);
                p.Circle(cx + r * 0.45f, cy + r * 0.5f, r * 0.4f, Palette.Berry);
                break;
            case "Paw":
                p.Ellipse(cx, cy + r * 0.3f, r * 0.5f, r * 0.42f, Palette.WoodDark);
                for (int i = 0; i < 4; i++)
                {
                    // The toes sit at -0.63, -0.21, 0.21 and 0.63 of r, with the middle two raised
                    // higher to form an arch.
                    p.Circle(cx + (i - 1.5f) * r * 0.42f, cy - r * (i is 1 or 2 ? 0.5f : 0.2f), r * 0.2f, Palette.WoodDark);
                }

                break;
            case "Rainbow":
                Color[] bands = [Palette.Berry, Palette.Orange, Palette.Lemon, Palette.Leaf, Palette.Sea];
                for (int i = 0; i < bands.Length; i++)
                {
                    // Each band is 9 thick and 9 further in than the last, so they touch without
                    // gaps. The fifth has radius r - 36, so the sticker's shorter side must be
                    // above about 86 pixels.
                    p.Arc(cx, cy + r * 0.5f, r - i * 9f, r - i * 9f, 180f, 180f, bands[i], 9f);
                }

                break;
            default:
                // A balloon on its string: taller than the list shows.
                p.LineBetween(cx, h * 0.62f, cx + 6f, h * 0.98f, Palette.Ink, 3f);
                // Reaches down to h * 0.64, past the string's start at h * 0.62, so the string
                // looks tied on.
                p.Ellipse(cx, h * 0.34f, w * 0.42f, h * 0.3f, Palette.Sky);
                p.Gleam(cx - w * 0.14f, h * 0.24f, w * 0.08f, h * 0.06f);
                break;
        }
    }

    /// <summary>
    /// Shared by the sun hat and the flower sticker. The petals reach 0.55 + 0.42 = 0.97 of r, so
    /// the flower stays within the radius asked for.
    /// </summary>
    private static void Flower(Painter p, float cx, float cy, float r, Color petals)
    {
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.PI * 2f / 5f;
            p.Circle(cx + MathF.Cos(a) * r * 0.55f, cy + MathF.Sin(a) * r * 0.55f, r * 0.42f, petals);
        }

        // Drawn last to cover the middle, where the petals crowd together.
        p.Circle(cx, cy, r * 0.35f, Palette.Lemon);
    }
}
