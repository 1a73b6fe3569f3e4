namespace Servers;

/// <summary>
/// What the stand-ins' pictures and clips show: a sky in a colour of the name's own, a sun, a hill and
/// a ball that bounces along it as the clip goes on, so two pictures on screen can be told apart and a
/// playing clip is seen to move.
/// </summary>
public static class StandInArt
{
    /// <summary>A colour of its own for each name (each channel 60 to 219).</summary>
    public static (byte R, byte G, byte B) HueOf(string name)
    {
        int hue = name.Aggregate(17, (h, c) => (h * 31) + c) & 0xFFFF;
        return ((byte)(60 + (hue % 160)), (byte)(60 + ((hue / 7) % 160)), (byte)(60 + ((hue / 49) % 160)));
    }

    /// <summary>The colour at pixel (x, y), y down, of a picture <paramref name="width"/> by <paramref name="height"/>, <paramref name="phase"/> (0..1) into its clip.</summary>
    public static (byte R, byte G, byte B) At(int x, int y, int width, int height, (byte R, byte G, byte B) sky, float phase)
    {
        float u = (x + 0.5f) / width, v = (y + 0.5f) / height;
        float aspect = width / (float)height;
        float hill = 0.72f - (0.08f * MathF.Sin(u * MathF.PI));
        float ballX = 0.15f + (0.7f * phase);
        float hop = (phase * 3f) % 1f;
        float ballY = hill - 0.1f - (0.4f * 4f * hop * (1f - hop));
        if (Near(u, v, ballX, ballY, 0.09f, aspect))
        {
            return (235, 70, 80);
        }

        if (Near(u, v, 0.18f, 0.2f, 0.11f, aspect))
        {
            return (255, 210, 70);
        }

        if (v > hill)
        {
            return (96, (byte)(170 + (30 * (v - hill))), 80);
        }

        // The sky lightens towards the hill.
        float light = v * 0.5f;
        return (Mix(sky.R, light), Mix(sky.G, light), Mix(sky.B, light));
    }

    private static bool Near(float u, float v, float cu, float cv, float radius, float aspect)
    {
        float du = (u - cu) * aspect, dv = v - cv;
        return (du * du) + (dv * dv) < radius * radius;
    }

    private static byte Mix(byte channel, float towardsWhite) => (byte)(channel + ((255 - channel) * towardsWhite));
}
