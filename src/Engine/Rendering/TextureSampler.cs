/*
 * Turns normalised coordinates into a colour, either the texel the point falls in or a blend of
 * the four around it. The Texture overloads unpack buffer, size and wrap mode for the array
 * overloads, which do the work. Texel indices go through Wrap before the buffer is read at y * w +
 * x, so coordinates outside 0 to 1 still land on a texel.
 */
using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>Texel lookups at normalised coordinates, honouring the texture's wrap and filter modes.</summary>
internal static class TextureSampler
{
    public static Color32 Sample(Texture texture, float u, float v) =>
        texture.FilterMode == FilterMode.Point ? Point(texture, u, v) : Bilinear(texture, u, v);

    public static Color32 Point(Texture texture, float u, float v) =>
        Point(texture.PixelBuffer, texture.Width, texture.Height, texture.WrapMode, u, v);

    public static Color32 Bilinear(Texture texture, float u, float v) =>
        Bilinear(texture.PixelBuffer, texture.Width, texture.Height, texture.WrapMode, u, v);

    public static Color32 Point(Color32[] p, int w, int h, TextureWrapMode mode, float u, float v)
    {
        // Floor rounds down where a bare cast would round towards zero: with w = 4, u = -0.1 gives
        // -1, not 0. At u = 1 the index is 4, which Wrap turns into 0 (Repeat) or 3 (Clamp).
        int x = Wrap((int)MathF.Floor(u * w), w, mode);
        int y = Wrap((int)MathF.Floor(v * h), h, mode);
        return p[y * w + x];
    }

    public static Color32 Bilinear(Color32[] p, int w, int h, TextureWrapMode mode, float u, float v)
    {
        // Texel centres lie at half units, so with w = 4, u = 0.5 gives fx = 1.5: an even blend of
        // texels 1 and 2.
        float fx = u * w - 0.5f;
        float fy = v * h - 0.5f;
        int x0 = (int)MathF.Floor(fx);
        int y0 = (int)MathF.Floor(fy);
        float tx = fx - x0;
        float ty = fy - y0;
        int xa = Wrap(x0, w, mode);
        int xb = Wrap(x0 + 1, w, mode);
        int ya = Wrap(y0, h, mode) * w;
        int yb = Wrap(y0 + 1, h, mode) * w;
        Color32 c00 = p[ya + xa];
        Color32 c10 = p[ya + xb];
        Color32 c01 = p[yb + xa];
        Color32 c11 = p[yb + xb];

        // Four equal texels blend to themselves at any weights.
        return c00 == c10 && c00 == c01 && c00 == c11 ? c00 : Mix(c00, c10, c01, c11, tx, ty);
    }

    /// <summary>The blend of four texels (bottom left, bottom right, top left, top right) at weights tx, ty.</summary>
    public static Color32 Mix(Color32 c00, Color32 c10, Color32 c01, Color32 c11, float tx, float ty) =>
        new(
            Mix(c00.R, c10.R, c01.R, c11.R, tx, ty),
            Mix(c00.G, c10.G, c01.G, c11.G, tx, ty),
            Mix(c00.B, c10.B, c01.B, c11.B, tx, ty),
            Mix(c00.A, c10.A, c01.A, c11.A, tx, ty));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Wrap(int i, int size, TextureWrapMode mode)
    {
        if (mode == TextureWrapMode.Repeat)
        {
            // The remainder keeps the sign of i: -5 % 4 is -1, which becomes 3.
            i %= size;
            return i < 0 ? i + size : i;
        }

        return i < 0 ? 0 : i >= size ? size - 1 : i;
    }

    private static byte Mix(byte a, byte b, byte c, byte d, float tx, float ty)
    {
        float top = a + (b - a) * tx;
        float bottom = c + (d - c) * tx;
        // Adding 0.5 before the truncating cast rounds to nearest: 127.5 gives 128.
        return (byte)(top + (bottom - top) * ty + 0.5f);
    }
}
