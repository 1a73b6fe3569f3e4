/*
 * Paints the card for a mini-game in pixels with y pointing down. Card sets the line width, then
 * hands the painter to the game's scene, or draws a plain gold star when MinigameScenes.Of yields
 * none. The drawings below it place things by fractions of width and height, take the sizes of
 * balls and stars from the shorter side so that they stay round on a wide card, and scale their
 * strokes from the painter's Line, which therefore has to be set before they run.
 */
using Engine.Rendering;
using PetHouse.Game.House.Shop;
using SkiaSharp;

namespace SceneData.Art;

/// <summary>The games list's card pictures: one drawing per mini-game, so a child who cannot read knows each.</summary>
public static class GameCards
{
    public static Sprite Card(GamesList game, int w, int h) => ArtCache.Sprite("GameCard|" + game, w, h, p =>
    {
        // A fortieth of the shorter side: 200 by 160 gives 4, and below 80 the floor of 2 holds.
        p.Line = Math.Max(2f, Math.Min(w, h) / 40f);
        if (Minigames.MinigameScenes.Of(game) is { } scene)
        {
            scene.Card(p, w, h);
        }
        else
        {
            p.Star(w / 2f, h / 2f, Math.Min(w, h) * 0.4f, Math.Min(w, h) * 0.18f, Palette.Gold);
        }
    });

    // A star hopping from cloud to cloud.
    internal static void Jumper(Painter p, float w, float h)
    {
        Cloud(p, w * 0.28f, h * 0.8f, w * 0.42f, h * 0.22f);
        Cloud(p, w * 0.74f, h * 0.5f, w * 0.36f, h * 0.2f);
        // The sweep from 200 to 310 degrees passes over the top, at 0.28 of the height, where the
        // star is then drawn over it.
        p.Arc(w * 0.5f, h * 0.7f, w * 0.26f, h * 0.42f, 200f, 110f, Palette.White.WithAlpha(0.8f), p.Line * 1.2f);
        p.Star(w * 0.5f, h * 0.26f, Math.Min(w, h) * 0.22f, Math.Min(w, h) * 0.1f, Palette.Gold);
    }

    private static void Cloud(Painter p, float cx, float cy, float cw, float ch)
    {
        using SKPath cloud = Painter.SmoothPath(
        [
            (cx - cw * 0.5f, cy + ch * 0.2f), (cx - cw * 0.3f, cy - ch * 0.4f), (cx, cy - ch * 0.5f),
            (cx + cw * 0.3f, cy - ch * 0.35f), (cx + cw * 0.5f, cy + ch * 0.2f), (cx, cy + ch * 0.5f),
        ]);
        p.Shape(cloud, Palette.White);
    }

    // A painter's palette with its paints and a brush across it.
    internal static void Drawing(Painter p, float w, float h)
    {
        p.Ellipse(w * 0.46f, h * 0.55f, w * 0.38f, h * 0.32f, Palette.Wood);
        p.Ellipse(w * 0.3f, h * 0.66f, w * 0.07f, h * 0.07f, Palette.Shade(Palette.Wood, 0.8f), outline: false, shade: false);
        (float X, float Y, Color C)[] paints =
        [
            (0.3f, 0.42f, Palette.Berry), (0.46f, 0.36f, Palette.Lemon), (0.62f, 0.42f, Palette.Sea), (0.66f, 0.6f, Palette.Leaf),
        ];
        foreach ((float x, float y, Color c) in paints)
        {
            p.Circle(w * x, h * y, Math.Min(w, h) * 0.07f, c);
        }

        // The handle ends inside the triangle painted next, so the bristles hide its blunt end;
        // swapping the two would lay the handle over the tip.
        p.LineBetween(w * 0.9f, h * 0.1f, w * 0.52f, h * 0.62f, Palette.WoodDark, p.Line * 2.4f);
        p.Polygon(Palette.Berry, (w * 0.52f, h * 0.56f), (w * 0.58f, h * 0.62f), (w * 0.46f, h * 0.74f));
    }

