/*
 * Paints the jumper's pictures in code and returns them as sprites. Each public method gives
 * ArtCache.Sprite a key, a pixel size and a callback, and the callback draws on the painter it
 * receives. Positions are mostly fractions of the width and height, with y growing downwards,
 * while some insets, nails and stroke widths are fixed pixels that don't grow with the picture.
 * Later calls cover earlier ones, so the order inside a callback decides what lies in front.
 */
using Engine.Rendering;
using SceneData.Art;
using SkiaSharp;

namespace SceneData.Minigames.Jumper;

/// <summary>The jumper's pictures in the house style: floating islands and planks to hop on, balloons, a meteor, clouds, hills and the hop buttons.</summary>
public static class JumperArt
{
    /// <summary>
    /// Island and Ground share these two colours and shade their tufts, edges and pebbles from
    /// them, so the islands and the meadow change together.
    /// </summary>
    private static readonly Color Grass = new(0.45f, 0.8f, 0.42f);
    private static readonly Color Soil = new(0.72f, 0.5f, 0.34f);

    /// <summary>A floating island of grass on earth, its grass top along the sprite's upper fifth.</summary>
    public static Sprite Island(int w, int h) => ArtCache.Sprite("JumperIsland", w, h, p =>
    {
        p.Line = 3f;
        float top = h * 0.2f;
        using (var earth = new SKPathBuilder())
        {
            // The outline runs clockwise from the left end of the flat top, down the right side,
            // round the blunt foot and back up. At 280 by 100 the top lies at y 20 and the foot
            // near y 96.
            earth.MoveTo(4f, top);
            earth.LineTo(w - 4f, top);
            earth.QuadTo(w - 10f, h * 0.75f, w * 0.6f, h - 4f);
            earth.QuadTo(w * 0.5f, h + 2f, w * 0.4f, h - 4f);
            earth.QuadTo(10f, h * 0.75f, 4f, top);
            earth.Close();
            p.Shape(earth, Soil);
        }

        p.Dot(w * 0.35f, h * 0.5f, 6f, 4f, Palette.Shade(Soil, 0.8f));
        p.Dot(w * 0.62f, h * 0.62f, 5f, 4f, Palette.Shade(Soil, 0.8f));
        // The turf is centred on the earth's flat edge and drawn after it, so it hides that edge.
        // At height 100 it spans y 7 to 33, and its radius of 13, half its height, rounds the
        // ends.
        p.Box(w / 2f, top, w - 6f, h * 0.26f, h * 0.13f, Grass);
        p.Gleam(w * 0.3f, top - (h * 0.05f), w * 0.18f, h * 0.04f);
        foreach (float x in new[] { 0.15f, 0.45f, 0.8f })
        {
            // Tufts are triangles pointing down. Their base at 0.12 of the height below the top
            // lies just inside the turf, which ends at 0.13, so no gap shows.
            p.Polygon(Palette.Shade(Grass, 0.85f), false, (w * x, top + (h * 0.12f)), ((w * x) + 5f, top + (h * 0.22f)), ((w * x) + 10f, top + (h * 0.12f)));
        }
    });

    /// <summary>One plank of a bridge that gives way: wood, grain and two nails.</summary>
    public static Sprite Plank(int w, int h) => ArtCache.Sprite("JumperPlank", w, h, p =>
    {
        p.Line = 3f;
        p.Box(w / 2f, h / 2f, w - 4f, h - 6f, 6f, Palette.Orange);
        p.LineBetween(w * 0.2f, h * 0.45f, w * 0.7f, h * 0.45f, Palette.Shade(Palette.Orange, 0.8f), 2f);
        p.Dot(w * 0.15f, h * 0.5f, 3f, 3f, Palette.WoodDark);
        p.Dot(w * 0.85f, h * 0.5f, 3f, 3f, Palette.WoodDark);
        p.Gleam(w * 0.4f, h * 0.25f, w * 0.25f, h * 0.08f);
    });

    /// <summary>A cracked slab of stone: it breaks under the pet.</summary>
    public static Sprite Slab(int w, int h) => ArtCache.Sprite("JumperSlab", w, h, p =>
    {
        p.Line = 3f;
        p.Box(w / 2f, h / 2f, w - 4f, h - 6f, 8f, Palette.Stone);
        // This line and the next share the point (0.42 w, 0.5 h), which makes them one bent crack
        // from top to bottom.
        p.LineBetween(w * 0.3f, 4f, w * 0.42f, h * 0.5f, Palette.Charcoal, 2.5f);
        p.LineBetween(w * 0.42f, h * 0.5f, w * 0.36f, h - 4f, Palette.Charcoal, 2.5f);
        p.LineBetween(w * 0.7f, h * 0.3f, w * 0.82f, h * 0.6f, Palette.Charcoal, 2f);
        p.Gleam(w * 0.3f, h * 0.25f, w * 0.18f, h * 0.08f);
    });

