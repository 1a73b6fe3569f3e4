using Engine.Rendering;
using SkiaSharp;

namespace SceneData.Art;

/// <summary>The loose toys and the music corner in the house style: instruments, the clothes rack, the ball, the box.</summary>
public static class ToyArt
{
    /// <summary>The xylophone's keys, left (lowest) to right.</summary>
    public static readonly Color[] KeyColours = [Palette.Berry, Palette.Orange, Palette.Lemon, Palette.Leaf, Palette.Sea, Palette.Lilac];

    /// <summary>The drums' skins' rims, left to right.</summary>
    public static readonly Color[] DrumColours = [Palette.Rose, Palette.Sky, Palette.Mint];

    /// <summary>The xylophone's wooden stand: two rails on short legs.</summary>
    public static Sprite XylophoneStand(int w, int h) => ArtCache.Sprite("XylophoneStand", w, h, p =>
    {
        p.Line = 3f;
        p.Box(w * 0.18f, h * 0.7f, w * 0.06f, h * 0.6f, 4f, Palette.WoodDark);
        p.Box(w * 0.82f, h * 0.7f, w * 0.06f, h * 0.6f, 4f, Palette.WoodDark);
        p.Box(w * 0.5f, h * 0.22f, w * 0.96f, h * 0.12f, 6f, Palette.Wood);
        p.Box(w * 0.5f, h * 0.48f, w * 0.9f, h * 0.1f, 6f, Palette.Wood);
    });

    /// <summary>One xylophone key: a coloured bar held by two pins.</summary>
    public static Sprite XylophoneKey(int index, int w, int h) => ArtCache.Sprite("XylophoneKey" + index, w, h, p =>
    {
        Color colour = KeyColours[index % KeyColours.Length];
        p.Line = 2.5f;
        p.Box(w * 0.5f, h * 0.5f, w * 0.86f, h * 0.94f, w * 0.2f, colour);
        p.Gleam(w * 0.38f, h * 0.3f, w * 0.12f, h * 0.18f);
        p.Circle(w * 0.5f, h * 0.16f, w * 0.09f, Palette.Stone);
        p.Circle(w * 0.5f, h * 0.84f, w * 0.09f, Palette.Stone);
    });

    /// <summary>One drum seen from the front: a coloured shell under a pale skin.</summary>
    public static Sprite Drum(int index, int w, int h) => ArtCache.Sprite("Drum" + index, w, h, p =>
    {
        Color colour = DrumColours[index % DrumColours.Length];
        p.Line = 3f;
        p.Box(w * 0.5f, h * 0.6f, w * 0.9f, h * 0.7f, w * 0.1f, colour);
        for (int i = 0; i < 4; i++)
        {
            float x = w * (0.15f + i * 0.233f);
            p.LineBetween(x, h * 0.3f, x + w * 0.117f, h * 0.92f, Palette.White, 3f);
        }

        p.Ellipse(w * 0.5f, h * 0.25f, w * 0.46f, h * 0.16f, Palette.Cream);
        p.Ellipse(w * 0.5f, h * 0.25f, w * 0.3f, h * 0.08f, Palette.Shade(Palette.Cream, 0.95f), false, false);
    });

    /// <summary>The drums' low stand with two crossed sticks resting on it.</summary>
    public static Sprite DrumStand(int w, int h) => ArtCache.Sprite("DrumStand", w, h, p =>
    {
        p.Line = 3f;
        p.Box(w * 0.5f, h * 0.7f, w * 0.94f, h * 0.3f, 8f, Palette.WoodDark);
        p.LineBetween(w * 0.2f, h * 0.9f, w * 0.42f, h * 0.45f, Palette.Wood, 6f);
        p.LineBetween(w * 0.8f, h * 0.9f, w * 0.58f, h * 0.45f, Palette.Wood, 6f);
    });

    /// <summary>The clothes rack: a round foot, a pole and a rail with hooks.</summary>
    public static Sprite ClothesRack(int w, int h) => ArtCache.Sprite("ClothesRack", w, h, p =>
    {
        p.Line = 3f;
        p.Ellipse(w * 0.5f, h * 0.94f, w * 0.38f, h * 0.05f, Palette.WoodDark);
        p.Box(w * 0.5f, h * 0.55f, w * 0.08f, h * 0.8f, 4f, Palette.Wood);
        p.Box(w * 0.5f, h * 0.14f, w * 0.9f, h * 0.05f, 4f, Palette.Wood);
        foreach (float x in new[] { 0.15f, 0.32f, 0.68f, 0.85f })
        {
            p.Arc(w * x, h * 0.2f, w * 0.04f, h * 0.04f, 0f, 200f, Palette.OutlineOf(Palette.Stone), 3f);
        }

        p.Circle(w * 0.5f, h * 0.08f, w * 0.06f, Palette.Gold);
    });

    /// <summary>A beach ball with three coloured panels.</summary>
    public static Sprite Ball(int size) => ArtCache.Sprite("ToyBall", size, size, p =>
    {
        float s = size;
        p.Line = Math.Max(2f, s / 30f);
        p.Circle(s / 2f, s / 2f, s * 0.45f, Palette.White);
        using SKPath panel = Painter.EllipsePath(s / 2f, s / 2f, s * 0.45f, s * 0.45f);
        p.Inside(panel, () =>
        {
            p.Ellipse(s * 0.5f, s * 0.5f, s * 0.16f, s * 0.5f, Palette.Berry, false);
            p.Ellipse(s * 0.1f, s * 0.5f, s * 0.16f, s * 0.5f, Palette.Sea, false);
            p.Ellipse(s * 0.9f, s * 0.5f, s * 0.16f, s * 0.5f, Palette.Lemon, false);
        });
        p.Arc(s / 2f, s / 2f, s * 0.45f, s * 0.45f, 0f, 360f, Palette.OutlineOf(Palette.White), p.Line);
        p.Gleam(s * 0.36f, s * 0.3f, s * 0.1f, s * 0.07f);
    });

    /// <summary>The toy box: a lidded crate with a star on its front.</summary>
    public static Sprite ToyBox(int w, int h) => ArtCache.Sprite("ToyBox", w, h, p =>
    {
        p.Line = 3f;
        p.Box(w * 0.5f, h * 0.58f, w * 0.86f, h * 0.76f, 8f, Palette.Sky);
        p.Box(w * 0.5f, h * 0.17f, w * 0.96f, h * 0.2f, 6f, Palette.Sea);
        p.Star(w * 0.5f, h * 0.6f, w * 0.18f, w * 0.08f, Palette.Gold);
    });
}