    // An orange ball dropping into a hoop with its net.
    internal static void Basketball(Painter p, float w, float h)
    {
        float net = h * 0.62f;
        for (int i = 0; i < 5; i++)
        {
            float x = w * (0.52f + i * 0.08f);
            // Tops spread from 0.52 to 0.84 of the width while the lower ends run only from 0.54
            // to 0.70, so the net narrows to half and leans left.
            p.LineBetween(x, h * 0.5f, w * 0.62f + (x - w * 0.68f) * 0.5f, net + h * 0.2f, Palette.White, p.Line * 0.7f);
        }

        p.Arc(w * 0.68f, h * 0.5f, w * 0.18f, h * 0.05f, 0f, 360f, Palette.Berry, p.Line * 1.5f);
        float r = Math.Min(w, h) * 0.24f;
        float cx = w * 0.34f, cy = h * 0.36f;
        p.Circle(cx, cy, r, Palette.Orange);
        p.LineBetween(cx - r, cy, cx + r, cy, Palette.Ink, p.Line * 0.8f);
        p.LineBetween(cx, cy - r, cx, cy + r, Palette.Ink, p.Line * 0.8f);
        // Each side seam is part of an oval centred 1.1 r out, bulging to 0.4 r from the ball's
        // middle.
        p.Arc(cx - r * 1.1f, cy, r * 0.7f, r * 0.9f, -60f, 120f, Palette.Ink, p.Line * 0.8f);
        p.Arc(cx + r * 1.1f, cy, r * 0.7f, r * 0.9f, 120f, 120f, Palette.Ink, p.Line * 0.8f);
        p.Gleam(cx - r * 0.35f, cy - r * 0.4f, r * 0.3f, r * 0.18f);
    }

    // A party hat with stickers on it.
    internal static void Hat(Painter p, float w, float h)
    {
        p.Polygon(Palette.Lilac, (w * 0.5f, h * 0.1f), (w * 0.78f, h * 0.82f), (w * 0.22f, h * 0.82f));
        p.Box(w * 0.5f, h * 0.84f, w * 0.66f, h * 0.1f, h * 0.05f, Palette.Rose);
        p.Circle(w * 0.5f, h * 0.1f, Math.Min(w, h) * 0.07f, Palette.Lemon);
        p.Star(w * 0.46f, h * 0.5f, Math.Min(w, h) * 0.11f, Math.Min(w, h) * 0.05f, Palette.Gold);
        p.Heart(w * 0.58f, h * 0.68f, Math.Min(w, h) * 0.13f, Palette.Berry);
    }

    // A ball in front of a goal's net.
    internal static void Football(Painter p, float w, float h)
    {
        p.Box(w * 0.5f, h * 0.42f, w * 0.84f, h * 0.56f, 4f, Palette.White.WithAlpha(0.35f), outline: false, shade: false);
        for (int i = 1; i < 6; i++)
        {
            // Counts 1 to 5 give 0.22 to 0.78 of the width; 0 and 6 would fall on the posts at
            // 0.08 and 0.92.
            p.LineBetween(w * (0.08f + i * 0.14f), h * 0.14f, w * (0.08f + i * 0.14f), h * 0.7f, Palette.White.WithAlpha(0.7f), p.Line * 0.5f);
        }

        p.LineBetween(w * 0.08f, h * 0.72f, w * 0.08f, h * 0.14f, Palette.White, p.Line * 1.6f);
        p.LineBetween(w * 0.08f, h * 0.14f, w * 0.92f, h * 0.14f, Palette.White, p.Line * 1.6f);
        p.LineBetween(w * 0.92f, h * 0.14f, w * 0.92f, h * 0.72f, Palette.White, p.Line * 1.6f);
        float r = Math.Min(w, h) * 0.24f;
        float cx = w * 0.5f, cy = h * 0.68f;
        p.Circle(cx, cy, r, Palette.White);
        p.Polygon(Palette.Ink, false, Painter.Pentagon(cx, cy, r * 0.32f));
        for (int i = 0; i < 5; i++)
        {
            // Starts at -90 degrees, straight up with y down, and turns 72 a step; each seam
            // begins at the pentagon's radius of 0.32 r and stops at 0.85 r, short of the edge.
            float a = (-90f + (i * 72f)) * MathF.PI / 180f;
            p.LineBetween(cx + MathF.Cos(a) * r * 0.32f, cy + MathF.Sin(a) * r * 0.32f, cx + MathF.Cos(a) * r * 0.85f, cy + MathF.Sin(a) * r * 0.85f, Palette.Ink, p.Line * 0.7f);
        }

        p.Gleam(cx - r * 0.35f, cy - r * 0.4f, r * 0.3f, r * 0.18f);
    }
}