    /// <summary>A cloud that only looks like a step: pale, see-through, with a dashed edge.</summary>
    public static Sprite FakeStep(int w, int h) => ArtCache.Sprite("JumperFakeStep", w, h, p =>
    {
        using SKPath cloud = Painter.SmoothPath([(w * 0.04f, h * 0.55f), (w * 0.12f, h * 0.12f), (w * 0.35f, h * 0.18f), (w * 0.5f, h * 0.06f), (w * 0.7f, h * 0.18f), (w * 0.92f, h * 0.1f), (w * 0.97f, h * 0.6f), (w * 0.7f, h * 0.92f), (w * 0.3f, h * 0.9f)]);
        p.Flat(cloud, new Color(1f, 1f, 1f, 0.5f));
        // The dashed edge needs a stroke paint of its own, drawn straight on the canvas over the
        // flat fill: 10 pixels on, 8 off.
        using var dash = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3f, Color = Painter.Sk(new Color(0.55f, 0.6f, 0.75f, 0.8f)), PathEffect = SKPathEffect.CreateDash([10f, 8f], 0f) };
        p.Canvas.DrawPath(cloud, dash);
    });

    /// <summary>
    /// The colour is part of the key because two balloons of one size may differ only in colour;
    /// without it they would ask for the same key.
    /// </summary>
    public static Sprite Balloon(Color colour, int w, int h) => ArtCache.Sprite("JumperBalloon|" + colour.ToColor32(), w, h, p =>
    {
        p.Line = 3f;
        // String first, then knot, then body, so that each hides the upper end of the one before.
        // At height 200 the body reaches down to y 140, over the knot's tip at y 136.
        p.LineBetween(w / 2f, h * 0.72f, (w / 2f) + 6f, h - 2f, Palette.Charcoal, 2f);
        p.Polygon(Palette.Shade(colour, 0.85f), (w * 0.44f, h * 0.74f), (w * 0.56f, h * 0.74f), (w / 2f, h * 0.68f));
        p.Ellipse(w / 2f, h * 0.36f, w * 0.42f, h * 0.34f, colour);
        p.Gleam(w * 0.36f, h * 0.22f, w * 0.1f, h * 0.08f);
    });

    /// <summary>A rock falling through the sky with a tail of fire behind it.</summary>
    public static Sprite Meteor(int size) => ArtCache.Sprite("JumperMeteor", size, size, p =>
    {
        p.Line = 3f;
        float s = size;
        // The flames come first and the rock covers their near ends, so the tail seems to stream
        // from behind it to the upper right.
        p.Polygon(Palette.Orange, false, (s * 0.5f, s * 0.25f), (s * 0.98f, s * 0.05f), (s * 0.75f, s * 0.5f));
        p.Polygon(Palette.Lemon, false, (s * 0.52f, s * 0.35f), (s * 0.85f, s * 0.2f), (s * 0.68f, s * 0.5f));
        p.Circle(s * 0.42f, s * 0.58f, s * 0.3f, new Color(0.62f, 0.5f, 0.42f));
        p.Circle(s * 0.34f, s * 0.52f, s * 0.07f, new Color(0.5f, 0.4f, 0.34f), false, false);
        p.Circle(s * 0.5f, s * 0.7f, s * 0.05f, new Color(0.5f, 0.4f, 0.34f), false, false);
    });

    /// <summary>A round green hill with two flowers.</summary>
    public static Sprite Hill(int w, int h) => ArtCache.Sprite("JumperHill", w, h, p =>
    {
        p.Line = 4f;
        // The ellipse is centred on the bottom edge, so only its upper half falls inside the
        // picture. At 400 by 240 its top is at y 6.
        p.Ellipse(w / 2f, h, (w / 2f) - 4f, h - 6f, new Color(0.62f, 0.85f, 0.55f));
        foreach ((float x, float y, Color c) in new[] { (0.3f, 0.4f, Palette.Rose), (0.66f, 0.3f, Palette.Lemon) })
        {
            p.LineBetween(w * x, h * y, w * x, (h * y) + 14f, Palette.Leaf, 3f);
            for (int i = 0; i < 5; i++)
            {
                // Five petals stand 72 degrees apart, 6 pixels from the flower's middle; the gold
                // dot drawn after the loop covers where they meet.
                float a = i * 72f * MathF.PI / 180f;
                p.Dot((w * x) + (MathF.Cos(a) * 6f), (h * y) + (MathF.Sin(a) * 6f), 5f, 5f, c);
            }

            p.Dot(w * x, h * y, 3.5f, 3.5f, Palette.Gold);
        }
    });

    /// <summary>A stretch of meadow the climb starts from.</summary>
    public static Sprite Ground(int w, int h) => ArtCache.Sprite("JumperGround", w, h, p =>
    {
        p.Box(w / 2f, h / 2f, w, h, 0f, Soil, false, false);
        p.Box(w / 2f, h * 0.22f, w, h * 0.44f, 0f, Grass, false, false);
        p.LineBetween(0f, h * 0.02f, w, h * 0.02f, Palette.Shade(Grass, 0.7f), 4f);
        // One pebble for every full 40 pixels of width, none below 40; a width of 2000 gives 50,
        // from x 20 to 1980. The heights cycle through 0.62, 0.72 and 0.82, all below the grass,
        // which ends at 0.44.
        for (int i = 0; i < w / 40; i++)
        {
            p.Dot(20f + (i * 40f), h * (0.62f + (i % 3 * 0.1f)), 5f, 3f, Palette.Shade(Soil, 0.85f));
        }
    });

    /// <summary>A small toy rocket, nose up.</summary>
    public static Sprite Rocket(int w, int h) => ArtCache.Sprite("JumperRocket", w, h, p =>
    {
        p.Line = 2f;
        p.Polygon(Palette.Lemon, false, (w * 0.35f, h * 0.82f), (w * 0.65f, h * 0.82f), (w * 0.5f, h - 1f));
        p.Polygon(Palette.Berry, (w * 0.1f, h * 0.8f), (w * 0.3f, h * 0.55f), (w * 0.3f, h * 0.8f));
        p.Polygon(Palette.Berry, (w * 0.9f, h * 0.8f), (w * 0.7f, h * 0.55f), (w * 0.7f, h * 0.8f));
        // The body is drawn after the flame and fins so that it covers their inner edges.
        using (var body = new SKPathBuilder())
        {
            body.MoveTo(w * 0.5f, 2f);
            body.QuadTo(w * 0.78f, h * 0.25f, w * 0.7f, h * 0.82f);
            body.LineTo(w * 0.3f, h * 0.82f);
            body.QuadTo(w * 0.22f, h * 0.25f, w * 0.5f, 2f);
            body.Close();
            p.Shape(body, Palette.White);
        }

        p.Circle(w * 0.5f, h * 0.42f, w * 0.12f, Palette.Sky);
    });

    /// <summary>A round hop button with an arrow pointing up and to its side (<paramref name="side"/> -1 left, +1 right).</summary>
    public static Sprite HopButton(int side, int size) => ArtCache.Sprite("JumperHop" + (side < 0 ? "Left" : "Right"), size, size, p =>
    {
        Icons.Face(p, Palette.Sea, size, size);
        float c = size / 2f, s = size * 0.3f;
        // The arrow is drawn pointing straight up round its own origin, then turned 45 degrees and
        // moved to the middle. The test side < 0 also picks the cache key, so the two must agree;
        // 0 counts as right.
        p.Place(c, c - 2f, side < 0 ? -45f : 45f, 1f, 1f, () =>
            p.Polygon(Palette.White, (0f, -s * 1.1f), (s * 0.85f, -s * 0.1f), (s * 0.32f, -s * 0.1f), (s * 0.32f, s), (-s * 0.32f, s), (-s * 0.32f, -s * 0.1f), (-s * 0.85f, -s * 0.1f)));
    });

    /// <summary>The progress track up the side: a rope of dashes between two knobs.</summary>
    public static Sprite Track(int w, int h) => ArtCache.Sprite("JumperTrack", w, h, p =>
    {
        p.Line = 3f;
        p.Box(w / 2f, h / 2f, w - 6f, h - 4f, (w - 6f) / 2f, new Color(1f, 1f, 1f, 0.75f));
        // Dashes are centred every 28 pixels and stop 14 short of the foot, which keeps them
        // inside the plate. At height 250 there are eight, the last at y 216.
        for (float y = 20f; y < h - 14f; y += 28f)
        {
            p.Box(w / 2f, y, w * 0.3f, 12f, 3f, Palette.Sky, false, false);
        }
    });
}
