using Engine.Rendering;
using SkiaSharp;

namespace SceneData.Art;

/// <summary>
/// The dress-up doll in the house style: her body, face and hair, and every cloth as what it is (a
/// dress, a blouse, a mermaid's tail, shoes, wings, a belt, a necklace, a mask, a hat), drawn at the
/// size the doll shows them so they stay smooth. Each cloth keeps its colour in its middle, where the
/// doll's slot is centred, so the child sees the very colour of the item it chose.
/// </summary>
public static class DollArt
{
    /// <summary>Texture pixels per doll unit: the doll stands 2.2 times its units high on a 720-pixel screen at 100 a unit.</summary>
    public const float PixelsPerUnit = 240f;

    private static readonly Color Ink = new(0.3f, 0.22f, 0.28f);

    /// <summary>A slot's picture of <paramref name="unitsWide"/> x <paramref name="unitsHigh"/> doll units, drawn smooth and sampled smooth.</summary>
    public static Texture2D Picture(string name, string slot, Color fill, float unitsWide, float unitsHigh)
    {
        int w = Math.Max(16, (int)MathF.Round(unitsWide * PixelsPerUnit)), h = Math.Max(16, (int)MathF.Round(unitsHigh * PixelsPerUnit));
        Texture2D t = ArtCache.Paint(name, w, h, p => Draw(p, slot, w, h, fill));
        t.FilterMode = FilterMode.Bilinear;
        return t;
    }

    /// <summary>A menu icon of a cloth of <paramref name="category"/> ("p001_dress", ...), centred on a square of <paramref name="size"/> pixels.</summary>
    public static Texture2D Icon(string name, string category, Color fill, int size)
    {
        Texture2D t = ArtCache.Paint(name, size, size, p =>
        {
            float s = size;
            switch (category)
            {
                case "p001_shoes":
                    p.Place(s * 0.08f, s * 0.3f, 0f, 1f, 1f, () => Draw(p, "shoesl", s * 0.46f, s * 0.34f, fill));
                    p.Place(s * 0.46f, s * 0.36f, 0f, 1f, 1f, () => Draw(p, "shoesr", s * 0.46f, s * 0.34f, fill));
                    break;
                case "p001_wing":
                    p.Place(s * 0.04f, s * 0.12f, 0f, 1f, 1f, () => Draw(p, "wingl", s * 0.46f, s * 0.76f, fill));
                    p.Place(s * 0.5f, s * 0.12f, 0f, 1f, 1f, () => Draw(p, "wingr", s * 0.46f, s * 0.76f, fill));
                    break;
                case "p001_hair":
                    Hair(p, s * 0.08f, s * 0.1f, s * 0.84f, s * 0.84f, fill, whole: true);
                    break;
                default:
                    (float w, float h) = category switch
                    {
                        "p001_waist" or "p001_neck" => (0.9f, 0.42f),
                        "p001_mask" => (0.9f, 0.4f),
                        "p001_tail" => (0.66f, 0.9f),
                        _ => (0.84f, 0.84f),
                    };
                    string slot = category switch
                    {
                        "p001_dress" => "dress1",
                        "p001_top" => "mbody",
                        "p001_tail" => "tail1",
                        _ => category["p001_".Length..],
                    };
                    p.Place(s * (1f - w) / 2f, s * (1f - h) / 2f, 0f, 1f, 1f, () => Draw(p, slot, s * w, s * h, fill));
                    break;
            }
        });
        t.FilterMode = FilterMode.Bilinear;
        return t;
    }

    /// <summary>The doll's round face: cheeks, big eyes with a shine, a small smile, ears.</summary>
    public static Texture2D Face(string name, Color skin, float units)
    {
        int size = (int)MathF.Round(units * PixelsPerUnit);
        Texture2D t = ArtCache.Paint(name, size, size, p =>
        {
            float s = size, c = s / 2f;
            p.Line = 3f;
            p.Shading = 0.06f;
            p.Ellipse(c - (s * 0.44f), c + (s * 0.04f), s * 0.07f, s * 0.1f, skin);
            p.Ellipse(c + (s * 0.44f), c + (s * 0.04f), s * 0.07f, s * 0.1f, skin);
            p.Ellipse(c, c, s * 0.44f, s * 0.46f, skin);
            foreach (float side in new[] { -1f, 1f })
            {
                float ex = c + (side * s * 0.17f), ey = c - (s * 0.04f);
                p.Ellipse(ex, ey, s * 0.07f, s * 0.09f, Ink, false, false);
                p.Dot(ex - (s * 0.02f), ey - (s * 0.03f), s * 0.025f, s * 0.025f, Color.White);
                p.Dot(c + (side * s * 0.27f), c + (s * 0.13f), s * 0.07f, s * 0.045f, Palette.Cheek);
            }

            p.Arc(c, c + (s * 0.12f), s * 0.09f, s * 0.07f, 20f, 140f, Palette.Berry, 3.5f);
        });
        t.FilterMode = FilterMode.Bilinear;
        return t;
    }

