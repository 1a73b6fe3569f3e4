using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Engine.Rendering;

/// <summary>
/// The plain blend and the bilinear mix with the four channels in the lanes of one vector. Each
/// lane runs the same float operations in the same order as <see cref="Plot"/> and
/// <see cref="TextureSampler.Mix(Color32, Color32, Color32, Color32, float, float)"/>, so the
/// bytes come out the same.
/// </summary>
internal sealed partial class Rasterizer
{
    /// <summary>A plain-over tint read once per item: its channels as lanes and whether it leaves texels as they are.</summary>
    private readonly struct PlainTint
    {
        public readonly Vector128<float> Rgb;
        public readonly float A;

        /// <summary>White and fully opaque: an opaque texel is written as it is (x * 1 rounds back to x).</summary>
        public readonly bool Identity;

        /// <summary>A texel of alpha 0 gives a source alpha of 0 and leaves the pixel as it is (0 times any finite alpha).</summary>
        public readonly bool ClearTexelsSkip;

        public PlainTint(Color tint)
        {
            Rgb = Vector128.Create(tint.R, tint.G, tint.B, 0f);
            A = tint.A;
            Identity = tint.R == 1f && tint.G == 1f && tint.B == 1f && tint.A == 1f;
            ClearTexelsSkip = float.IsFinite(tint.A);
        }
    }

    /// <summary><see cref="Plot"/> for the plain blend at full coverage.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void PlotPlain(ref Color32 dst, Color32 texel, in PlainTint tint)
    {
        if (texel.A == 255 && tint.Identity)
        {
            dst = texel;
            return;
        }

        float sa = texel.A / 255f * tint.A;
        if (sa <= 0f)
        {
            return;
        }

        Vector128<float> src = Lanes(texel) * tint.Rgb;
        if (sa >= 1f)
        {
            dst = ToColor32(src.WithElement(3, 255f));
            return;
        }

        float da = dst.A / 255f * (1f - sa);
        float a = sa + da;
        Vector128<float> mixed = (src * sa + Lanes(dst) * da) / a;
        dst = ToColor32(mixed.WithElement(3, a * 255f));
    }

    /// <summary><see cref="TextureSampler.Mix(Color32, Color32, Color32, Color32, float, float)"/> on lanes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Color32 MixLanes(Color32 c00, Color32 c10, Color32 c01, Color32 c11, float tx, float ty) =>
        new BilinearLanes(c00, c10, c01, c11, ty).At(tx);

    /// <summary>Four texels and a row weight, read once for a run of columns that differ only in their column weight.</summary>
    private readonly struct BilinearLanes
    {
        private readonly Vector128<float> lowerLeft;
        private readonly Vector128<float> lowerStep;
        private readonly Vector128<float> upperLeft;
        private readonly Vector128<float> upperStep;
        private readonly Vector128<float> ty;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public BilinearLanes(Color32 c00, Color32 c10, Color32 c01, Color32 c11, float ty)
        {
            lowerLeft = Lanes(c00);
            lowerStep = Lanes(c10) - lowerLeft;
            upperLeft = Lanes(c01);
            upperStep = Lanes(c11) - upperLeft;
            this.ty = Vector128.Create(ty);
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Color32 At(float tx)
        {
            Vector128<float> wx = Vector128.Create(tx);
            Vector128<float> lower = lowerLeft + lowerStep * wx;
            Vector128<float> upper = upperLeft + upperStep * wx;
            Vector128<float> v = lower + (upper - lower) * ty + Vector128.Create(0.5f);
            return Pack(Vector128.ConvertToInt32Native(v));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Alike(Color32 a, Color32 b, Color32 c, Color32 d)
    {
        uint x = Unsafe.BitCast<Color32, uint>(a);
        return x == Unsafe.BitCast<Color32, uint>(b) && x == Unsafe.BitCast<Color32, uint>(c) && x == Unsafe.BitCast<Color32, uint>(d);
    }

    /// <summary>All four texels have alpha 0, so any bilinear mix of them has alpha 0 too.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool AllClear(Color32 a, Color32 b, Color32 c, Color32 d) => (a.A | b.A | c.A | d.A) == 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Lanes(Color32 c)
    {
        Vector128<byte> bytes = Vector128.CreateScalarUnsafe(Unsafe.BitCast<Color32, uint>(c)).AsByte();
        return Vector128.ConvertToSingle(Vector128.WidenLower(Vector128.WidenLower(bytes)).AsInt32());
    }

    /// <summary>Rounds like <see cref="ToByte"/>: at most 0 gives 0, at least 255 gives 255, else v + 0.5 cut.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Color32 ToColor32(Vector128<float> v)
    {
        Vector128<float> clamped = Vector128.MinNative(Vector128.MaxNative(v, Vector128<float>.Zero), Vector128.Create(255f));
        return Pack(Vector128.ConvertToInt32Native(clamped + Vector128.Create(0.5f)));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Color32 Pack(Vector128<int> v)
    {
        Vector128<ushort> words = Vector128.Narrow(v.AsUInt32(), v.AsUInt32());
        Vector128<byte> bytes = Vector128.Narrow(words, words);
        return Unsafe.BitCast<uint, Color32>(bytes.AsUInt32().ToScalar());
    }
}
