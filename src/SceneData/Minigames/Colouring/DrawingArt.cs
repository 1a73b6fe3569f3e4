using Engine.Rendering;

namespace SceneData.Minigames.Colouring;

/// <summary>Placeholder line art and stamps of the colouring scene, drawn in code.</summary>
public static class DrawingArt
{
    public const int Outline = 4;

    /// <summary>A region's line art: an outline round open paper (transparent, so its colour layer shows).</summary>
    public static Texture2D Region(string name, int width, int height)
    {
        var t = new Texture2D(width, height, name) { FilterMode = FilterMode.Point };
        Color32 line = DrawingTuning.Line.ToColor32();
        Color32 paper = new(0, 0, 0, 0);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                bool edge = x < Outline || y < Outline || x >= width - Outline || y >= height - Outline;
                t.SetPixel32(x, y, edge ? line : paper);
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>A white stamp 128 pixels across: a disc, or a full square.</summary>
    public static Texture2D Stamp(bool circle)
    {
        const int size = 128;
        var t = new Texture2D(size, size, circle ? "CircleStamp" : "RectStamp");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float a = circle ? Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f) : 1f;
                t.SetPixel32(x, y, new Color32(255, 255, 255, (byte)(a * 255f)));
            }
        }

        t.Apply();
        return t;
    }
}
