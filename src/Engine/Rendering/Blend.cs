/*
 * Mixes a source colour s into a destination d, channel by channel, and weighs a colour's
 * brightness.
 */
namespace Engine.Rendering;

/// <summary>Blend arithmetic on unpremultiplied colours, shared by the shaders.</summary>
public static class Blend
{
    /// <summary>Source over destination (src-alpha, one-minus-src-alpha), correct on transparent targets too.</summary>
    public static Color Over(Color s, Color d)
    {
        float sa = Math.Clamp(s.A, 0f, 1f);
        // An opaque source hides the destination; alpha is set to 1 as the input may exceed it.
        if (sa >= 1f)
        {
            return s with { A = 1f };
        }

        float da = d.A * (1f - sa);
        float a = sa + da;
        if (a <= 0f)
        {
            return Color.Clear;
        }

        // Dividing by a undoes the alpha weights: red 1 over red 0, both at alpha 0.5, gives a =
        // 0.75 and red 0.67.
        return new Color((s.R * sa + d.R * da) / a, (s.G * sa + d.G * da) / a, (s.B * sa + d.B * da) / a, a);
    }

    public static Color Additive(Color s, Color d) =>
        new(Math.Min(1f, d.R + s.R * s.A), Math.Min(1f, d.G + s.G * s.A), Math.Min(1f, d.B + s.B * s.A), Math.Min(1f, d.A + s.A));

    /// <summary>
    /// Source alpha fades the factor towards 1: 0.5 at alpha 0.5 multiplies by 0.75, and
    /// destination alpha is kept.
    /// </summary>
    public static Color Multiply(Color s, Color d) =>
        new(d.R * (1f + (s.R - 1f) * s.A), d.G * (1f + (s.G - 1f) * s.A), d.B * (1f + (s.B - 1f) * s.A), d.A);

    /// <summary>Premultiplied source (rgb already times alpha) over the destination.</summary>
    public static Color PremultipliedOver(Color s, Color d)
    {
        float sa = Math.Clamp(s.A, 0f, 1f);
        float da = d.A * (1f - sa);
        float a = sa + da;
        if (a <= 0f)
        {
            return Color.Clear;
        }

        return new Color((s.R + d.R * da) / a, (s.G + d.G * da) / a, (s.B + d.B * da) / a, a);
    }

    /// <summary>
    /// The weights add up to 1, so white gives 1.
    /// </summary>
    public static float Luminance(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
}
