using System.Numerics;
using Engine.Rendering;
using SkiaSharp;

namespace SceneData.Art;

/// <summary>
/// The slide, swing, cannon and ball pit in the house style. Each is drawn in its object's own
/// units (100 pixels each, y up) around the point its pivot names, so a shape the physics uses
/// can be drawn from the same points.
/// </summary>
public static class PhysicsToyArt
{
    private const float Ppu = Sprite.DefaultPixelsPerUnit;

    // A picture of width x height units whose local origin sits at (originX, originY) units from its lower left.
    private static Sprite Drawn(string name, float width, float height, float originX, float originY, Action<Painter> draw)
    {
        int w = (int)MathF.Ceiling(width * Ppu), h = (int)MathF.Ceiling(height * Ppu);
        var pivot = new Vector2(originX / width, originY / height);
        return ArtCache.Sprite(name, w, h, p => p.Frame(originX * Ppu, h - originY * Ppu, Ppu, () => draw(p)), pivot);
    }

    /// <summary>The slide: a ladder up the left, a platform, and the chute along <paramref name="chute"/> (local points, top first).</summary>
    public static Sprite Slide(Vector2[] chute) => Drawn("PhysicsSlide", 3.4f, 3.4f, 1.7f, 0f, p =>
    {
        p.Line = 3f;
        p.Box(0.25f, 0.65f, 0.12f, 1.3f, 0.05f, Palette.Stone);
        foreach (float x in new[] { -1.5f, -1.1f })
        {
            p.Box(x, 1.45f, 0.12f, 2.9f, 0.05f, Palette.Wood);
        }

        for (float y = 0.35f; y < 2.6f; y += 0.45f)
        {
            p.Box(-1.3f, y, 0.42f, 0.08f, 0.03f, Palette.WoodDark);
        }

        p.Box(-1.25f, 2.62f, 0.6f, 0.14f, 0.05f, Palette.Lemon);
        using var path = new SKPathBuilder();
        path.MoveTo(chute[0].X, chute[0].Y - 0.06f);
        for (int i = 1; i < chute.Length; i++)
        {
            path.LineTo(chute[i].X, chute[i].Y - 0.06f);
        }

        p.Stroke(path, Palette.OutlineOf(Palette.Rose), 26f);
        p.Stroke(path, Palette.Rose, 18f);
        p.Stroke(path, Palette.Shade(Palette.Rose, 1.25f), 5f);
    });

    /// <summary>The swing's frame: two leaning posts and the bar the ropes hang from at (0, <paramref name="barHeight"/>).</summary>
    public static Sprite SwingFrame(float barHeight) => Drawn("SwingFrame", 2.8f, barHeight + 0.4f, 1.4f, 0f, p =>
    {
        p.Line = 3f;
        p.Polygon(Palette.Sky, (-1.3f, 0f), (-1.1f, 0f), (-0.75f, barHeight), (-0.95f, barHeight));
        p.Polygon(Palette.Sky, (1.3f, 0f), (1.1f, 0f), (0.75f, barHeight), (0.95f, barHeight));
        p.Box(0f, barHeight, 2.1f, 0.16f, 0.06f, Palette.Sea);
    });

    /// <summary>The ropes and seat, hanging <paramref name="length"/> below their top.</summary>
    public static Sprite SwingSeat(float length) => Drawn("SwingSeat", 1.1f, length + 0.25f, 0.55f, length + 0.1f, p =>
    {
        p.Line = 3f;
        foreach (float x in new[] { -0.38f, 0.38f })
        {
            using var rope = new SKPathBuilder();
            rope.MoveTo(x, 0f);
            rope.LineTo(x, -length);
            p.Stroke(rope, Palette.WoodDark, 5f);
        }

        p.Box(0f, -length, 1f, 0.14f, 0.05f, Palette.Orange);
    });

    /// <summary>The cannon's carriage and wheels.</summary>
    public static Sprite CannonBase() => Drawn("CannonBase", 1.6f, 1f, 0.8f, 0f, p =>
    {
        p.Line = 3f;
        p.Polygon(Palette.Wood, (-0.6f, 0.2f), (0.6f, 0.2f), (0.35f, 0.75f), (-0.35f, 0.75f));
        foreach (float x in new[] { -0.45f, 0.45f })
        {
            p.Circle(x, 0.22f, 0.22f, Palette.WoodDark);
            p.Circle(x, 0.22f, 0.07f, Palette.Gold);
        }
    });

    /// <summary>The barrel, turning about its breech at the local origin and pointing up.</summary>
    public static Sprite CannonBarrel() => Drawn("CannonBarrel", 0.8f, 1.35f, 0.4f, 0.25f, p =>
    {
        p.Line = 3f;
        p.Box(0f, 0.4f, 0.5f, 1.1f, 0.2f, Palette.Charcoal);
        p.Box(0f, 0.95f, 0.62f, 0.14f, 0.06f, Palette.Berry);
        p.Box(0f, 0.15f, 0.56f, 0.12f, 0.05f, Palette.Berry);
        p.Star(0f, 0.5f, 0.13f, 0.06f, Palette.Lemon);
        p.Gleam(-0.12f, 0.6f, 0.05f, 0.25f);
    });

    /// <summary>The back of the pit, behind its balls.</summary>
    public static Sprite PitBack(float halfWidth, float depth) => Drawn("PitBack", halfWidth * 2f + 0.3f, depth + 0.3f, halfWidth + 0.15f, 0f, p =>
    {
        p.Line = 3f;
        p.Box(0f, depth / 2f + 0.05f, halfWidth * 2f + 0.2f, depth + 0.1f, 0.2f, Palette.Sky);
        p.Box(0f, depth + 0.05f, halfWidth * 2f + 0.25f, 0.14f, 0.07f, Palette.Sea);
    });

    /// <summary>The low front wall of the pit, in front of its balls.</summary>
    public static Sprite PitFront(float halfWidth, float height) => Drawn("PitFront", halfWidth * 2f + 0.3f, height + 0.1f, halfWidth + 0.15f, 0f, p =>
    {
        p.Line = 3f;
        p.Box(0f, height / 2f, halfWidth * 2f + 0.25f, height, 0.12f, Palette.Sea);
        for (int i = 0; i < 6; i++)
        {
            p.Dot(-halfWidth + 0.25f + i * (halfWidth * 2f - 0.5f) / 5f, height * 0.5f, 0.06f, 0.06f, i % 2 == 0 ? Palette.Lemon : Palette.Rose);
        }
    });

    /// <summary>One ball of the pit, of radius <paramref name="radius"/>; <paramref name="colour"/> names its colour.</summary>
    public static Sprite PitBall(float radius, int colour) => Drawn("PitBall" + colour, radius * 2f + 0.04f, radius * 2f + 0.04f, radius + 0.02f, radius + 0.02f, p =>
    {
        p.Line = 2f;
        Color[] colours = [Palette.Berry, Palette.Lemon, Palette.Sea, Palette.Leaf, Palette.Orange];
        p.Circle(0f, 0f, radius, colours[colour % colours.Length]);
        p.Gleam(-radius * 0.35f, radius * 0.35f, radius * 0.3f, radius * 0.22f);
    });

    public const int PitBallColours = 5;
}