    /// <summary>Hair of skin colour <paramref name="fill"/>: a crown over the head with a fringe and locks down the sides.</summary>
    public static Texture2D HairPicture(string name, Color fill, float unitsWide, float unitsHigh)
    {
        int w = (int)MathF.Round(unitsWide * PixelsPerUnit), h = (int)MathF.Round(unitsHigh * PixelsPerUnit);
        Texture2D t = ArtCache.Paint(name, w, h, p => Hair(p, 0f, 0f, w, h, fill, whole: false));
        t.FilterMode = FilterMode.Bilinear;
        return t;
    }

    // One slot's picture filling the box (x 0..w, y 0..h, y down) of the current frame.
    private static void Draw(Painter p, string slot, float w, float h, Color fill)
    {
        p.Line = Math.Max(2f, Math.Min(w, h) / 40f);
        p.Shading = 0.1f;
        switch (slot)
        {
            case "skin":
                // Neck, shoulders and arms; the dress or blouse covers the middle.
                p.Box(w * 0.5f, h * 0.1f, w * 0.2f, h * 0.2f, w * 0.05f, fill);
                p.Box(w * 0.5f, h * 0.4f, w * 0.62f, h * 0.5f, w * 0.2f, fill);
                foreach (float side in new[] { -1f, 1f })
                {
                    float x = w * (0.5f + (side * 0.38f));
                    p.Place(x, h * 0.22f, side * 12f, 1f, 1f, () => p.Box(0f, h * 0.25f, w * 0.16f, h * 0.5f, w * 0.08f, fill));
                    p.Circle(x + (side * w * 0.1f), h * 0.7f, w * 0.09f, fill);
                }

                break;
            case "legs":
                foreach (float side in new[] { -1f, 1f })
                {
                    p.Box(w * (0.5f + (side * 0.2f)), h * 0.5f, w * 0.3f, h * 0.92f, w * 0.14f, fill);
                }

                break;
            case "dress1":
            {
                // A sleeveless dress: a fitted top flaring to a wavy hem, a bow at the waist's side.
                using var dress = new SKPathBuilder();
                dress.MoveTo(w * 0.3f, h * 0.04f);
                dress.LineTo(w * 0.7f, h * 0.04f);
                dress.QuadTo(w * 0.74f, h * 0.3f, w * 0.66f, h * 0.38f);
                dress.LineTo(w * 0.98f, h * 0.92f);
                for (int i = 5; i >= 1; i--)
                {
                    float x0 = w * (0.02f + (i * 0.192f)), x1 = w * (0.02f + ((i - 1) * 0.192f));
                    dress.QuadTo((x0 + x1) / 2f, h * 1.02f, x1, h * 0.92f);
                }

                dress.LineTo(w * 0.34f, h * 0.38f);
                dress.QuadTo(w * 0.26f, h * 0.3f, w * 0.3f, h * 0.04f);
                dress.Close();
                p.Shape(dress, fill);
                p.LineBetween(w * 0.34f, h * 0.38f, w * 0.66f, h * 0.38f, Palette.Shade(fill, 0.8f), Math.Max(2f, w / 50f));
                Bow(p, w * 0.64f, h * 0.38f, w * 0.08f, Palette.Shade(fill, 0.75f));
                p.Gleam(w * 0.38f, h * 0.16f, w * 0.04f, h * 0.06f);
                break;
            }

            case "mbody":
            {
                // A blouse with puffed sleeves.
                foreach (float side in new[] { -1f, 1f })
                {
                    p.Ellipse(w * (0.5f + (side * 0.34f)), h * 0.3f, w * 0.13f, h * 0.2f, fill);
                }

                using var top = new SKPathBuilder();
                top.MoveTo(w * 0.22f, h * 0.08f);
                top.QuadTo(w * 0.5f, h * 0.22f, w * 0.78f, h * 0.08f);
                top.LineTo(w * 0.8f, h * 0.95f);
                top.QuadTo(w * 0.5f, h * 1.0f, w * 0.2f, h * 0.95f);
                top.Close();
                p.Shape(top, fill);
                p.Arc(w * 0.5f, h * 0.05f, w * 0.16f, h * 0.14f, 20f, 140f, Palette.Shade(fill, 0.7f), Math.Max(2f, w / 45f));
                break;
            }

            case "tail1":
            {
                // A mermaid's tail narrowing to a fin, with scales on its lower half.
                using var fin = new SKPathBuilder();
                fin.MoveTo(w * 0.5f, h * 0.8f);
                fin.QuadTo(w * 0.2f, h * 0.84f, w * 0.04f, h * 0.98f);
                fin.QuadTo(w * 0.32f, h * 0.98f, w * 0.5f, h * 0.9f);
                fin.QuadTo(w * 0.68f, h * 0.98f, w * 0.96f, h * 0.98f);
                fin.QuadTo(w * 0.8f, h * 0.84f, w * 0.5f, h * 0.8f);
                fin.Close();
                p.Shape(fin, Palette.Shade(fill, 0.9f));
                using var tail = new SKPathBuilder();
                tail.MoveTo(w * 0.1f, h * 0.02f);
                tail.LineTo(w * 0.9f, h * 0.02f);
                tail.QuadTo(w * 0.86f, h * 0.55f, w * 0.56f, h * 0.84f);
                tail.LineTo(w * 0.44f, h * 0.84f);
                tail.QuadTo(w * 0.14f, h * 0.55f, w * 0.1f, h * 0.02f);
                tail.Close();
                p.Shape(tail, fill);
                for (int row = 0; row < 3; row++)
                {
                    float y = h * (0.6f + (row * 0.08f));
                    float half = w * (0.24f - (row * 0.06f));
                    for (float x = (w * 0.5f) - half; x <= (w * 0.5f) + half + 0.1f; x += w * 0.12f)
                    {
                        p.Arc(x, y, w * 0.05f, h * 0.025f, 0f, 180f, Palette.Shade(fill, 0.8f), Math.Max(1.5f, w / 70f));
                    }
                }

                break;
            }

            case "shoesl" or "shoesr":
            {
                float d = slot == "shoesl" ? -1f : 1f;
                using var shoe = new SKPathBuilder();
                shoe.MoveTo(w * 0.5f - (d * w * 0.36f), h * 0.1f);
                shoe.LineTo(w * 0.5f + (d * w * 0.1f), h * 0.1f);
                shoe.QuadTo(w * 0.5f + (d * w * 0.48f), h * 0.4f, w * 0.5f + (d * w * 0.46f), h * 0.9f);
                shoe.LineTo(w * 0.5f - (d * w * 0.44f), h * 0.9f);
                shoe.Close();
                p.Shape(shoe, fill);
                p.LineBetween(w * 0.06f, h * 0.78f, w * 0.94f, h * 0.78f, Palette.Shade(fill, 0.7f), Math.Max(2f, h / 10f));
                break;
            }

            case "wingl" or "wingr":
            {
                // A butterfly's pair of wing lobes, reaching out from the back.
                float d = slot == "wingl" ? 1f : -1f;
                float root = d > 0 ? w : 0f;
                using var upper = new SKPathBuilder();
                upper.MoveTo(root, h * 0.5f);
                upper.CubicTo(root - (d * w * 0.2f), h * -0.05f, root - (d * w * 1.05f), h * 0.02f, root - (d * w * 0.92f), h * 0.4f);
                upper.QuadTo(root - (d * w * 0.7f), h * 0.58f, root, h * 0.5f);
                upper.Close();
                using var lower = new SKPathBuilder();
                lower.MoveTo(root, h * 0.5f);
                lower.QuadTo(root - (d * w * 0.85f), h * 0.55f, root - (d * w * 0.7f), h * 0.9f);
                lower.QuadTo(root - (d * w * 0.3f), h * 1.02f, root, h * 0.5f);
                lower.Close();
                p.Shape(lower, Palette.Shade(fill, 0.92f));
                p.Shape(upper, fill);
                p.Dot(root - (d * w * 0.7f), h * 0.25f, w * 0.08f, h * 0.06f, Palette.Shade(fill, 1.35f));
                p.Dot(root - (d * w * 0.45f), h * 0.78f, w * 0.06f, h * 0.05f, Palette.Shade(fill, 1.35f));
                break;
            }

            case "waist":
                p.Box(w * 0.5f, h * 0.5f, w * 0.96f, h * 0.7f, h * 0.3f, fill);
                p.Box(w * 0.2f, h * 0.5f, w * 0.14f, h * 0.86f, h * 0.15f, Palette.Gold);
                p.Box(w * 0.2f, h * 0.5f, w * 0.06f, h * 0.4f, h * 0.08f, Palette.Shade(fill, 0.8f), false, false);
                break;
            case "neck":
            {
                // A collar of beads round a ribbon, the ribbon in the middle.
                p.Box(w * 0.5f, h * 0.5f, w * 0.9f, h * 0.5f, h * 0.25f, fill);
                for (int i = 0; i < 7; i++)
                {
                    float x = w * (0.1f + (i * 0.133f));
                    if (i != 3)
                    {
                        p.Circle(x, h * 0.5f, h * 0.2f, Palette.Shade(fill, 1.3f));
                    }
                }

                break;
            }

            case "mask":
            {
                // An eye mask: two rounded lobes with eye holes, joined over the nose.
                using var mask = new SKPathBuilder();
                mask.AddOval(new SKRect(w * 0.02f, h * 0.08f, w * 0.52f, h * 0.92f));
                mask.AddOval(new SKRect(w * 0.48f, h * 0.08f, w * 0.98f, h * 0.92f));
                mask.AddRect(new SKRect(w * 0.3f, h * 0.25f, w * 0.7f, h * 0.75f));
                using SKPath whole = mask.Snapshot();
                using SKPath shape = whole.Simplify() ?? whole;
                using SKPath left = Painter.EllipsePath(w * 0.26f, h * 0.5f, w * 0.12f, h * 0.2f);
                using SKPath right = Painter.EllipsePath(w * 0.74f, h * 0.5f, w * 0.12f, h * 0.2f);
                using SKPath holes = left.Op(right, SKPathOp.Union);
                using SKPath cut = shape.Op(holes, SKPathOp.Difference);
                p.Shape(cut, fill);
                break;
            }

            case "hat":
                // A sun hat: a brim, a round crown and a ribbon round it.
                p.Ellipse(w * 0.5f, h * 0.82f, w * 0.48f, h * 0.14f, Palette.Shade(fill, 0.9f));
                p.Ellipse(w * 0.5f, h * 0.52f, w * 0.3f, h * 0.42f, fill);
                p.Box(w * 0.5f, h * 0.76f, w * 0.6f, h * 0.1f, h * 0.04f, Palette.Shade(fill, 0.7f), false, false);
                p.Gleam(w * 0.4f, h * 0.28f, w * 0.06f, h * 0.08f);
                break;
            default:
                p.Box(w / 2f, h / 2f, w * 0.9f, h * 0.9f, Math.Min(w, h) * 0.2f, fill);
                break;
        }
    }

