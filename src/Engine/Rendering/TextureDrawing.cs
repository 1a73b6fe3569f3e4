using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Immediate drawing of one textured quad into a render target, through a material's shader.
/// Positions are normalised over the target (0..1, origin bottom-left) or, for the pixel form,
/// pixels with y growing downwards from the top edge.
/// </summary>
public static class TextureDrawing
{
    /// <summary>
    /// Draws <paramref name="source"/> so that its texture corners (0,0), (1,0) and (0,1) land at
    /// the given target positions; the fourth corner completes the parallelogram.
    /// </summary>
    public static void DrawQuad(RenderTexture target, Texture? source, Material? material, Vector2 at00, Vector2 at10, Vector2 at01, Color tint)
    {
        Texture texture = source is null || source.IsDestroyed ? Texture2D.BlackTexture : source;
        int w = target.Width, h = target.Height;
        Vector2 a = at00 * new Vector2(w, h);
        Vector2 ex = at10 * new Vector2(w, h) - a;
        Vector2 ey = at01 * new Vector2(w, h) - a;
        float det = ex.X * ey.Y - ex.Y * ey.X;
        if (MathF.Abs(det) < 1e-6f)
        {
            return;
        }

        Vector2 far = a + ex + ey;
        int x0 = Math.Max(0, (int)MathF.Floor(Min4(a.X, a.X + ex.X, a.X + ey.X, far.X)));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(Max4(a.X, a.X + ex.X, a.X + ey.X, far.X)));
        int y0 = Math.Max(0, (int)MathF.Floor(Min4(a.Y, a.Y + ex.Y, a.Y + ey.Y, far.Y)));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(Max4(a.Y, a.Y + ex.Y, a.Y + ey.Y, far.Y)));
        if (x0 > x1 || y0 > y1)
        {
            return;
        }

        ShaderFunction shade = Shader.Find(material?.ShaderName).Function;
        Color32[] src = texture.PixelBuffer;
        Color32[] dst = target.PixelBuffer;
        bool point = texture.FilterMode == FilterMode.Point;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                // Pixel centre back to texture coordinates through the inverse of the corner map.
                Vector2 d = new Vector2(x + 0.5f, y + 0.5f) - a;
                float s = (d.X * ey.Y - d.Y * ey.X) / det;
                float t = (ex.X * d.Y - ex.Y * d.X) / det;
                if (s < 0f || s >= 1f || t < 0f || t >= 1f)
                {
                    continue;
                }

                Color32 sample = point
                    ? TextureSampler.Point(src, texture.Width, texture.Height, texture.WrapMode, s, t)
                    : TextureSampler.Bilinear(src, texture.Width, texture.Height, texture.WrapMode, s, t);
                int i = y * w + x;
                var context = new ShaderContext(sample.ToColor() * tint, dst[i].ToColor(), new Vector2(s, t), material);
                dst[i] = shade(in context).ToColor32();
            }
        }

        target.MarkDrawn();
    }

    /// <summary>Draws the whole of <paramref name="source"/> into a pixel rectangle whose y grows downwards from the top edge.</summary>
    public static void DrawPixelRect(RenderTexture target, Texture? source, Material? material, Rect pixelsFromTop, Color tint)
    {
        float w = target.Width, h = target.Height;
        var bottomLeft = new Vector2(pixelsFromTop.XMin / w, 1f - pixelsFromTop.YMax / h);
        var bottomRight = new Vector2(pixelsFromTop.XMax / w, 1f - pixelsFromTop.YMax / h);
        var topLeft = new Vector2(pixelsFromTop.XMin / w, 1f - pixelsFromTop.YMin / h);
        DrawQuad(target, source, material, bottomLeft, bottomRight, topLeft, tint);
    }

    private static float Min4(float a, float b, float c, float d) => MathF.Min(MathF.Min(a, b), MathF.Min(c, d));

    private static float Max4(float a, float b, float c, float d) => MathF.Max(MathF.Max(a, b), MathF.Max(c, d));
}
