using System.Globalization;
using Engine.Rendering;

namespace SceneData.Art;

/// <summary>
/// The ride toys' parts in the house style: each part drawn as the thing it is (a wheel with its
/// hub, a lamp with its glow, a plane's body with a window, a horse's head with an eye and a mane),
/// in the ride's own colour, the size the ride gives it.
/// </summary>
public static class RideArt
{
    /// <summary>The picture of the part <paramref name="part"/> of the ride <paramref name="ride"/>, <paramref name="w"/> x <paramref name="h"/> pixels.</summary>
    public static Sprite Part(string ride, string part, Color colour, int w, int h, bool round = false)
    {
        w = Math.Max(8, w);
        h = Math.Max(8, h);
        Color32 c = colour.ToColor32();
        string name = string.Create(CultureInfo.InvariantCulture, $"Ride|{ride}|{part}|{c.R:x2}{c.G:x2}{c.B:x2}|");
        return ArtCache.Sprite(name, w, h, p => Paint(p, ride, part, colour, w, h, round));
    }

    private static void Paint(Painter p, string ride, string part, Color colour, int w, int h, bool round)
    {
        float m = Math.Min(w, h);
        p.Line = Math.Clamp(m / 12f, 1.5f, 3f);
        float inset = p.Line;
        switch (part)
        {
            case "FrontWheel" or "BackWheel" or "Wheel":
                p.Circle(w / 2f, h / 2f, (m / 2f) - inset, Palette.Charcoal);
                p.Circle(w / 2f, h / 2f, m * 0.2f, Palette.Stone);
                p.Gleam(w * 0.38f, h * 0.34f, m * 0.08f, m * 0.06f);
                return;
            case "Lights":
                p.Dot(w / 2f, h / 2f, w / 2f, h / 2f, Palette.Lemon.WithAlpha(0.35f));
                p.Circle(w / 2f, h / 2f, m * 0.3f, Palette.Lemon);
                p.Gleam(w * 0.42f, h * 0.4f, m * 0.1f, m * 0.08f);
                return;
            case "Propeller":
                p.Ellipse(w / 2f, h * 0.27f, (w / 2f) - inset, h * 0.24f, Palette.Shade(colour, 1.4f));
                p.Ellipse(w / 2f, h * 0.73f, (w / 2f) - inset, h * 0.24f, Palette.Shade(colour, 1.4f));
                p.Circle(w / 2f, h / 2f, Math.Max(2f, w * 0.45f), Palette.Gold);
                return;
            case "Head" when ride == "ToyRockingHorse":
                // The horse looks right: a long face, an ear, a mane down the back of the neck, an eye.
                p.Box(w * 0.5f, h * 0.58f, w * 0.7f, h * 0.78f, w * 0.3f, colour);
                p.Box(w * 0.62f, h * 0.8f, w * 0.5f, h * 0.3f, w * 0.2f, colour);
                p.Polygon(Palette.Shade(colour, 0.85f), (w * 0.3f, h * 0.24f), (w * 0.4f, h * 0.03f), (w * 0.5f, h * 0.24f));
                p.Box(w * 0.2f, h * 0.55f, w * 0.22f, h * 0.8f, w * 0.1f, Palette.WoodDark);
                p.Circle(w * 0.58f, h * 0.42f, m * 0.08f, Palette.Ink, outline: false, shade: false);
                p.Dot(w * 0.84f, h * 0.84f, m * 0.04f, m * 0.03f, Palette.Ink);
                return;
            case "Base" when ride == "ToyRockingHorse":
                p.Arc(w / 2f, -h * 2.5f, (w / 2f) - inset, h * 3.2f, 20f, 140f, Palette.Shade(colour, 0.8f), Math.Max(3f, h * 0.5f));
                return;
        }

        // Any other part: a rounded panel of the ride's colour, shaded, with a gleam, so it reads as painted wood or plastic.
        if (round)
        {
            p.Ellipse(w / 2f, h / 2f, (w / 2f) - inset, (h / 2f) - inset, colour);
            p.Gleam(w * 0.38f, h * 0.32f, w * 0.14f, h * 0.1f);
            return;
        }

        float corner = Math.Min(w, h) * 0.35f;
        p.Box(w / 2f, h / 2f, w - (2f * inset), h - (2f * inset), corner, colour);
        if (h > 12 && w > 12)
        {
            p.Gleam(w * 0.3f, h * 0.3f, Math.Min(w * 0.16f, m * 0.5f), h * 0.12f);
        }

        switch (part)
        {
            case "Body" when ride == "ToyPlane":
                // Round windows along the body, and a star on its side.
                for (int i = 0; i < 3; i++)
                {
                    p.Circle(w * (0.55f + (i * 0.12f)), h * 0.4f, m * 0.1f, Palette.Sky);
                }

                p.Star(w * 0.25f, h * 0.55f, m * 0.2f, m * 0.09f, Palette.White);
                break;
            case "Cabin" when ride == "ToyCar":
                p.Box(w * 0.5f, h * 0.45f, w * 0.7f, h * 0.5f, h * 0.15f, Palette.Sky);
                break;
            case "Body" when ride == "ToyCar":
                p.LineBetween(w * 0.1f, h * 0.55f, w * 0.9f, h * 0.55f, Palette.White, Math.Max(2f, h * 0.08f));
                break;
            case "Body" when ride == "ToyRockingHorse":
                p.Box(w * 0.45f, h * 0.25f, w * 0.3f, h * 0.35f, h * 0.1f, Palette.Berry);
                p.Box(w * 0.08f, h * 0.4f, w * 0.12f, h * 0.6f, w * 0.05f, Palette.WoodDark);
                break;
            case "Mat":
                p.LineBetween(w * 0.08f, h * 0.5f, w * 0.92f, h * 0.5f, Palette.Charcoal.WithAlpha(0.6f), Math.Max(2f, h * 0.2f));
                break;
            case "Legs":
                for (int i = 0; i < 4; i++)
                {
                    float x = w * (0.12f + (i * 0.25f));
                    p.LineBetween(x, h * 0.15f, x, h * 0.85f, Palette.Shade(colour, 0.7f), Math.Max(2f, w * 0.03f));
                }

                break;
        }
    }
}