    // Hair in the box (x, y, w, h): a crown and a fringe, with locks down the sides; whole hair (an icon) also shows a face-shaped gap.
    private static void Hair(Painter p, float x, float y, float w, float h, Color fill, bool whole)
    {
        p.Line = Math.Max(2f, w / 60f);
        p.Shading = 0.1f;
        foreach (float side in new[] { -1f, 1f })
        {
            p.Box(x + (w * (0.5f + (side * 0.41f))), y + (h * 0.6f), w * 0.18f, h * 0.8f, w * 0.09f, fill);
        }

        using var crown = new SKPathBuilder();
        crown.MoveTo(x + (w * 0.14f), y + (h * 0.56f));
        crown.CubicTo(x + (w * 0.0f), y - (h * 0.12f), x + (w * 1.0f), y - (h * 0.12f), x + (w * 0.86f), y + (h * 0.56f));

        // The fringe: scallops along the forehead, reaching below the middle.
        // Five of them, so the middle one hangs lowest where the head's middle is.
        for (int i = 5; i >= 1; i--)
        {
            float x0 = x + (w * (0.14f + (i * 0.144f))), x1 = x + (w * (0.14f + ((i - 1) * 0.144f)));
            crown.QuadTo((x0 + x1) / 2f, y + (h * (i == 3 ? 0.86f : 0.74f)), x1, y + (h * 0.56f));
        }

        crown.Close();
        p.Shape(crown, fill, shade: false);
        p.Arc(x + (w * 0.35f), y + (h * 0.2f), w * 0.18f, h * 0.1f, 200f, 80f, Palette.Shade(fill, 1.3f), Math.Max(2f, w / 40f));
        if (whole)
        {
            p.Box(x + (w * 0.5f), y + (h * 0.84f), w * 0.64f, h * 0.16f, h * 0.06f, fill);
        }
    }

    private static void Bow(Painter p, float cx, float cy, float r, Color colour)
    {
        p.Polygon(colour, (cx, cy), (cx - (r * 1.2f), cy - (r * 0.7f)), (cx - (r * 1.2f), cy + (r * 0.7f)));
        p.Polygon(colour, (cx, cy), (cx + (r * 1.2f), cy - (r * 0.7f)), (cx + (r * 1.2f), cy + (r * 0.7f)));
        p.Circle(cx, cy, r * 0.35f, colour);
    }
}
