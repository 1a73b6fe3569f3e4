using Engine.Rendering;

namespace SceneData.Art;

/// <summary>The doll's soft placeholder colours: skin, hair by skin, and one colour per cloth number.</summary>
public static class DollColours
{
    public static readonly Color32 Skin = new(250, 214, 190, 255);
    private static readonly Color32 Outline = new(120, 90, 100, 255);

    /// <summary>A soft colour for cloth <paramref name="cloth"/> of a category: the hue walks round the wheel.</summary>
    public static Color32 Cloth(string category, int cloth)
    {
        int salt = category.Length * 31;
        return Soft((cloth * 47) + salt);
    }

    public static Color32 Hair(int skin) => skin == 0 ? new Color32(150, 105, 80, 255) : Soft(skin * 67 + 11, value: 0.8f);

    /// <summary>A filled picture with a darker rim and clear corners; clear pictures get no rim.</summary>
    public static Texture2D Plain(string name, Color32 colour, int width, int height, bool outline = true)
    {
        var texture = new Texture2D(width, height, name);
        var clear = new Color32(255, 255, 255, 0);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                bool corner = (x < 2 || x >= width - 2) && (y < 2 || y >= height - 2);
                bool rim = x < 2 || y < 2 || x >= width - 2 || y >= height - 2;
                texture.SetPixel32(x, y, colour.A == 0 || corner ? clear : outline && rim ? Outline : colour);
            }
        }

        return texture;
    }

    /// <summary>A round face in skin colour with two dark eyes and a smile.</summary>
    public static Texture2D Face(string name, int size)
    {
        var texture = new Texture2D(size, size, name);
        var clear = new Color32(255, 255, 255, 0);
        var dark = new Color32(70, 50, 60, 255);
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x - c;
                float dy = y - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                Color32 p = d > c ? clear : d > c - 1.5f ? Outline : Skin;
                bool eye = MathF.Abs(MathF.Abs(dx) - size * 0.17f) < 1.6f && MathF.Abs(dy - size * 0.08f) < 1.6f;
                bool smile = dy < -size * 0.12f && dy > -size * 0.2f && MathF.Abs(dx) < size * 0.14f;
                texture.SetPixel32(x, y, d <= c - 1.5f && (eye || smile) ? dark : p);
            }
        }

        return texture;
    }

    private static Color32 Soft(int hueDegrees, float value = 0.95f)
    {
        float h = ((hueDegrees % 360) + 360) % 360 / 60f;
        const float s = 0.45f;
        float v = value;
        float cc = v * s;
        float xx = cc * (1f - MathF.Abs(h % 2f - 1f));
        (float r, float g, float b) = (int)h switch
        {
            0 => (cc, xx, 0f),
            1 => (xx, cc, 0f),
            2 => (0f, cc, xx),
            3 => (0f, xx, cc),
            4 => (xx, 0f, cc),
            _ => (cc, 0f, xx),
        };
        float m = v - cc;
        return new Color32((byte)((r + m) * 255f), (byte)((g + m) * 255f), (byte)((b + m) * 255f), 255);
    }
}
